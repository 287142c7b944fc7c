using System.Globalization;
using System.Text;

namespace Ostravel.Engine.Raylib;

/// <summary>
/// Splits a paragraph into runs of one direction and puts the runs of a line in the order they are shown,
/// left to right. This is a small subset of the Unicode bidirectional rules, enough for the game's texts:
/// <list type="bullet">
/// <item>Persian, Arabic and Hebrew letters are right to left; every other letter is left to right.</item>
/// <item>Digits (ASCII, Arabic-Indic and Persian) read left to right wherever they stand. After a left-to-right
/// letter (or at the start of a left-to-right paragraph) they simply join the left-to-right text; otherwise
/// they form a number run nested inside the right-to-left text. A single . , : / or Arabic comma between two
/// digits, a plus or minus between two digits, and % ٪ # $ ° or a currency sign beside digits belong to the
/// number.</item>
/// <item>Combining marks, the zero-width joiner and non-joiner take the class of the character before them,
/// so a non-joiner inside a Persian word stays inside that word's run.</item>
/// <item>Spaces and punctuation (! ؟ . and the rest) between two stretches of one direction take that
/// direction (numbers count as right to left here); anywhere else, including at the start and the end of the
/// paragraph, they take the paragraph's direction.</item>
/// <item>Levels are 0 or 1 for the paragraph's own text and one more for text embedded against it; a line's
/// trailing spaces drop to the paragraph level; runs are reversed from the highest level down to the lowest
/// odd one, so a right-to-left paragraph shows its runs right to left while each number or Latin word keeps its
/// own left-to-right order.</item>
/// </list>
/// Not handled: explicit embedding, override and isolate controls (they count as neutrals; the marks LRM, RLM
/// and ALM do work as strong letters), Arabic-Indic digits as a class of their own, bracket pairs (HarfBuzz
/// mirrors brackets inside right-to-left runs).
/// </summary>
public static class BidiRuns
{
    /// <summary>The runs of a one-line paragraph in visual order, left to right.</summary>
    public static List<BidiRun> Split(string text, bool rightToLeft)
    {
        ArgumentNullException.ThrowIfNull(text);
        var runs = new List<BidiRun>();
        Split(text, rightToLeft, runs);
        return runs;
    }

    /// <summary>Appends the runs of a one-line paragraph to <paramref name="visualRuns"/> in visual order.</summary>
    public static void Split(ReadOnlySpan<char> text, bool rightToLeft, List<BidiRun> visualRuns)
    {
        var levels = text.Length <= 256 ? stackalloc byte[text.Length] : new byte[text.Length];
        ResolveLevels(text, rightToLeft, levels);
        OrderLine(text, levels, 0, text.Length, rightToLeft, visualRuns);
    }

    /// <summary>
    /// Resolves the embedding level of every UTF-16 unit of one paragraph (text without line breaks):
    /// even levels are left to right, odd ones right to left.
    /// </summary>
    public static void ResolveLevels(ReadOnlySpan<char> text, bool rightToLeft, Span<byte> levels)
    {
        if (levels.Length < text.Length)
            throw new ArgumentException("The level span is shorter than the text.", nameof(levels));
        var classes = text.Length <= 256 ? stackalloc BidiClass[text.Length] : new BidiClass[text.Length];
        Classify(text, rightToLeft, classes);
        ResolveNumbers(classes, rightToLeft);
        ResolveNeutrals(classes, rightToLeft);
        AssignLevels(classes, rightToLeft, levels);
    }

    /// <summary>
    /// Appends the runs of the line <paramref name="start"/> .. <paramref name="end"/> of a paragraph to
    /// <paramref name="visualRuns"/>, in visual order, given the levels <see cref="ResolveLevels"/> found for
    /// the whole paragraph. The line's trailing spaces take the paragraph's level.
    /// </summary>
    public static void OrderLine(ReadOnlySpan<char> text, ReadOnlySpan<byte> levels, int start, int end, bool rightToLeft, List<BidiRun> visualRuns)
    {
        ArgumentNullException.ThrowIfNull(visualRuns);
        if (start < 0 || end > text.Length || end > levels.Length || start > end)
            throw new ArgumentOutOfRangeException(nameof(end), "The line lies outside the paragraph.");
        var paragraphLevel = (byte)(rightToLeft ? 1 : 0);
        var trailing = end;
        while (trailing > start && IsWhitespace(text[trailing - 1]))
            trailing--;

        var first = visualRuns.Count;
        var i = start;
        while (i < end)
        {
            var level = i >= trailing ? paragraphLevel : levels[i];
            var j = i + 1;
            while (j < end && (j >= trailing ? paragraphLevel : levels[j]) == level)
                j++;
            visualRuns.Add(new BidiRun(i, j - i, level));
            i = j;
        }
        Reorder(visualRuns, first);
    }

