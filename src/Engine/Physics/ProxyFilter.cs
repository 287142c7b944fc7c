using nkast.Aether.Physics2D.Dynamics;

namespace Ostravel.Engine;

/// <summary>The collision filter a broad-phase proxy is grouped by (<see cref="FilteredBroadPhase"/>).</summary>
internal readonly record struct ProxyFilter(Category Categories, Category CollidesWith, short Group)
{
    // The library's fixture filter: a shared non-zero group decides by its sign, else both masks must agree.
    public bool Meets(ProxyFilter other)
    {
        if (Group == other.Group && Group != 0)
            return Group > 0;
        return (CollidesWith & other.Categories) != 0 && (Categories & other.CollidesWith) != 0;
    }
}
