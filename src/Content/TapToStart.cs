using Ostravel.Engine;
using Ostravel.GameManagement;

namespace Ostravel.Content;

/// <summary>
/// Until the menus exist, a tap on the playfield starts the match: a press that ends where it began (within
/// <see cref="tapSlop"/> world units), not on UI that blocks input, while the match has not started.
/// </summary>
public sealed class TapToStart : Component
{
    /// <summary>How far, in world units, a press may travel and still count as a tap.</summary>
    public float tapSlop = 0.3f;

    private GameLoopManager gameLoop = null!;
    private int pressId = -1;
    private System.Numerics.Vector2 pressWorld;

    protected override void OnCreate() => gameLoop = FindFirst<GameLoopManager>()!;

    protected override void OnFrame()
    {
        var camera = Runtime.MainCamera;
        if (camera == null || gameLoop.IsGameStarted())
        {
            pressId = -1;
            return;
        }
        var touches = Runtime.Input.RawTouches;
        for (var i = 0; i < touches.Length; i++)
        {
            var touch = touches[i];
            switch (touch.Phase)
            {
                case TouchPhase.Began when pressId < 0 && !Runtime.UI.IsPointerOverBlockingUI(touch.Id):
                    pressId = touch.Id;
                    pressWorld = camera.ScreenToWorld(touch.Position);
                    break;
                case TouchPhase.Cancelled when touch.Id == pressId:
                    pressId = -1;
                    break;
                case TouchPhase.Ended when touch.Id == pressId:
                    pressId = -1;
                    if (System.Numerics.Vector2.Distance(camera.ScreenToWorld(touch.Position), pressWorld) <= tapSlop)
                    {
                        Log.Line("Match started by a tap on the playfield");
                        gameLoop.StartGame();
                    }
                    break;
            }
        }
    }
}
