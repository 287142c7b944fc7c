using Ostravel.Attributes;
using Ostravel.Engine;

namespace Ostravel.UI;

/// <summary>Shows a block's health on its label, following every hit within the frame.</summary>
public sealed class BlockHealthDisplayUI : Component
{
    // References
    public Health targetHealth = null!;
    public TextLabel myTMPro = null!;

    // Nothing here changes in play; the label shows the health afresh each frame.
    protected override void OnReuse() { }

    protected override void OnLateFrame() => myTMPro.SetNumber(targetHealth.CurrentHealthAmount);
}
