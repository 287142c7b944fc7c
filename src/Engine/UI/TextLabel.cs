using System.Globalization;

namespace Ostravel.Engine;

/// <summary>
/// A line of text drawn at its object: the string, its size, weight, colour and alignment, and whether it reads
/// right to left (Persian), which the backend's shaping and the alignment's start and end honour. Numbers shown every frame go through
/// <see cref="SetNumber(int)"/>, which builds a new string only when the number changed and the text is read (drawn),
/// so a count that changes many times a frame, or with no window to draw it, costs nothing. On a scene object the
/// label sits centred at its object with <see cref="FontSize"/> in world units; under a <see cref="UICanvas"/> it
/// enters the UI's draw list and is set inside its <see cref="UIRect"/> with the size in canvas units.
/// </summary>
public sealed class TextLabel : Component, IUIGraphic
{
    private string text = "";
    private bool showsNumber;
    private bool textStale;
    private string numberPrefix = "";
    private int shownNumber;
    private float fontSize = 0.4f;
    private BuiltSettings? built;

    // What the builder set, put back when the object is reused.
    private readonly record struct BuiltSettings(string Text, bool ShowsNumber, bool TextStale, string NumberPrefix, int ShownNumber,
        float FontSize, Color Color, TextAlignment Alignment, TextVerticalAlignment VerticalAlignment, bool RightToLeft, bool Bold);

    /// <summary>The text shown; never null.</summary>
    public string Text
    {
        get
        {
            if (textStale)
            {
                text = numberPrefix.Length == 0
                    ? shownNumber.ToString(CultureInfo.InvariantCulture)
                    : string.Create(CultureInfo.InvariantCulture, $"{numberPrefix}{shownNumber}");
                textStale = false;
            }
            return text;
        }
        set
        {
            text = value ?? "";
            showsNumber = false;
            textStale = false;
        }
    }

    /// <summary>Height of a line in the units of the object's space (world units on a scene object), before scale; never negative.</summary>
    public float FontSize
    {
        get => fontSize;
        set => fontSize = value > 0f ? value : 0f;
    }

    public Color Color { get; set; } = Color.White;

    /// <summary>Where the lines sit across the label, in reading order: a right-to-left label starts at its right edge.</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.Centre;

    /// <summary>Where the block of lines sits down the label's rectangle (about its object for a label in the world).</summary>
    public TextVerticalAlignment VerticalAlignment { get; set; } = TextVerticalAlignment.Middle;

    /// <summary>The text runs right to left (Persian, Arabic); the backend shapes and orders it so, and mirrors the alignment.</summary>
    public bool RightToLeft { get; set; }

    /// <summary>Set in the font's bold face (what must stand out: numbers to read at a glance, titles); the regular face when the font has none.</summary>
    public bool Bold { get; set; }

    protected internal override void OnCreate() =>
        built ??= new BuiltSettings(text, showsNumber, textStale, numberPrefix, shownNumber, fontSize, Color, Alignment, VerticalAlignment, RightToLeft, Bold);

    protected internal override void OnReuse()
    {
        if (built is not { } settings)
            return;
        text = settings.Text;
        showsNumber = settings.ShowsNumber;
        textStale = settings.TextStale;
        numberPrefix = settings.NumberPrefix;
        shownNumber = settings.ShownNumber;
        fontSize = settings.FontSize;
        Color = settings.Color;
        Alignment = settings.Alignment;
        VerticalAlignment = settings.VerticalAlignment;
        RightToLeft = settings.RightToLeft;
        Bold = settings.Bold;
    }

    /// <summary>Drawn only while the component is enabled on an active object in a loaded scene.</summary>
    public bool Visible => IsActiveAndEnabled;

    /// <summary>Shows the number in decimal digits; the same number again costs nothing.</summary>
    public void SetNumber(int number) => SetNumber("", number);

    /// <summary>
    /// Shows <paramref name="prefix"/> followed by the number in decimal digits; the same prefix (the same string)
    /// and number again cost nothing, and the text is built only when it is read.
    /// </summary>
    public void SetNumber(string prefix, int number)
    {
        prefix ??= "";
        if (showsNumber && shownNumber == number && ReferenceEquals(numberPrefix, prefix))
            return;
        numberPrefix = prefix;
        shownNumber = number;
        showsNumber = true;
        textStale = true;
    }

    /// <summary>
    /// The prefix and number given to <see cref="SetNumber(string, int)"/>, while the label shows a number and not a
    /// text set since: a display split over two labels reads them back without parsing.
    /// </summary>
    public bool TryGetNumber(out string prefix, out int number)
    {
        prefix = numberPrefix;
        number = shownNumber;
        return showsNumber;
    }

    UIDrawKind IUIGraphic.DrawKind => UIDrawKind.Text;
}
