using System.Globalization;

namespace Ostravel.Engine;

/// <summary>
/// Keeps text that came from outside (a file, a link, a notification) to one log line of a readable length:
/// line breaks and control characters go, and a text past <see cref="MostTextChars"/> is cut there, saying how
/// long it was.
/// </summary>
public static class LogText
{
    /// <summary>The most of one outside text a log line shows.</summary>
    public const int MostTextChars = 1000;

    public static string OneLine(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        // Cut first: flattening a text of megabytes would copy all of it to keep a thousand characters.
        var whole = text.Length;
        if (whole > MostTextChars)
            text = text[..CutAt(text, MostTextChars)];
        var flat = text.ReplaceLineEndings(" ");
        if (flat.Any(char.IsControl))
            flat = string.Concat(flat.Select(c => char.IsControl(c) ? '?' : c));
        flat = flat.Trim();
        if (whole <= MostTextChars)
            return flat;
        Span<char> note = stackalloc char[64];
        TryWriteCutNote(note, whole, MostTextChars, out var written);
        return string.Concat(flat, note[..written]);
    }

    /// <summary>Where to cut a text to at most <paramref name="most"/> characters without parting a surrogate pair.</summary>
    public static int CutAt(ReadOnlySpan<char> text, int most)
    {
        if (text.Length <= most)
            return text.Length;
        return char.IsHighSurrogate(text[most - 1]) ? most - 1 : most;
    }

    /// <summary>Writes "… (15,728,640 characters, cut at 2,000)" for a text of <paramref name="length"/> cut at <paramref name="most"/>.</summary>
    public static bool TryWriteCutNote(Span<char> into, int length, int most, out int written) =>
        into.TryWrite(CultureInfo.InvariantCulture, $"… ({length:N0} characters, cut at {most:N0})", out written);
}