    /// <summary>True for the characters a line may break after and that a line's end drops: spaces and tabs.</summary>
    public static bool IsWhitespace(char c) =>
        c == ' ' || c == '\t' || (c > 0x7F && c != '\u00A0' && CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.SpaceSeparator);

    private static void Classify(ReadOnlySpan<char> text, bool rightToLeft, Span<BidiClass> classes)
    {
        var previous = rightToLeft ? BidiClass.Right : BidiClass.Left;
        var i = 0;
        while (i < text.Length)
        {
            int units;
            BidiClass kind;
            if (Rune.DecodeFromUtf16(text[i..], out var rune, out units) == System.Buffers.OperationStatus.Done)
                kind = ClassOf(rune);
            else
            {
                kind = BidiClass.Neutral;
                units = Math.Max(units, 1);
            }
            if (kind == BidiClass.Mark)
                kind = previous;
            for (var k = 0; k < units; k++)
                classes[i + k] = kind;
            previous = kind;
            i += units;
        }
    }

    internal static BidiClass ClassOf(Rune rune)
    {
        var c = rune.Value;
        if (c is >= '0' and <= '9' or >= 0x0660 and <= 0x0669 or >= 0x06F0 and <= 0x06F9)
            return BidiClass.Number;
        switch (c)
        {
            case '.' or ',' or ':' or '/' or 0x060C or 0x066B or 0x066C:
                return BidiClass.CommonSeparator;
            case '+' or '-' or 0x2212:
                return BidiClass.NumberSeparator;
            case '%' or 0x066A or '#' or '$' or 0x00B0 or 0x2030 or 0x00A2 or 0x00A3 or 0x00A5 or 0x20AC or 0xFDFC:
                return BidiClass.NumberTerminator;
            case 0x200C or 0x200D:
                return BidiClass.Mark;
            case 0x200E:
                return BidiClass.Left;
            case 0x200F or 0x061C:
                return BidiClass.Right;
            case ' ' or '\t':
                return BidiClass.Space;
        }
        var category = Rune.GetUnicodeCategory(rune);
        switch (category)
        {
            case UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark:
                return BidiClass.Mark;
            case UnicodeCategory.SpaceSeparator:
                return c == 0x00A0 ? BidiClass.Neutral : BidiClass.Space;
        }
        var isLetter = category is UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter
            or UnicodeCategory.TitlecaseLetter or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter;
        if (isLetter)
            return IsRightToLeftBlock(c) ? BidiClass.Right : BidiClass.Left;
        // Digits of other scripts and spacing marks read left to right.
        if (category is UnicodeCategory.DecimalDigitNumber or UnicodeCategory.LetterNumber or UnicodeCategory.SpacingCombiningMark)
            return IsRightToLeftBlock(c) ? BidiClass.Right : BidiClass.Left;
        return BidiClass.Neutral;
    }

    // Hebrew, Arabic and its supplements, Syriac, Thaana, NKo, Samaritan, Mandaic, the presentation forms,
    // and the right-to-left blocks beyond the basic plane.
    private static bool IsRightToLeftBlock(int c) =>
        c is >= 0x0590 and <= 0x08FF
            or >= 0xFB1D and <= 0xFDFF
            or >= 0xFE70 and <= 0xFEFF
            or >= 0x10800 and <= 0x10FFF
            or >= 0x1E800 and <= 0x1EFFF;

