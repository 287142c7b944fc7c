namespace Ostravel.Engine;

/// <summary>Keeps text that came from outside (a file, a link, a notification) to one log line.</summary>
internal static class LogText
{
    public static string OneLine(string text)
    {
        var flat = text.ReplaceLineEndings(" ");
        if (!flat.Any(char.IsControl))
            return flat.Trim();
        return string.Concat(flat.Select(c => char.IsControl(c) ? '?' : c)).Trim();
    }
}
