using Ostravel.Engine;

namespace Ostravel.UI;

/// <summary>
/// Shows and hides the debug panel; it starts hidden on every scene start. Deleting every preference asks first,
/// on a question over the panel, also hidden at start.
/// </summary>
public sealed class DebuggingUI : Component
{
    // References
    public UIRect debugMenu = null!;
    public UIRect? deletePreferencesQuestion;

    protected override void OnFirstFrame()
    {
        CloseDeletePreferencesQuestion();
        CloseDebugMenu();
    }

    public void OpenDebugMenu() => debugMenu.SceneObject.SetActive(true);

    public void CloseDebugMenu() => debugMenu.SceneObject.SetActive(false);

    public void AskToDeletePreferences() => deletePreferencesQuestion?.SceneObject.SetActive(true);

    public void CloseDeletePreferencesQuestion() => deletePreferencesQuestion?.SceneObject.SetActive(false);
}
