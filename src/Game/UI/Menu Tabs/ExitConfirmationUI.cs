using Ostravel.Engine;

namespace Ostravel.UI.MenuTabs;

/// <summary>The exit confirmation: quits. The saving front end's quit hook keeps a running match for next time.</summary>
public sealed class ExitConfirmationUI : Component
{
    public void ConfirmExit() => Runtime.RequestQuit();
}
