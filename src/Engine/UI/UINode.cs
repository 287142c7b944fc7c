namespace Ostravel.Engine;

/// <summary>
/// What one UI object says about itself, read in one pass over its components: its rectangle, what its own panel
/// groups add, whether it starts a canvas of its own, its button tint, its animation look and whether it catches
/// touches. Drawing and hit testing both walk the tree through it.
/// </summary>
internal struct UINode
{
    /// <summary>Its own rectangle in the parent's, or the parent's when it has none.</summary>
    public CanvasRect Rect;

    /// <summary>The object's own enabled panel groups, folded together.</summary>
    public GroupState Groups;

    /// <summary>An enabled canvas below the layer's root: the subtree is drawn and tested in its own sort order.</summary>
    public bool OwnCanvas;

    public bool Tinted;

    public Color Tint;

    /// <summary>What its enabled animation controllers left this frame; drawing applies it, hit testing does not.</summary>
    public AnimationLook Look;

    /// <summary>An enabled raycast target that is on.</summary>
    public bool CatchesTouches;

    /// <summary>Reads the object; false when it is inactive, destroyed or not in a loaded scene.</summary>
    public static bool Read(SceneObject sceneObject, in CanvasRect parentRect, bool layerRoot, out UINode node)
    {
        node = new UINode { Rect = parentRect, Groups = GroupState.Open, Tint = Color.White, Look = AnimationLook.Identity };
        if (!sceneObject.ActiveInHierarchy || sceneObject.IsDestroyed || !sceneObject.IsLive)
            return false;
        var components = sceneObject.ComponentList;
        var haveRect = false;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.Destroyed)
                continue;
            switch (component)
            {
                case UIRect own when !haveRect:
                    node.Rect = own.Compute(parentRect);
                    haveRect = true;
                    break;
                case PanelGroup group when group.Enabled:
                    node.Groups.Apply(group);
                    break;
                case UICanvas when !layerRoot && component.IsActiveAndEnabled:
                    node.OwnCanvas = true;
                    break;
                case Button button when button.IsActiveAndEnabled:
                    node.Tint = button.CurrentTint;
                    node.Tinted = true;
                    break;
                case AnimationController animator when animator.IsActiveAndEnabled:
                    node.Look = node.Look.Then(animator.Look);
                    break;
            }
            if (component is IRaycastTarget target && target.RaycastTarget && component.IsActiveAndEnabled)
                node.CatchesTouches = true;
        }
        return true;
    }
}
