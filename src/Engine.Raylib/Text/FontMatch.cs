namespace Ostravel.Engine.Raylib;

/// <summary>What the system's font matcher answered for a pattern: the file, the face inside it, and the family names.</summary>
public readonly record struct FontMatch(string Path, int FaceIndex, string Family);
