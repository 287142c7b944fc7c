using Ostravel.Engine;
using Ostravel.UI.Guides;

namespace Ostravel.Content.Screens;

/// <summary>
/// A guide's bar follows its blink in colour as well as in opacity: bright at the top of the blink, a deep blue at
/// the bottom, where the bar is at its faintest, so its words read at every point of the blink.
/// </summary>
public sealed class GuideBar : Component
{
    public GuideUI guide = null!;
    public Image fill = null!;
    public Color dim = ScreenStyle.GuideDim;
    public Color bright = ScreenStyle.Accent;

    // After the guide's own late step (made after it on the same object): the bar shows this frame's opacity.
    protected override void OnLateFrame() => fill.Color = Color.Lerp(dim, bright, guide.panelGroup.Opacity);
}
