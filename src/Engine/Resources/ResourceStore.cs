namespace Ostravel.Engine;

/// <summary>
/// Templates the game can load by path, as a build ships its resources folder: registered once under a
/// path such as "PowerUps/Extra Ball" and found again by that path or by any folder above it. Loading a
/// folder lists its templates in path order (ordinal), whatever order they were registered in.
/// </summary>
public sealed class ResourceStore
{
    private const char Separator = '/';

    // Kept sorted by path, so loading is a walk over a contiguous run of entries.
    private readonly List<string> paths = new();
    private readonly List<Template> templates = new();

    /// <summary>How many templates the store holds.</summary>
    public int Count => paths.Count;

    /// <summary>Registers a template under a path of one or more names separated by '/'.</summary>
    /// <exception cref="ArgumentException">The path is empty, has an empty name in it, or is taken already.</exception>
    public void Add(string path, Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var normalised = Normalise(path, nameof(path), allowEmpty: false);
        var at = paths.BinarySearch(normalised, StringComparer.Ordinal);
        if (at >= 0)
            throw new ArgumentException($"The resource store already holds a template at \"{normalised}\".", nameof(path));
        at = ~at;
        paths.Insert(at, normalised);
        templates.Insert(at, template);
    }

    /// <summary>The template registered at exactly this path, or null.</summary>
    public Template? Load(string path)
    {
        var normalised = Normalise(path, nameof(path), allowEmpty: true);
        var at = paths.BinarySearch(normalised, StringComparer.Ordinal);
        return at >= 0 ? templates[at] : null;
    }

    /// <summary>Every template at <paramref name="root"/> or in a folder under it, in path order; "" lists them all.</summary>
    public List<Template> LoadAll(string root)
    {
        var results = new List<Template>();
        LoadAll(root, results);
        return results;
    }

    /// <summary>Adds every template at <paramref name="root"/> or under it to <paramref name="results"/>, in path order.</summary>
    public void LoadAll(string root, List<Template> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        var normalised = Normalise(root, nameof(root), allowEmpty: true);
        for (var i = 0; i < paths.Count; i++)
        {
            if (IsUnder(paths[i], normalised))
                results.Add(templates[i]);
        }
    }

    /// <summary>The paths held, in order.</summary>
    public IReadOnlyList<string> Paths => paths;

    private static bool IsUnder(string path, string root)
    {
        if (root.Length == 0)
            return true;
        if (!path.StartsWith(root, StringComparison.Ordinal))
            return false;
        // "PowerUps" holds "PowerUps/Extra Ball" but not "PowerUpsOld/Extra Ball".
        return path.Length == root.Length || path[root.Length] == Separator;
    }

    private static string Normalise(string path, string parameter, bool allowEmpty)
    {
        ArgumentNullException.ThrowIfNull(path, parameter);
        var trimmed = path.Trim().Trim(Separator);
        if (trimmed.Length == 0)
        {
            if (allowEmpty)
                return "";
            throw new ArgumentException("A resource path must name something.", parameter);
        }
        foreach (var name in trimmed.Split(Separator))
        {
            if (name.Trim().Length == 0)
                throw new ArgumentException($"The resource path \"{path}\" has an empty name in it.", parameter);
        }
        return trimmed;
    }
}
