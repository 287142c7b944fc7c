using Ostravel.Engine;

namespace Ostravel.Content;

/// <summary>
/// Which of a menu tab's buttons the keys stand for: Space and Enter press the first of <see cref="primary"/>
/// that is showing (or run <see cref="primaryOtherwise"/> when none is), Escape presses <see cref="back"/>,
/// the tab's way back, when it has one.
/// </summary>
public sealed class TabShortcuts : Component
{
    public Button[] primary = [];
    public Action? primaryOtherwise;
    public Button? back;

    /// <summary>Presses the tab's primary control; false when it has none that takes a press now.</summary>
    public bool PressPrimary()
    {
        for (var i = 0; i < primary.Length; i++)
        {
            if (primary[i].SceneObject.ActiveInHierarchy)
                return primary[i].Press();
        }
        if (primaryOtherwise == null || !PanelGroup.InteractableAt(SceneObject))
            return false;
        primaryOtherwise();
        return true;
    }

    /// <summary>Presses the tab's way back; false when it has none or it takes no press now.</summary>
    public bool PressBack() => back != null && back.SceneObject.ActiveInHierarchy && back.Press();
}
