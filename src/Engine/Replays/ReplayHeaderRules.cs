/*
 * Sets the limits and the naming rule for a replay's header. Replay applies them while parsing and
 * reports a breach as a ReplayFileException, while CheckSetting and CheckFile hold a caller's
 * values to them with argument exceptions.
 */
namespace Ostravel.Engine;

/// <summary>What a replay's header may hold: short lower-case names, bounded texts and files.</summary>
internal static class ReplayHeaderRules
{
    public const int MostSettings = 32;
    public const int MostFiles = 8;
    public const int MostNameLength = 32;
    /// <summary>
    /// Counted in UTF-16 characters; the reader allows four bytes for each, so up to 1024 bytes
    /// here.
    /// </summary>
    public const int MostValueLength = 256;
    public const int MostVersionLength = 64;
    public const int MostFileBytes = 16 * 1024 * 1024;

    public static void CheckSetting(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (!IsName(name))
            throw new ArgumentException($"'{name}' is not a replay setting's name (lower-case letters, digits and dashes).", nameof(name));
        if (value.Length > MostValueLength)
            throw new ArgumentException($"A replay setting holds at most {MostValueLength} characters.", nameof(value));
    }

    public static void CheckFile(string name, int length)
    {
        if (!IsName(name))
            throw new ArgumentException($"'{name}' is not a replay file's name (lower-case letters, digits and dashes).", nameof(name));
        if (length > MostFileBytes)
            throw new ArgumentException($"A replay keeps files of at most {MostFileBytes} bytes.", nameof(length));
    }

    /// <summary>
    /// Null, empty and overlong names give false instead of throwing. The ranges are plain ASCII:
    /// "level-2" passes, "Level" and "é" do not.
    /// </summary>
    public static bool IsName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MostNameLength)
            return false;
        foreach (var c in name)
        {
            if (c is not ((>= 'a' and <= 'z') or (>= '0' and <= '9') or '-'))
                return false;
        }
        return true;
    }
}
