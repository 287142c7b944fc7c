using Ostravel.Engine;

namespace Ostravel.UI.MenuTabs;

/// <summary>The credits tab's links: the maker's pages, an e-mail, and the game's pages in the Myket store.</summary>
public sealed class CreditsUI : Component
{
    public const string INSTAGRAM_USERNAME = "ostravel.bricks";
    public const string TELEGRAM_CHANNEL = "ostravel_bricks";
    public const string CONTACT_EMAIL = "hello@ostravel-bricks.example";
    public const string PACKAGE_NAME = "com.ostravel.bricks";

    public const string INSTAGRAM_LINK = "instagram://user?username=" + INSTAGRAM_USERNAME;
    public const string EMAIL_LINK = "mailto:" + CONTACT_EMAIL;
    public const string TELEGRAM_LINK = "tg://resolve?domain=" + TELEGRAM_CHANNEL;
    public const string MYKET_DEVELOPER_LINK = "myket://developer/" + PACKAGE_NAME;
    public const string MYKET_COMMENTS_LINK = "myket://comment?id=" + PACKAGE_NAME;

    // Whether a link opens depends on the device's apps; the game carries on either way.
    public void OpenInstagram() => Runtime.Links.Open(INSTAGRAM_LINK);

    public void OpenEmail() => Runtime.Links.Open(EMAIL_LINK);

    public void OpenTelegram() => Runtime.Links.Open(TELEGRAM_LINK);

    public void OpenMyketDeveloperPage() => Runtime.Links.Open(MYKET_DEVELOPER_LINK);

    public void OpenMyketAppCommentsPage() => Runtime.Links.Open(MYKET_COMMENTS_LINK);
}
