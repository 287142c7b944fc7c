/// <summary>
/// The two reminders' titles and texts in one language. Persian is the game's own wording, kept exactly, the
/// zero-width non-joiners included; the screens' language gives the others.
/// </summary>
public sealed record ReminderNotificationTexts(string FirstTitle, string FirstText, string SecondTitle, string SecondText)
{
    public static readonly ReminderNotificationTexts Persian = new(
        "رکورد جدید بزن!",
        "نمی\u200Cخوای برگردی و رکورد قبلیتو بشکنی؟",
        "نمی\u200Cخوای رکورد جدید بزنی؟",
        "وقتشه که برگردی و یه رکورد جدید بزنی!");
}
