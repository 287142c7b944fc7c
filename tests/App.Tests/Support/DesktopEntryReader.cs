using System.Text;

namespace Ostravel.App.Tests;

/// <summary>
/// Reads a desktop entry back as a desktop reads it: the key-file escapes of a value first, then the Exec key's
/// quoting, then its field codes (only <c>%%</c>, a literal percent sign, may appear in the game's).
/// </summary>
public static class DesktopEntryReader
{
    /// <summary>The keys of the [Desktop Entry] group with their values unescaped; a malformed line throws.</summary>
    public static Dictionary<string, string> Keys(string text)
    {
        var keys = new Dictionary<string, string>(StringComparer.Ordinal);
        var lines = text.Split('\n');
        Assert.Equal("[Desktop Entry]", lines[0]);
        foreach (var line in lines.Skip(1).Where(l => l.Length > 0 && l[0] != '#'))
        {
            Assert.False(line.StartsWith('['), "one group only: " + line);
            var equals = line.IndexOf('=');
            Assert.True(equals > 0, "not a key: " + line);
            Assert.True(keys.TryAdd(line[..equals].TrimEnd(), Unescape(line[(equals + 1)..].TrimStart())), "a key twice: " + line);
        }
        return keys;
    }

    /// <summary>The escapes of a string value: \s \n \t \r \\, nothing else.</summary>
    public static string Unescape(string value)
    {
        var text = new StringBuilder();
        for (var i = 0; i < value.Length; i++)
        {
            Assert.NotEqual('\r', value[i]);
            if (value[i] != '\\')
            {
                text.Append(value[i]);
                continue;
            }
            Assert.True(++i < value.Length, "a lone backslash ends " + value);
            text.Append(value[i] switch
            {
                's' => ' ',
                'n' => '\n',
                't' => '\t',
                'r' => '\r',
                '\\' => '\\',
                ';' => ';',
                var other => throw new FormatException($"\\{other} is no escape of a value: {value}"),
            });
        }
        return text.ToString();
    }

    /// <summary>The arguments of an (unescaped) Exec value, as the desktop entry rules quote them.</summary>
    public static List<string> ExecArguments(string exec)
    {
        const string Reserved = " \t\n\"'\\><~|&;$*?#()`";
        var arguments = new List<string>();
        var i = 0;
        while (i < exec.Length)
        {
            if (exec[i] == ' ')
            {
                i++;
                continue;
            }
            var argument = new StringBuilder();
            if (exec[i] == '"')
            {
                for (i++; ; i++)
                {
                    Assert.True(i < exec.Length, "an unclosed quote in " + exec);
                    if (exec[i] == '"')
                        break;
                    if (exec[i] == '\\')
                    {
                        Assert.True(i + 1 < exec.Length && "\"`$\\".Contains(exec[i + 1]), "a backslash escapes only \" ` $ \\ in quotes: " + exec);
                        i++;
                    }
                    else
                    {
                        Assert.False("\"`$".Contains(exec[i]), $"{exec[i]} unescaped in quotes: {exec}");
                    }
                    argument.Append(exec[i]);
                }
                i++;
                Assert.True(i == exec.Length || exec[i] == ' ', "a quote ends an argument: " + exec);
            }
            else
            {
                for (; i < exec.Length && exec[i] != ' '; i++)
                {
                    Assert.False(Reserved.Contains(exec[i]), $"{exec[i]} outside quotes: {exec}");
                    argument.Append(exec[i]);
                }
            }
            arguments.Add(FieldCodes(argument.ToString()));
        }
        return arguments;
    }

    private static string FieldCodes(string argument)
    {
        var text = new StringBuilder();
        for (var i = 0; i < argument.Length; i++)
        {
            if (argument[i] == '%')
                Assert.True(++i < argument.Length && argument[i] == '%', "a field code in the game's own command: " + argument);
            text.Append(argument[i]);
        }
        return text.ToString();
    }
}
