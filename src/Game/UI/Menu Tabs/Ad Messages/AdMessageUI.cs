using Ostravel.Engine;

namespace Ostravel.UI.MenuTabs.AdMessages;

/// <summary>
/// The component of an ad message tab: keeps the screens registered with it, in registration order and each
/// once, and tells them when its message is closed.
/// </summary>
public sealed class AdMessageUI : Component
{
    private readonly List<IAdCallerUI> adCallers = new();

    public IReadOnlyList<IAdCallerUI> AdCallers => adCallers;

    public void AddAsAdCaller(IAdCallerUI adCaller)
    {
        if (!adCallers.Contains(adCaller))
            adCallers.Add(adCaller);
    }

    public void BroadcastAdFailureMessageClosed()
    {
        for (var i = 0; i < adCallers.Count; i++)
            adCallers[i].ProcessAdFailureMessageClosed();
    }

    public void BroadcastAdIncompleteWatchMessageClosed()
    {
        for (var i = 0; i < adCallers.Count; i++)
            adCallers[i].ProcessAdWatchIncompleteMessageClosed();
    }
}
