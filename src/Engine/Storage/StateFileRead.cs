namespace Ostravel.Engine;

/// <summary>What came of reading one of the game's small files.</summary>
public enum StateFileRead
{
    /// <summary>Read and parsed.</summary>
    Loaded,

    /// <summary>No such file: a first start.</summary>
    Missing,

    /// <summary>Damaged, logged and set aside.</summary>
    Damaged,

    /// <summary>There but not to be read now (held by another process, refused); left where it is.</summary>
    Unreadable,

    /// <summary>A pipe, a device or a directory where the file should be: nothing in it to keep.</summary>
    NotAFile,
}
