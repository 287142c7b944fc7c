namespace Ostravel.Engine;

/// <summary>Which of an object's components one kind of walk looks at (see <see cref="ComponentPlaces"/>).</summary>
internal interface IComponentFilter
{
    static abstract bool Takes(Component component);
}

/// <summary>
/// Where among an object's components the few that one kind of walk looks at sit (a contact's receivers, the parts
/// drawing cares about), so the walk reads those alone rather than every component of a ball or a block. Up to eight
/// places, a byte each; found again when the object gains a component (an object only ever gains them).
/// </summary>
internal struct ComponentPlaces
{
    /// <summary>More places than fit, or one too far down the list: the walk looks at every component.</summary>
    public const ulong Many = ulong.MaxValue;

    private ulong packed;
    // For how many components the places were found; the default (none, for no components) is right as it stands.
    private int foundFor;

    /// <summary>The packed places for the components as they are now: walk them with <see cref="At"/>, a byte at a time.</summary>
    public ulong Of<TFilter>(List<Component> components) where TFilter : struct, IComponentFilter
    {
        var count = components.Count;
        if (foundFor != count)
        {
            packed = Find<TFilter>(components, count);
            foundFor = count;
        }
        return packed;
    }

    /// <summary>The component index in the lowest byte of the places.</summary>
    public static int At(ulong places) => (int)(places & 0xff) - 1;

    private static ulong Find<TFilter>(List<Component> components, int count) where TFilter : struct, IComponentFilter
    {
        ulong places = 0;
        var shift = 0;
        for (var i = 0; i < count; i++)
        {
            if (!TFilter.Takes(components[i]))
                continue;
            if (shift == 64 || i >= byte.MaxValue - 1)
                return Many;
            // Each place is stored one up, so a zero byte ends the list.
            places |= (ulong)(i + 1) << shift;
            shift += 8;
        }
        return places;
    }
}
