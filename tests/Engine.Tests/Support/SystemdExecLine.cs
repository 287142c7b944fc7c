/*
 * Turns the text of a unit into the arguments its start command would receive, throwing where the
 * text leaves the accepted forms. OnlyExecStart picks the value out of the unit, and Words takes
 * that value through three passes: ExpandSpecifiers over the whole string, then splitting with
 * Unescape and Code, then ExpandDollars on a finished word. The order decides what a sign made by
 * an escape means: \x24 becomes a dollar that ExpandDollars still judges, while \x25 becomes a
 * percent sign that ExpandSpecifiers has already passed.
 */
using System.Text;

namespace Ostravel.Engine.Tests.Support;

/// <summary>
/// Reads a service's command line back the way systemd does (systemd.service "Command lines", systemd.syntax
/// "Quoting"): specifiers first (only <c>%%</c> is expected), then words split on whitespace with double or single
/// quotes and C-style escapes, then <c>$$</c> for a dollar. Anything systemd would read differently, or would
/// substitute (a specifier, a variable, an unknown escape, an unquoted lone semicolon), is an error here.
/// </summary>
public static class SystemdExecLine
{
    /// <summary>The one <c>ExecStart=</c> of a unit's text, split into lines as systemd reads them (at LF, CR or CRLF).</summary>
    public static string OnlyExecStart(string unitText)
    {
        var lines = unitText.Split(["\r\n", "\n", "\r"], StringSplitOptions.None);
        // The prefix is matched without its equals sign, so an ExecStartPre= or ExecStartPost=
        // beside ExecStart= raises the count to two and is refused.
        var exec = lines.Where(l => l.TrimStart().StartsWith("ExecStart", StringComparison.Ordinal)).ToList();
        if (exec.Count != 1)
            throw new FormatException($"{exec.Count} ExecStart lines in the unit");
        foreach (var line in lines)
        {
            if (line.EndsWith('\\'))
                throw new FormatException($"a line continues onto the next: {line}");
        }
        return exec[0]["ExecStart=".Length..];
    }

    /// <summary>
    /// Splits by one index that only moves forward. Quoted and bare pieces that touch join into one
    /// word: a"b c"d gives the single word "ab cd". A blank value gives an empty list, while a pair
    /// of quotes with nothing inside gives one empty word.
    /// </summary>
    public static IReadOnlyList<string> Words(string value)
    {
        var text = ExpandSpecifiers(value);
        var words = new List<string>();
        var i = 0;
        while (true)
        {
            while (i < text.Length && IsSpace(text[i]))
                i++;
            if (i == text.Length)
                break;
            // Tested on the raw text, so a quoted semicolon passes as an ordinary word, and so
            // does one attached to other characters.
            if (text[i] == ';' && (i + 1 == text.Length || IsSpace(text[i + 1])))
                throw new FormatException("a lone semicolon starts a second command");
            var word = new StringBuilder();
            while (i < text.Length && !IsSpace(text[i]))
            {
                var c = text[i];
                if (c is '"' or '\'')
                {
                    i++;
                    // Only the quote character that opened the run closes it; whitespace and the
                    // other kind of quote are text here, and an escaped quote is consumed whole by
                    // Unescape.
                    while (true)
                    {
                        if (i == text.Length)
                            throw new FormatException("unbalanced quoting");
                        if (text[i] == c)
                        {
                            i++;
                            break;
                        }
                        i = Unescape(text, i, word);
                    }
                }
                else
                {
                    i = Unescape(text, i, word);
                }
            }
            // Runs after the quotes are gone, so single quotes do not shield a dollar.
            words.Add(ExpandDollars(word.ToString()));
        }
        return words;
    }

    private static bool IsSpace(char c) => c is ' ' or '\t' or '\n' or '\r';

    /// <summary>
    /// Pairs are taken from the left: "50%%" gives "50%", while in "%%%" the third sign has no
    /// partner and throws.
    /// </summary>
    private static string ExpandSpecifiers(string text)
    {
        var expanded = new StringBuilder();
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] != '%')
            {
                expanded.Append(text[i]);
                continue;
            }
            if (i + 1 < text.Length && text[i + 1] == '%')
            {
                expanded.Append('%');
                i++;
                continue;
            }
            throw new FormatException($"specifier %{(i + 1 < text.Length ? text[i + 1] : ' ')} would be substituted");
        }
        return expanded.ToString();
    }

    private static string ExpandDollars(string word)
    {
        var expanded = new StringBuilder();
        for (var i = 0; i < word.Length; i++)
        {
            if (word[i] != '$')
            {
                expanded.Append(word[i]);
                continue;
            }
            if (i + 1 < word.Length && word[i + 1] == '$')
            {
                expanded.Append('$');
                i++;
                continue;
            }
            throw new FormatException($"a variable would be substituted in {word}");
        }
        return expanded.ToString();
    }

    /// <summary>One character or escape at <paramref name="i"/> into the word; where the next one starts.</summary>
    private static int Unescape(string text, int i, StringBuilder word)
    {
        if (text[i] != '\\')
        {
            word.Append(text[i]);
            return i + 1;
        }
        if (i + 1 == text.Length)
            throw new FormatException("a backslash ends the line");
        var e = text[i + 1];
        switch (e)
        {
            case 'a': word.Append('\a'); return i + 2;
            case 'b': word.Append('\b'); return i + 2;
            case 'f': word.Append('\f'); return i + 2;
            case 'n': word.Append('\n'); return i + 2;
            case 'r': word.Append('\r'); return i + 2;
            case 't': word.Append('\t'); return i + 2;
            case 'v': word.Append('\v'); return i + 2;
            case 's': word.Append(' '); return i + 2;
            case '\\' or '"' or '\'': word.Append(e); return i + 2;
            case 'x': return Code(text, i + 2, 2, 16, word);
            case 'u': return Code(text, i + 2, 4, 16, word);
            case 'U': return Code(text, i + 2, 8, 16, word);
            // The digit already read is part of the number, so the start is one earlier than for
            // the hex forms: \101 gives 'A'.
            case >= '0' and <= '7': return Code(text, i + 1, 3, 8, word);
            default: throw new FormatException($"unknown escape \\{e}");
        }
    }

    /// <summary>
    /// Reads exactly the given number of digits and returns the index after them. For \x41 it
    /// starts two past the backslash, appends 'A' and returns a position four past the backslash.
    /// </summary>
    private static int Code(string text, int at, int digits, int radix, StringBuilder word)
    {
        if (at + digits > text.Length)
            throw new FormatException("a cut escape");
        var value = Convert.ToInt32(text.Substring(at, digits), radix);
        if (value == 0)
            throw new FormatException("an escaped NUL");
        if (radix == 16 && digits == 2 && value >= 0x80)
            throw new FormatException("a raw byte past ASCII");
        word.Append(char.ConvertFromUtf32(value));
        return at + digits;
    }
}
