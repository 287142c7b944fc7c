using System.Globalization;

namespace Ostravel.Engine.Raylib;

/// <summary>
/// Finds the font the game's texts are drawn with. In order: the font path from the settings, when one is set
/// and usable; then the font the game carries (<see cref="BundledFonts"/>, with its bold face), when given and whole;
/// then fontconfig's choice for Vazirmatn (only when Vazirmatn itself is installed), for any face
/// covering Persian (<c>:lang=fa</c>), and for DejaVu Sans. A candidate counts only when the file opens and has
/// glyphs for the Persian letters (<see cref="PersianLetters"/>), because fontconfig happily answers with a face
/// that has none. Nothing usable: a <see cref="FontNotFoundException"/> listing everything tried.
/// </summary>
public sealed class FontLocator
{
    /// <summary>Letters a face must have to show Persian: ب and the five letters Arabic lacks, پ چ ژ ک گ, and Persian ی.</summary>
    public static readonly IReadOnlyList<int> PersianLetters = [0x0628, 0x067E, 0x0686, 0x0698, 0x06A9, 0x06AF, 0x06CC];

    private static readonly (string Pattern, string? Family)[] SystemChoices =
    [
        ("Vazirmatn", "Vazirmatn"),
        (":lang=fa", null),
        ("DejaVu Sans", null),
    ];

    /// <summary>How <see cref="LocatedFont.FoundBy"/> names the game's own font.</summary>
    public const string BundledFoundBy = "bundled with the game";

    private readonly IFontMatcher matcher;
    private readonly BundledFonts? bundled;

    /// <param name="matcher">Asks the system for fonts; by default fontconfig's fc-match.</param>
    /// <param name="bundled">The game's own font, tried before the system's; null for none.</param>
    public FontLocator(IFontMatcher? matcher = null, BundledFonts? bundled = null)
    {
        this.matcher = matcher ?? new FontConfigMatcher();
        this.bundled = bundled;
    }

    /// <summary>Finds a font; <paramref name="settingsPath"/> is the font path from the settings, or null or empty for none.</summary>
    /// <exception cref="FontNotFoundException">No candidate opened with Persian letters.</exception>
    public LocatedFont Locate(string? settingsPath = null)
    {
        var passedOver = new List<string>();
        if (!string.IsNullOrWhiteSpace(settingsPath))
        {
            var path = Path.GetFullPath(settingsPath);
            if (TryCheck(path, 0, out var failure))
                return new LocatedFont(path, 0, Path.GetFileNameWithoutExtension(path), "font path from the settings", passedOver);
            passedOver.Add($"font path '{path}' from the settings: {failure}");
        }

        if (bundled is not null && TryBundled(bundled, passedOver) is { } own)
            return own;

        var checkedPaths = new HashSet<(string, int)>();
        foreach (var (pattern, family) in SystemChoices)
        {
            var where = $"fc-match '{pattern}'";
            if (!matcher.TryMatch(pattern, out var match, out var failure))
            {
                passedOver.Add($"{where}: {failure}");
                continue;
            }
            var offered = match.Family.Length > 0 ? match.Family : Path.GetFileName(match.Path);
            if (family is not null && !match.Family.Contains(family, StringComparison.OrdinalIgnoreCase))
            {
                passedOver.Add($"{where}: {family} is not installed (fontconfig offered {offered})");
                continue;
            }
            if (!checkedPaths.Add((match.Path, match.FaceIndex)))
            {
                passedOver.Add($"{where}: offered {offered} again");
                continue;
            }
            if (TryCheck(match.Path, match.FaceIndex, out failure))
                return new LocatedFont(match.Path, match.FaceIndex, offered, where, passedOver);
            passedOver.Add($"{where}: {offered} at '{match.Path}' {failure}");
        }
        throw new FontNotFoundException(passedOver);
    }

    // The bold face is a nicety: without it bold labels are set in the regular face, and the log says why.
    private static LocatedFont? TryBundled(BundledFonts fonts, List<string> passedOver)
    {
        var regular = Path.GetFullPath(fonts.RegularPath);
        if (!TryCheck(regular, 0, out var failure))
        {
            passedOver.Add($"{fonts.Family} {BundledFoundBy} at '{regular}' {failure}");
            return null;
        }
        var bold = Path.GetFullPath(fonts.BoldPath);
        if (TryCheck(bold, 0, out failure))
            return new LocatedFont(regular, 0, fonts.Family, BundledFoundBy, passedOver, bold);
        passedOver.Add($"{fonts.Family} Bold {BundledFoundBy} at '{bold}' {failure}; bold texts use the regular face");
        return new LocatedFont(regular, 0, fonts.Family, BundledFoundBy, passedOver);
    }

    /// <summary>True when the face opens and has every letter of <see cref="PersianLetters"/>; otherwise says what is wrong.</summary>
    public static bool TryCheck(string path, int faceIndex, out string failure)
    {
        if (!File.Exists(path))
        {
            failure = Directory.Exists(path) ? "is a directory, not a font file" : "no such file";
            return false;
        }
        try
        {
            using var face = FontFace.Load(path, faceIndex);
            var missing = PersianLetters.Where(letter => face.GlyphFor(letter) == 0).ToArray();
            if (missing.Length > 0)
            {
                failure = "has no glyphs for the Persian letters " + string.Join(" ", missing.Select(Describe));
                return false;
            }
            failure = "";
            return true;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            failure = "cannot be read: " + error.Message;
            return false;
        }
        catch (InvalidDataException)
        {
            failure = "is not a TrueType or OpenType font";
            return false;
        }
    }

    private static string Describe(int letter) =>
        string.Create(CultureInfo.InvariantCulture, $"{char.ConvertFromUtf32(letter)} (U+{letter:X4})");
}
