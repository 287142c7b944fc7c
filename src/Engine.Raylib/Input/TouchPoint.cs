using System.Numerics;

namespace Ostravel.Engine.Raylib;

/// <summary>A finger on a touch screen as the window reports it: its id and where it is, in window pixels.</summary>
public readonly record struct TouchPoint(int Id, Vector2 Position);
