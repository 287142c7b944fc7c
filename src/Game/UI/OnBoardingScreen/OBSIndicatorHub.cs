using Ostravel.Engine;

namespace Ostravel.UI.OnBoardingScreen;

/// <summary>Marks the container of the pager's page indicators: child i is the indicator of panel i.</summary>
public sealed class OBSIndicatorHub : Component
{
}
