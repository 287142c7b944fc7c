/*
 * Checks the order in which FontLocator tries its candidates: a path from the settings, then the
 * game's own files, then fontconfig with the patterns Vazirmatn, :lang=fa and DejaVu Sans. A
 * rejected candidate leaves a note, in PassedOver when a later one is used and in the exception's
 * Attempts when none is. Most tests script the fontconfig answers with FakeFontMatcher, often
 * pointing them at TestFonts.System so that the file itself passes the check. The others run the
 * real fc-match, so the machine needs fontconfig and the DejaVu fonts.
 */
using Ostravel.Engine.Raylib.Tests.Support;

namespace Ostravel.Engine.Raylib.Tests;

public sealed class FontLocatorTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory row, so files written
    /// here by one case are not seen by another.
    /// </summary>
    private readonly string directory = Directory.CreateTempSubdirectory("ostravel-fonts-").FullName;

    public void Dispose() => Directory.Delete(directory, recursive: true);

    [Fact]
    public void The_system_has_a_font_with_persian_letters_here()
    {
        var found = TestFonts.System;

        // TestFonts.System is located with neither a settings path nor bundled fonts, which leaves
        // fc-match as the source.
        Assert.StartsWith("fc-match", found.FoundBy);
        Assert.True(FontLocator.TryCheck(found.Path, found.FaceIndex, out var failure), failure);
    }

    [Fact]
    public void The_game_s_own_font_comes_before_the_system_s_with_its_bold_face()
    {
        // The matcher could offer a Vazirmatn too, so the bundled one wins by its place in the
        // order and not for want of another.
        var matcher = new FakeFontMatcher().Answer("Vazirmatn", TestFonts.System.Path, "Vazirmatn");

        var found = new FontLocator(matcher, TestFonts.Bundled).Locate();

        Assert.Equal((Path.GetFullPath(TestFonts.Bundled.RegularPath), "Vazirmatn", FontLocator.BundledFoundBy),
            (found.Path, found.Family, found.FoundBy));
        Assert.Equal(Path.GetFullPath(TestFonts.Bundled.BoldPath), found.BoldPath);
        Assert.Empty(found.PassedOver);
        Assert.Empty(matcher.Asked);
    }

    [Fact]
    public void A_font_path_from_the_settings_still_comes_before_the_game_s_own_and_brings_no_bold_face()
    {
        var found = new FontLocator(new FakeFontMatcher(), TestFonts.Bundled).Locate(TestFonts.System.Path);

        Assert.Equal((TestFonts.System.Path, "font path from the settings"), (found.Path, found.FoundBy));
        Assert.Null(found.BoldPath);
    }

    // which bundled file is spoilt, how -> what is used, and what the log is told
    public static TheoryData<string, string, string, string> SpoiltBundles => new()
    {
        { BundledFonts.RegularFile, "missing", "DejaVu Sans", "no such file" },
        { BundledFonts.RegularFile, "not a font", "DejaVu Sans", "is not a TrueType or OpenType font" },
        { BundledFonts.BoldFile, "missing", "Vazirmatn", "bold texts use the regular face" },
        { BundledFonts.BoldFile, "not a font", "Vazirmatn", "is not a TrueType or OpenType font; bold texts use the regular face" },
    };

    [Theory]
    [MemberData(nameof(SpoiltBundles))]
    public void A_spoilt_copy_of_the_game_s_own_font_falls_back_and_says_why(string spoilt, string how, string used, string reason)
    {
        // Both files start out good and just one is spoilt below, so the outcome can be put down
        // to that one.
        foreach (var name in new[] { BundledFonts.RegularFile, BundledFonts.BoldFile })
            File.Copy(Path.Combine(AppContext.BaseDirectory, BundledFonts.FolderName, name), Path.Combine(directory, name));
        var broken = Path.Combine(directory, spoilt);
        if (how == "missing")
            File.Delete(broken);
        else
            File.WriteAllText(broken, "a few words where a font should be");
        // With the regular face spoilt, Vazirmatn and :lang=fa get "no answer" and the search ends
        // at DejaVu Sans. With only the bold face spoilt, the bundled regular face is still used
        // and its family stays Vazirmatn.
        var matcher = new FakeFontMatcher().Answer("DejaVu Sans", TestFonts.System.Path, "DejaVu Sans");

        var found = new FontLocator(matcher, BundledFonts.InFolder(directory)).Locate();

        Assert.Equal(used, found.Family);
        Assert.Null(found.BoldPath);
        // The filter is needed because patterns without an answer may leave notes of their own;
        // exactly one note may concern the bundled font.
        var note = Assert.Single(found.PassedOver, p => p.Contains(FontLocator.BundledFoundBy));
        Assert.Contains(broken, note);
        Assert.Contains(reason, note);
    }

    [Fact]
    public void A_usable_font_path_from_the_settings_comes_first()
    {
        var matcher = new FakeFontMatcher();

        var found = new FontLocator(matcher).Locate(TestFonts.System.Path);

        Assert.Equal(TestFonts.System.Path, found.Path);
        Assert.Equal("font path from the settings", found.FoundBy);
        Assert.Empty(matcher.Asked);
    }

    public static TheoryData<string, string> BadSettingsPaths => new()
    {
        { "missing.ttf", "no such file" },
        { "notes.ttf", "is not a TrueType or OpenType font" },
        { "empty.ttf", "is not a TrueType or OpenType font" },
        { "", "is a directory" },
    };

    [Theory]
    [MemberData(nameof(BadSettingsPaths))]
    public void A_bad_font_path_from_the_settings_falls_back_to_the_system_and_says_why(string name, string reason)
    {
        // Both files are written for each row; the row's name decides which one is tried, and
        // missing.ttf is never created.
        File.WriteAllText(Path.Combine(directory, "notes.ttf"), "not a font at all, just some words about fonts");
        File.WriteAllBytes(Path.Combine(directory, "empty.ttf"), []);
        var path = Path.Combine(directory, name);

        var found = new FontLocator().Locate(path);

        Assert.Equal(TestFonts.System.Path, found.Path);
        var note = Assert.Single(found.PassedOver, p => p.Contains("from the settings"));
        Assert.Contains(Path.GetFullPath(path), note);
        Assert.Contains(reason, note);
    }

    [Fact]
    public void Vazirmatn_counts_only_when_fontconfig_really_has_it()
    {
        var system = TestFonts.System;
        // Fontconfig answers with the nearest font it has when the one asked for is absent, so the
        // returned family has to be compared with the name. Both answers give the same usable
        // file: the first is refused for its family alone, and that refusal must not bar the file
        // when :lang=fa offers it again.
        var matcher = new FakeFontMatcher()
            .Answer("Vazirmatn", system.Path, "DejaVu Sans")
            .Answer(":lang=fa", system.Path, "Some Persian Face");

        var found = new FontLocator(matcher).Locate();

        Assert.Equal("fc-match ':lang=fa'", found.FoundBy);
        Assert.Equal("Some Persian Face", found.Family);
        Assert.Contains(found.PassedOver, p => p.Contains("Vazirmatn is not installed") && p.Contains("DejaVu Sans"));
    }

    [Fact]
    public void Vazirmatn_is_preferred_when_installed()
    {
        var system = TestFonts.System;
        // The second answer names a file that does not exist; the list of asked patterns shows
        // that the search stopped before reaching it.
        var matcher = new FakeFontMatcher()
            .Answer("Vazirmatn", system.Path, "Vazirmatn")
            .Answer(":lang=fa", "/nowhere/else.ttf", "Other");

        var found = new FontLocator(matcher).Locate();

        Assert.Equal("fc-match 'Vazirmatn'", found.FoundBy);
        Assert.Equal(["Vazirmatn"], matcher.Asked);
    }

    [Fact]
    public void A_face_without_persian_letters_is_passed_over()
    {
        // DejaVu Serif, installed beside DejaVu Sans, has no Persian letters.
        Assert.True(new FontConfigMatcher().TryMatch("DejaVu Serif", out var serif, out var failure), failure);
        // Guards the setup: fc-match would put another font in place of a missing DejaVu Serif,
        // and that one might well have the Persian letters.
        Assert.Contains("DejaVu Serif", serif.Family);
        // Vazirmatn has no answer here, so the serif face is the first file to be checked, and it
        // is turned down for its glyphs rather than its name.
        var matcher = new FakeFontMatcher()
            .Answer(":lang=fa", serif.Path, serif.Family)
            .Answer("DejaVu Sans", TestFonts.System.Path, "DejaVu Sans");

        var found = new FontLocator(matcher).Locate();

        Assert.Equal("fc-match 'DejaVu Sans'", found.FoundBy);
        Assert.Contains(found.PassedOver, p => p.Contains(serif.Path) && p.Contains("has no glyphs for the Persian letters") && p.Contains("پ"));
    }

    [Fact]
    public void No_usable_font_anywhere_is_a_clear_error_listing_everything_tried()
    {
        var missing = Path.Combine(directory, "Vazirmatn-Regular.ttf");
        // Both patterns lead to the same absent file, so the second offer is reported as a repeat
        // instead of as another missing file.
        var matcher = new FakeFontMatcher()
            .Answer(":lang=fa", Path.Combine(directory, "gone.ttf"), "Gone Sans")
            .Answer("DejaVu Sans", Path.Combine(directory, "gone.ttf"), "Gone Sans");

        var error = Assert.Throws<FontNotFoundException>(() => new FontLocator(matcher).Locate(missing));

        // One attempt for the settings path and one for each of the three patterns, in the order
        // they were tried.
        Assert.Equal(4, error.Attempts.Count);
        Assert.Contains(missing, error.Attempts[0]);
        Assert.Contains("fc-match 'Vazirmatn': no answer", error.Attempts[1]);
        Assert.Contains("gone.ttf' no such file", error.Attempts[2]);
        Assert.Contains("offered Gone Sans again", error.Attempts[3]);
        Assert.StartsWith("No font with Persian letters was found.", error.Message);
        Assert.All(error.Attempts, a => Assert.Contains(a, error.Message));
        Assert.Contains("set the font path in the settings", error.Message);
    }

    [Fact]
    public void A_missing_fc_match_is_reported_not_thrown()
    {
        // A command that cannot be started must come back as false with a failure text; an
        // exception from starting the process would break the locator's walk through its patterns.
        var matcher = new FontConfigMatcher("ostravel-no-such-fc-match");

        Assert.False(matcher.TryMatch(":lang=fa", out _, out var failure));
        Assert.Contains("fontconfig is not installed", failure);
        var error = Assert.Throws<FontNotFoundException>(() => new FontLocator(matcher).Locate());
        // Without a settings path or bundled fonts, the three patterns are all there is to try,
        // and each one fails to run.
        Assert.Equal(3, error.Attempts.Count(a => a.Contains("could not be run")));
    }

    [Fact]
    public void Fc_match_answers_with_a_file_face_and_family()
    {
        Assert.True(new FontConfigMatcher().TryMatch("DejaVu Sans", out var match, out var failure), failure);

        Assert.True(File.Exists(match.Path));
        // Index 0 is the first face in the file, and the only one unless the file is a font
        // collection.
        Assert.Equal(0, match.FaceIndex);
        Assert.Contains("DejaVu Sans", match.Family);
    }
}
