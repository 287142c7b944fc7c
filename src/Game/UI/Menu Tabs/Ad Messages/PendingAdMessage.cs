using Ostravel.Engine;

namespace Ostravel.UI.MenuTabs.AdMessages;

/// <summary>
/// An ad message an offer screen owes the player. The menu ignores an open request while a tab fades in (the
/// offer's own tab, say, when the video failed at once), so the message waits here and opens as soon as the menu
/// takes it: a failure is never silently dropped, and the screen waiting on the message's close never strands.
/// </summary>
public sealed class PendingAdMessage
{
    private UIRect? tab;

    /// <summary>True while a message waits for the menu.</summary>
    public bool IsPending => tab != null;

    /// <summary>Opens the message now if the menu takes it, else as soon as <see cref="TryOpen"/> finds it free.</summary>
    public void Open(MenuUI menu, UIRect messageTab)
    {
        tab = messageTab;
        TryOpen(menu);
    }

    /// <summary>Called every frame by the screen that owes the message.</summary>
    public void TryOpen(MenuUI menu)
    {
        if (tab == null || menu.IsFadingIn)
            return;
        var opening = tab;
        tab = null;
        menu.OpenTab(opening);
    }
}
