using System.Reflection;
using Ostravel.Content;
using Ostravel.Engine.Raylib;

namespace Ostravel.App.Tests;

/// <summary>The game's own font holds every character its screens show, in both languages and both weights.</summary>
public class BundledFontCoverageTests
{
    public static TheoryData<string> Faces => new() { BundledFonts.RegularFile, BundledFonts.BoldFile };

    [Theory]
    [MemberData(nameof(Faces))]
    public void Every_character_of_every_screen_text_has_a_glyph(string file)
    {
        using var face = FontFace.Load(Path.Combine(AppContext.BaseDirectory, BundledFonts.FolderName, file));
        var texts = ScreenTexts.All.SelectMany(Strings).ToList();

        var missing = texts.SelectMany(EnumerateRunes).Where(r => !IsInvisible(r) && face.GlyphFor(r.Value) == 0).Distinct().ToList();

        Assert.True(texts.Count > 50, $"only {texts.Count} texts read");
        Assert.True(missing.Count == 0, "no glyph for " + string.Join(" ", missing.Select(r => $"{r} (U+{r.Value:X4})")));
    }

    // Joiners, marks of direction and line breaks are shaped away, not drawn.
    private static bool IsInvisible(System.Text.Rune rune) => rune.Value is '\n' or '\r' or 0x200C or 0x200D or 0x200E or 0x200F;

    private static IEnumerable<System.Text.Rune> EnumerateRunes(string text) => text.EnumerateRunes();

    // Every string the texts hold, one record deep (the reminders' texts are a record of their own).
    private static IEnumerable<string> Strings(object texts)
    {
        foreach (var property in texts.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            var value = property.GetValue(texts);
            if (value is string text)
                yield return text;
            else if (value is not null && property.PropertyType.Namespace == typeof(ScreenTexts).Namespace && !property.PropertyType.IsEnum)
            {
                foreach (var inner in value.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance).Select(p => p.GetValue(value)).OfType<string>())
                    yield return inner;
            }
        }
    }
}
