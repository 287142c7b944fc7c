namespace Ostravel.Engine;

/// <summary>What the panel groups down to one object add up to.</summary>
internal struct GroupState
{
    public float Opacity;
    public bool Interactable;
    public bool BlocksInput;

    public static GroupState Open => new() { Opacity = 1f, Interactable = true, BlocksInput = true };

    /// <summary>Folds in the enabled groups of one object.</summary>
    public void Apply(SceneObject sceneObject)
    {
        var components = sceneObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is PanelGroup group && group.Enabled && !group.Destroyed)
                Apply(group);
        }
    }

    public void Apply(PanelGroup group)
    {
        Opacity *= group.DrawnOpacity;
        Interactable &= group.Interactable;
        BlocksInput &= group.BlocksInput;
    }
}
