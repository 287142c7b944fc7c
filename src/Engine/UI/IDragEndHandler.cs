namespace Ostravel.Engine;

/// <summary>Hears the release (or cancellation) that ends a drag it owns, even outside its rectangle.</summary>
public interface IDragEndHandler
{
    void OnEndDrag(UIPointer pointer);
}
