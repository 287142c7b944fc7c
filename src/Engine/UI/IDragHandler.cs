namespace Ostravel.Engine;

/// <summary>Hears each movement of a drag it owns, wherever the touch is by then.</summary>
public interface IDragHandler
{
    void OnDrag(UIPointer pointer);
}
