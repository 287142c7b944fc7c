using System.Globalization;
using System.Text;

namespace Ostravel.Engine.Tests.Support;

/// <summary>
/// Writes down, every frame, everything a frame takes from outside the game: the frame time to the bit, the touches,
/// the keys, the gamepad, the screen, the video service's settings and video, and the application hooks between frames.
/// Two runs that wrote the same journal took the same input.
/// </summary>
public sealed class InputJournal : Component
{
    public List<string> Lines { get; } = new();

    protected override void OnFrame()
    {
        var line = new StringBuilder();
        line.Append(CultureInfo.InvariantCulture, $"{Time.FrameCount} dt={BitConverter.SingleToUInt32Bits(Time.UnscaledDeltaTime):x8}");
        line.Append(CultureInfo.InvariantCulture, $" screen={Runtime.Screen.Width}x{Runtime.Screen.Height}");
        foreach (var touch in Input.RawTouches)
        {
            line.Append(CultureInfo.InvariantCulture,
                $" touch {touch.Id} {touch.Phase} {BitConverter.SingleToUInt32Bits(touch.Position.X):x8},{BitConverter.SingleToUInt32Bits(touch.Position.Y):x8}");
        }
        foreach (var key in Enum.GetValues<Key>())
        {
            var keys = Runtime.Keys;
            if (keys.WasPressed(key) || keys.WasReleased(key) || keys.IsHeld(key))
                line.Append(CultureInfo.InvariantCulture, $" key {key} {keys.WasPressed(key)}/{keys.WasReleased(key)}/{keys.IsHeld(key)}");
        }
        var pad = Runtime.Pad;
        if (pad.IsConnected || pad.WasLost)
        {
            line.Append(CultureInfo.InvariantCulture, $" pad {pad.WasConnected}/{pad.WasLost} {pad.Stick(PadStick.Left)} {pad.Stick(PadStick.Right)}");
            foreach (var button in Enum.GetValues<PadButton>())
            {
                if (pad.WasPressed(button) || pad.WasReleased(button) || pad.IsHeld(button))
                    line.Append(CultureInfo.InvariantCulture, $" button {button} {pad.WasPressed(button)}/{pad.WasReleased(button)}/{pad.IsHeld(button)}");
            }
        }
        var videos = Runtime.RewardedVideos;
        line.Append(CultureInfo.InvariantCulture, $" ads={videos.FillRate}/{videos.ShowSuccessRate}/{videos.RequestDelay}/{videos.VideoLength}");
        if (videos.Current is { } video)
            line.Append(CultureInfo.InvariantCulture, $" video {video.Response.ResponseId} {video.Elapsed}");
        Lines.Add(line.ToString());
    }

    protected override void OnApplicationPause(bool paused) => Lines.Add(paused ? "pause" : "resume");

    protected override void OnApplicationFocus(bool focused) => Lines.Add(focused ? "focus" : "blur");

    protected override void OnApplicationQuit() => Lines.Add("quit");
}
