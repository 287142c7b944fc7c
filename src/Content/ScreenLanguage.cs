using Ostravel.Engine;

namespace Ostravel.Content;

/// <summary>
/// The language of the screens. It starts from the "Language" preference (Persian when there is none, or when it
/// names a language the game does not have), and switching stores the choice and rewrites every text at once:
/// each label built through it remembers which text it shows, and the screens that keep texts of their own
/// (score titles, the perks button's two captions, the video's caption) are told too.
/// </summary>
public sealed class ScreenLanguage : Component
{
    public const string PreferenceKey = "Language";

    private readonly List<(TextLabel Label, Func<ScreenTexts, string> Text)> labels = new();
    private readonly List<Action<ScreenTexts>> listeners = new();

    public ScreenTexts Texts { get; private set; } = ScreenTexts.Persian;

    /// <summary>The language the preferences ask for; an unknown one is logged and Persian is used.</summary>
    public static ScreenTexts Stored(Runtime runtime)
    {
        var code = runtime.Preferences.GetString(PreferenceKey, ScreenTexts.Persian.Code);
        if (ScreenTexts.ForCode(code) is { } texts)
            return texts;
        runtime.Log.Line($"Unknown screen language \"{code}\" in the preferences; using {ScreenTexts.Persian.Code}");
        return ScreenTexts.Persian;
    }

    /// <summary>Takes the stored language; the screens are built after this.</summary>
    public void UseStored(Runtime runtime) => Texts = Stored(runtime);

    /// <summary>Shows the text in the label now and after every switch, in the language's direction.</summary>
    public TextLabel Bind(TextLabel label, Func<ScreenTexts, string> text)
    {
        labels.Add((label, text));
        Apply(label, text);
        return label;
    }

    /// <summary>Runs now and after every switch.</summary>
    public void OnSwitch(Action<ScreenTexts> apply)
    {
        listeners.Add(apply);
        apply(Texts);
    }

    /// <summary>Switches every text to the language and keeps the choice for the next start.</summary>
    public void Switch(ScreenTexts texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        Texts = texts;
        Runtime.Preferences.SetString(PreferenceKey, texts.Code);
        foreach (var (label, text) in labels)
        {
            if (!label.IsDestroyed)
                Apply(label, text);
        }
        foreach (var apply in listeners)
            apply(texts);
        Log.Line($"Screen language is now {texts.Code}");
    }

    /// <summary>The language the switch button offers while these texts show.</summary>
    public static ScreenTexts After(ScreenTexts texts)
    {
        var all = ScreenTexts.All;
        for (var i = 0; i < all.Count; i++)
        {
            if (ReferenceEquals(all[i], texts))
                return all[(i + 1) % all.Count];
        }
        return all[0];
    }

    public void SwitchToNext() => Switch(After(Texts));

    private void Apply(TextLabel label, Func<ScreenTexts, string> text)
    {
        label.Text = text(Texts);
        label.RightToLeft = Texts.RightToLeft;
    }
}
