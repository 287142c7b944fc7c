namespace Ostravel.Engine;

/// <summary>
/// Opacity and input switches for a whole UI subtree, such as a menu tab. Groups combine down the tree: the
/// effective opacity is the product of every group's opacity from here up to the root, and the subtree is
/// interactable, or blocks input, only while every group up the tree allows it. A disabled group has no effect.
/// </summary>
/// <remarks>
/// <see cref="BlocksInput"/> decides whether touches can land on the subtree's rectangles at all (taps and drags
/// go to whatever is under them otherwise); <see cref="Interactable"/> only switches buttons and sliders off,
/// so a tap handler of any other kind still hears taps on a group that is not interactable.
/// </remarks>
public sealed class PanelGroup : Component
{
    private float opacity = 1f;

    /// <summary>0 (invisible) to 1 (opaque); values outside are clamped, so a fade that overshoots lands on the end.</summary>
    public float Opacity
    {
        get => opacity;
        set => opacity = Color.Unit(value);
    }

    private float opacityFloor;

    /// <summary>
    /// While the group blocks input, its opacity is drawn over the range from this (at <see cref="Opacity"/> 0) to 1,
    /// so a control that takes taps never fades out of sight; 0, the default, draws the opacity as it is. The
    /// opacity itself, as set and read, is unchanged.
    /// </summary>
    public float OpacityFloor
    {
        get => opacityFloor;
        set => opacityFloor = Color.Unit(value);
    }

    /// <summary>The opacity the group draws its subtree with: <see cref="Opacity"/>, raised by <see cref="OpacityFloor"/> while it blocks input.</summary>
    public float DrawnOpacity => BlocksInput && opacityFloor > 0f ? opacityFloor + (1f - opacityFloor) * opacity : opacity;

    /// <summary>Whether buttons and sliders in the subtree respond.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Whether the subtree's rectangles catch touches.</summary>
    public bool BlocksInput { get; set; } = true;

    /// <summary>The product of the drawn opacities (<see cref="DrawnOpacity"/>) of every enabled group on this object and above.</summary>
    public float EffectiveOpacity => OpacityAt(SceneObject);

    /// <summary>True while this and every enabled group above is interactable.</summary>
    public bool EffectiveInteractable => InteractableAt(SceneObject);

    /// <summary>True while this and every enabled group above blocks input.</summary>
    public bool EffectiveBlocksInput => BlocksInputAt(SceneObject);

    /// <summary>The product of the opacities of the enabled groups on the object and its parents (1 with none).</summary>
    public static float OpacityAt(SceneObject sceneObject)
    {
        var state = GroupState.Open;
        Accumulate(sceneObject, ref state);
        return state.Opacity;
    }

    /// <summary>False when a group on the object or a parent is not interactable.</summary>
    public static bool InteractableAt(SceneObject sceneObject)
    {
        var state = GroupState.Open;
        Accumulate(sceneObject, ref state);
        return state.Interactable;
    }

    /// <summary>False when a group on the object or a parent lets touches through.</summary>
    public static bool BlocksInputAt(SceneObject sceneObject)
    {
        var state = GroupState.Open;
        Accumulate(sceneObject, ref state);
        return state.BlocksInput;
    }

    /// <summary>Folds the groups of an object and all its parents into the state.</summary>
    internal static void Accumulate(SceneObject sceneObject, ref GroupState state)
    {
        for (var transform = sceneObject.Transform; transform != null; transform = transform.Parent)
            state.Apply(transform.SceneObject);
    }
}
