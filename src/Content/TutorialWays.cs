using Ostravel.Engine;
using Ostravel.UI.MenuTabs;
using Ostravel.UI.OnBoardingScreen;

namespace Ostravel.Content;

/// <summary>
/// The tutorial's ways on and out, in a row at its foot: "Next" on every page but the last, and "Skip" until the
/// close button is offered, which then takes its place and does what it did. The close button comes and goes by the
/// tutorial's own rule; this only keeps the row closed up around what shows, and gives the close button the
/// primary look once it is the only way on.
/// </summary>
public sealed class TutorialWays : Component
{
    public OBSManager pager = null!;
    public Button close = null!;
    public Button next = null!;
    public Button skip = null!;
    public UIStack row = null!;

    /// <summary>Gives a button the look of the primary action or of a way aside.</summary>
    public Action<Button, bool> restyle = (_, _) => { };

    private int shown = -1;

    protected override void OnEnable() => Refresh();

    protected override void OnLateFrame() => Refresh();

    public void Refresh()
    {
        var closing = close.SceneObject.ActiveSelf;
        var onLast = pager.IsOnLastPanel();
        var state = (closing ? 1 : 0) | (onLast ? 2 : 0);
        if (state == shown)
            return;
        shown = state;
        next.SceneObject.SetActive(!onLast);
        skip.SceneObject.SetActive(!closing);
        restyle(close, onLast);
        row.Layout();
    }
}
