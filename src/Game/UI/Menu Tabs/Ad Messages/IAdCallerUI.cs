namespace Ostravel.UI.MenuTabs.AdMessages;

/// <summary>A screen that asks for rewarded videos and wants to hear when an ad message it caused is closed.</summary>
public interface IAdCallerUI
{
    /// <summary>The ad-failure message was closed.</summary>
    void ProcessAdFailureMessageClosed();

    /// <summary>The incomplete-watch message was closed.</summary>
    void ProcessAdWatchIncompleteMessageClosed();
}
