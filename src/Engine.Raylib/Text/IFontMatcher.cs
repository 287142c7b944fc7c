namespace Ostravel.Engine.Raylib;

/// <summary>
/// Asks the system for the font that best fits a fontconfig pattern ("Vazirmatn", ":lang=fa"). The real one
/// is <see cref="FontConfigMatcher"/>; tests give answers of their own.
/// </summary>
public interface IFontMatcher
{
    /// <summary>The best match, or false with a reason (the matcher is missing, failed, or answered nothing).</summary>
    bool TryMatch(string pattern, out FontMatch match, out string failure);
}
