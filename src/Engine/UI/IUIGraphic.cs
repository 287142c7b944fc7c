namespace Ostravel.Engine;

/// <summary>
/// A component the backend draws in its object's rectangle. Enabled graphics on active, visible objects enter the
/// draw list (<see cref="UIEventSystem.BuildDrawList"/>) in hierarchy order.
/// </summary>
public interface IUIGraphic
{
    /// <summary>What the backend draws: the kind tells it what else to read from the component.</summary>
    UIDrawKind DrawKind { get; }

    /// <summary>The graphic's own colour, before tints and panel-group opacity.</summary>
    Color Color { get; }
}
