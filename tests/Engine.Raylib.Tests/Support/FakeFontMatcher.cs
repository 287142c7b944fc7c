namespace Ostravel.Engine.Raylib.Tests.Support;

/// <summary>A font matcher with set answers per pattern; patterns without one fail with "no answer". Records what was asked.</summary>
public sealed class FakeFontMatcher : IFontMatcher
{
    private readonly Dictionary<string, FontMatch> answers = [];

    public List<string> Asked { get; } = [];

    public FakeFontMatcher Answer(string pattern, string path, string family, int faceIndex = 0)
    {
        answers[pattern] = new FontMatch(path, faceIndex, family);
        return this;
    }

    public bool TryMatch(string pattern, out FontMatch match, out string failure)
    {
        Asked.Add(pattern);
        if (answers.TryGetValue(pattern, out match))
        {
            failure = "";
            return true;
        }
        failure = "no answer";
        return false;
    }
}
