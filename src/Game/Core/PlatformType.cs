namespace Ostravel.Core;

/// <summary>Which of the two platforms is in play. Stored as a 32-bit integer, also in the save file.</summary>
public enum PlatformType
{
    /// <summary>The normal platform.</summary>
    Default = 0,

    /// <summary>The long platform of the perk.</summary>
    Long = 1,
}