    private static void ResolveNumbers(Span<BidiClass> classes, bool rightToLeft)
    {
        // One separator between two digits belongs to the number: 1,500  12:30  3.5  1-2.
        for (var i = 1; i + 1 < classes.Length; i++)
        {
            if (classes[i] is BidiClass.CommonSeparator or BidiClass.NumberSeparator
                && classes[i - 1] == BidiClass.Number && classes[i + 1] == BidiClass.Number)
                classes[i] = BidiClass.Number;
        }

        // Signs beside a number stick to it: 50%  $20.
        var start = 0;
        while (start < classes.Length)
        {
            if (classes[start] != BidiClass.NumberTerminator)
            {
                start++;
                continue;
            }
            var end = start;
            while (end < classes.Length && classes[end] == BidiClass.NumberTerminator)
                end++;
            var besideNumber = (start > 0 && classes[start - 1] == BidiClass.Number)
                || (end < classes.Length && classes[end] == BidiClass.Number);
            for (var k = start; k < end; k++)
                classes[k] = besideNumber ? BidiClass.Number : BidiClass.Neutral;
            start = end;
        }

        // A number after left-to-right text is simply part of it.
        var lastStrong = rightToLeft ? BidiClass.Right : BidiClass.Left;
        for (var i = 0; i < classes.Length; i++)
        {
            switch (classes[i])
            {
                case BidiClass.CommonSeparator or BidiClass.NumberSeparator:
                    classes[i] = BidiClass.Neutral;
                    break;
                case BidiClass.Left or BidiClass.Right:
                    lastStrong = classes[i];
                    break;
                case BidiClass.Number when lastStrong == BidiClass.Left:
                    classes[i] = BidiClass.Left;
                    break;
            }
        }
    }

    private static void ResolveNeutrals(Span<BidiClass> classes, bool rightToLeft)
    {
        var paragraph = rightToLeft ? BidiClass.Right : BidiClass.Left;
        var start = 0;
        while (start < classes.Length)
        {
            if (!IsNeutral(classes[start]))
            {
                start++;
                continue;
            }
            var end = start;
            while (end < classes.Length && IsNeutral(classes[end]))
                end++;
            var before = start > 0 ? DirectionOf(classes[start - 1]) : paragraph;
            var after = end < classes.Length ? DirectionOf(classes[end]) : paragraph;
            var resolved = before == after ? before : paragraph;
            classes[start..end].Fill(resolved);
            start = end;
        }
    }

    private static bool IsNeutral(BidiClass kind) => kind is BidiClass.Space or BidiClass.Neutral;

    // Numbers pull the neutrals beside them the way right-to-left letters do.
    private static BidiClass DirectionOf(BidiClass kind) => kind == BidiClass.Left ? BidiClass.Left : BidiClass.Right;

    private static void AssignLevels(ReadOnlySpan<BidiClass> classes, bool rightToLeft, Span<byte> levels)
    {
        for (var i = 0; i < classes.Length; i++)
        {
            levels[i] = (classes[i], rightToLeft) switch
            {
                (BidiClass.Left, false) => 0,
                (BidiClass.Left, true) => 2,
                (BidiClass.Right, _) => 1,
                _ => 2, // numbers: one above a right-to-left paragraph, two above a left-to-right one
            };
        }
    }

    // Reverses, from the highest level down to the lowest odd level, every stretch of runs at that level or
    // above: the runs come out left to right as they are shown.
    private static void Reorder(List<BidiRun> runs, int first)
    {
        if (runs.Count - first < 1)
            return;
        byte highest = 0;
        byte lowestOdd = byte.MaxValue;
        for (var i = first; i < runs.Count; i++)
        {
            var level = runs[i].Level;
            highest = Math.Max(highest, level);
            if ((level & 1) != 0)
                lowestOdd = Math.Min(lowestOdd, level);
        }
        if (lowestOdd == byte.MaxValue)
            lowestOdd = (byte)(highest + 1 - (highest & 1));
        for (var level = highest; level >= lowestOdd && level > 0; level--)
        {
            var i = first;
            while (i < runs.Count)
            {
                if (runs[i].Level < level)
                {
                    i++;
                    continue;
                }
                var j = i;
                while (j < runs.Count && runs[j].Level >= level)
                    j++;
                runs.Reverse(i, j - i);
                i = j;
            }
        }
    }
}
