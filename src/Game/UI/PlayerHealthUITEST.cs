using System.Numerics;
using Ostravel.Core;
using Ostravel.Engine;

/// <summary>
/// The reserve balls as a strip of icons, one per ball: icons fade out as balls are used and back in as balls
/// are added. The icons are made from a template at start, whatever the scene placed under the strip; each copy
/// sits one icon width and the gap right of the one before and starts visible when it stands for a ball of the base reserve.
/// </summary>
public sealed class PlayerHealthUITEST : Component
{
    public int maxReserveBallImages;
    /// <summary>Space between neighbouring icons, so that they read as separate balls.</summary>
    public float iconGap;
    public GameStatus gameStatus = null!;
    /// <summary>The icon: a template whose root has a <see cref="ReserveBallUI"/>, an <see cref="Image"/> and a <see cref="UIRect"/>.</summary>
    public Template reserveBallUI = null!;

    private int previousHealthPoints;
    private int currentHealthPoints;
    private readonly List<ReserveBallUI> reserveBallUIs = new();

    public IReadOnlyList<ReserveBallUI> ReserveBallUIs => reserveBallUIs;

    protected override void OnFirstFrame()
    {
        var transform = SceneObject.Transform;
        for (var i = transform.ChildCount - 1; i >= 0; i--)
            Destroy(transform.GetChild(i).SceneObject);
        previousHealthPoints = currentHealthPoints = gameStatus.BaseAmountOfReserveBalls;
        for (var i = 0; i < maxReserveBallImages; i++)
        {
            var icon = Runtime.Instantiate(reserveBallUI, Vector3.Zero, transform);
            PlaceIcon(icon, i, i < previousHealthPoints);
            reserveBallUIs.Add(icon.GetComponent<ReserveBallUI>()!);
        }
    }

    protected override void OnLateFrame()
    {
        var current = gameStatus.CurrentAmountOfReserveBalls;
        currentHealthPoints = current;
        var previous = previousHealthPoints;
        if (current == previous)
            return;
        // Counts beyond the strip's ends have no icons of their own.
        if (current < previous)
        {
            for (var i = reserveBallUIs.Count - 1; i >= Math.Max(current, 0); i--)
                reserveBallUIs[i].FadeOut();
        }
        else
        {
            for (var i = Math.Max(previous, 0); i < Math.Min(current, reserveBallUIs.Count); i++)
                reserveBallUIs[i].FadeIn();
        }
        previousHealthPoints = current;
    }

    private void PlaceIcon(SceneObject icon, int index, bool visible)
    {
        var rect = icon.GetComponent<UIRect>();
        if (rect != null)
            rect.AnchoredPosition += new Vector2(index * (rect.Size.X + iconGap), 0f);
        var image = icon.GetComponent<Image>();
        if (image != null)
            image.Color = image.Color.WithAlpha(visible ? 1f : 0f);
    }
}
