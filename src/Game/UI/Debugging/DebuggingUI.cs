using Ostravel.Engine;

namespace Ostravel.UI;

/// <summary>Shows and hides the debug panel; it starts hidden on every scene start.</summary>
public sealed class DebuggingUI : Component
{
    // References
    public UIRect debugMenu = null!;

    protected override void OnFirstFrame() => CloseDebugMenu();

    public void OpenDebugMenu() => debugMenu.SceneObject.SetActive(true);

    public void CloseDebugMenu() => debugMenu.SceneObject.SetActive(false);
}
