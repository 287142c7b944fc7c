using System.Numerics;
using Ostravel.Engine;

namespace Ostravel.UI.OnBoardingScreen;

/// <summary>
/// The row of pager panels: each panel takes the hub's own size and sits one hub width right of the one before,
/// so moving the hub left by a width shows the next panel. A panel's x is its rectangle's anchored x, in canvas units.
/// </summary>
public sealed class OBSPanelHub : Component
{
    protected override void OnFirstFrame() => ControlPanelsSize();

    private void ControlPanelsSize()
    {
        var hub = GetComponent<UIRect>()!;
        var size = hub.Size;
        var transform = SceneObject.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var panel = transform.GetChild(i).SceneObject.GetComponent<UIRect>();
            if (panel == null)
                continue;
            // Fixed size, its left edge i widths from the hub's: UI positions are the rectangles' own.
            panel.AnchorTo(Vector2.Zero, new Vector2(i * size.X, 0f), size);
        }
    }
}
