namespace Ostravel.Engine.Raylib;

/// <summary>
/// How a string is set in its rectangle: font size in window pixels, colour, and where the lines sit, in the
/// labels' own alignments. Start and end follow the text's direction, <see cref="RightToLeft"/> (Persian texts),
/// so right-to-left text starts at the right. <see cref="Bold"/> sets it in the font's bold face (the regular one
/// when the font has none).
/// </summary>
public readonly record struct TextStyle(
    float FontSize,
    Color Color,
    TextAlignment Alignment = TextAlignment.Centre,
    TextVerticalAlignment VerticalAlignment = TextVerticalAlignment.Middle,
    bool Wrap = true,
    bool RightToLeft = false,
    bool Bold = false);
