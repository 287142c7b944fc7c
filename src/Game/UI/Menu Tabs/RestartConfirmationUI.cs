using Ostravel.Core;
using Ostravel.Engine;

namespace Ostravel.UI.MenuTabs;

/// <summary>The restart confirmation: drops the saved match and reloads the scene behind the fading overlay.</summary>
public sealed class RestartConfirmationUI : Component
{
    public void ConfirmRestart()
    {
        FindFirst<SavingWrapper>()?.DeleteSaveFile();
        FindFirst<SceneChanger>()?.ReloadScene();
    }
}
