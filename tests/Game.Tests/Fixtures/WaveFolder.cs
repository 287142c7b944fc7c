namespace Ostravel.Game.Tests.Fixtures;

/// <summary>A folder of one wave file beside the tests, written once a run, for a match that rides it alone.</summary>
internal static class WaveFolder
{
    public static Lazy<string> Of(string name, string wave) => new(() =>
    {
        var path = Path.Combine(AppContext.BaseDirectory, name);
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "Wave 1.json"), wave);
        return path;
    });
}
