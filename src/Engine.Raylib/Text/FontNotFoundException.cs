namespace Ostravel.Engine.Raylib;

/// <summary>
/// No font that can show Persian was found. The message lists every place tried and why each failed, and
/// says how to fix it; the app prints it and exits with a non-zero code instead of drawing empty boxes.
/// </summary>
public sealed class FontNotFoundException : Exception
{
    public FontNotFoundException(IReadOnlyList<string> attempts)
        : base(Describe(attempts)) =>
        Attempts = attempts;

    /// <summary>One line per place tried, with the reason it was not used.</summary>
    public IReadOnlyList<string> Attempts { get; }

    private static string Describe(IReadOnlyList<string> attempts)
    {
        ArgumentNullException.ThrowIfNull(attempts);
        var lines = string.Join(Environment.NewLine, attempts.Select(a => "  - " + a));
        return "No font with Persian letters was found. Tried:" + Environment.NewLine + lines + Environment.NewLine
            + "Install Vazirmatn or DejaVu Sans (Debian: fonts-dejavu-core), "
            + "or set the font path in the settings to a TrueType or OpenType file that has Persian letters.";
    }
}
