using Ostravel.Engine;

namespace Ostravel.Control.InputControl;

/// <summary>Holds the place of desktop input on the scene; it has no settings and does nothing itself.</summary>
public sealed class PCController : Component
{
}
