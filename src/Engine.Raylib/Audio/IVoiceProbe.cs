namespace Ostravel.Engine.Raylib;

/// <summary>Tells a <see cref="VoicePool"/> which of its voices are still sounding.</summary>
public interface IVoiceProbe
{
    bool IsPlaying(int voice);
}
