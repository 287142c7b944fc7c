namespace Ostravel.App.Tests;

/// <summary>A table of cases that drive a window with real X input through xdotool: skipped, saying why, as <see cref="XInputFactAttribute"/>.</summary>
public sealed class XInputTheoryAttribute : TheoryAttribute
{
    public XInputTheoryAttribute() => Skip = XInputFactAttribute.WhyNot;
}
