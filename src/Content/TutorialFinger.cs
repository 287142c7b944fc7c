using System.Numerics;
using Ostravel.Engine;

namespace Ostravel.Content;

/// <summary>
/// The hand drawn into the tutorial's clips: a right hand seen from its back, index finger out and pointing up and
/// to the left, the rest of it reaching down to the right as a player's hand does over a phone. Pressed, a pale
/// disc marks the touch under the fingertip; lifted, the hand rises a little off the glass (drawn a little up and
/// larger, without the disc), and a tap leaves a ripple as the finger comes up. It is made of sprites on the
/// recording scene, so the clips record it like everything else they show.
/// </summary>
/// <remarks>
/// A clip's picture leaves out a shape whose middle lies below it, and a hand pressing low on the field reaches out of
/// the picture: a part that would reach past the bottom edge is cut short at the edge (from its far end, along its
/// length), so what shows of it stays the same and nothing pops in or out as the finger moves. The tutorial hides
/// the little that still lies past the picture's edges.
/// </remarks>
public sealed class TutorialFinger
{
    public static readonly Color SkinColor = Color.FromHex("#F6D2B2");
    public static readonly Color NailColor = Color.FromHex("#FCEDE2");
    public static readonly Color OutlineColor = Color.FromHex("#3A2A22");
    /// <summary>The disc under a pressed fingertip.</summary>
    public static readonly Color TouchColor = new(1f, 1f, 1f, 0.4f);

    /// <summary>The touch disc's diameter, world units; a ripple grows it to twice that as it fades.</summary>
    public const float TouchSize = 0.6f;

    /// <summary>How far the finger leans from upright, degrees: the hand comes from the lower right.</summary>
    public const float Lean = 25f;

    /// <summary>How far the drawn fingertip of a lifted finger is from the point it hovers over, and how much larger the hand is.</summary>
    public static readonly Vector2 LiftOffset = new(0.08f, 0.1f);
    private const float LiftScale = 1.06f;

    /// <summary>The hand's size: one is a finger a little wider than a ball.</summary>
    private const float HandScale = 1.25f;

    private const int RippleFrames = 6;
    private const float Outline = 0.06f;
    private const int OrderTouch = 90;
    private const int OrderOutline = 91;
    private const int OrderSkin = 92;
    private const int OrderNail = 93;

    // The picture's bottom edge, world units; a cut part ends just past it.
    private const float Edge = -GameplayLayout.HalfViewHeight;
    private const float CutPast = 0.03f;

    private sealed class Part
    {
        public required SpriteRenderer Sprite;
        public required Vector2 At;
        public required Vector2 Size;
        public required float Turn;
    }

    private readonly SceneObject hand;
    private readonly SceneObject touch;
    private readonly SpriteRenderer touchSprite;
    private readonly List<Part> parts = new();
    private int rippleAge = -1;

    public TutorialFinger(Scene scene)
    {
        touch = scene.CreateObject("Tutorial Touch");
        touchSprite = touch.AddComponent<SpriteRenderer>();
        touchSprite.Shape = SpriteShape.Circle;
        touchSprite.Size = new Vector2(TouchSize);
        touchSprite.Color = TouchColor;
        touchSprite.SortingOrder = OrderTouch;

        hand = scene.CreateObject("Tutorial Hand");
        hand.Transform.LocalRotation = Lean;
        // In the hand's own frame: x across the back of the hand (its thumb on the left), y along the finger to its
        // tip at the origin. Every outline is drawn under every fill, so the parts read as one shape.
        Add("Palm", SpriteShape.RoundedBox, new Vector2(0.16f, -1.28f), new Vector2(0.8f, 0.9f));
        Add("Folded Fingers", SpriteShape.RoundedBox, new Vector2(0.36f, -0.92f), new Vector2(0.42f, 0.3f));
        Add("Thumb", SpriteShape.RoundedBox, new Vector2(-0.34f, -1.1f), new Vector2(0.24f, 0.56f), 28f);
        Add("Finger", SpriteShape.RoundedBox, new Vector2(0f, -0.5f), new Vector2(0.3f, 0.7f));
        Add("Fingertip", SpriteShape.Circle, new Vector2(0f, -0.16f), new Vector2(0.3f));
        Add("Nail", SpriteShape.RoundedBox, new Vector2(0f, -0.24f), new Vector2(0.17f, 0.2f), nail: true);
        Hide();
    }

    /// <summary>The fingertip down on the glass at a world point.</summary>
    public void Press(Vector2 at)
    {
        Place(at, 1f);
        rippleAge = -1;
        touch.SetActive(true);
        touch.Transform.LocalPosition = new Vector3(at, 0f);
        touch.Transform.LocalScale = Vector3.One;
        touchSprite.Color = TouchColor;
    }

    /// <summary>The finger just off the glass over a world point.</summary>
    public void Hover(Vector2 at)
    {
        Place(at + LiftOffset, LiftScale);
        if (rippleAge < 0)
            touch.SetActive(false);
    }

    /// <summary>The finger comes up where it pressed, leaving a ripple.</summary>
    public void Lift()
    {
        var at = touch.Transform.LocalPosition;
        rippleAge = 0;
        Hover(new Vector2(at.X, at.Y));
        ShowRipple();
    }

    public void Hide()
    {
        hand.SetActive(false);
        touch.SetActive(false);
        rippleAge = -1;
    }

    /// <summary>One frame on: a ripple grows and fades.</summary>
    public void Advance()
    {
        if (rippleAge < 0)
            return;
        rippleAge++;
        if (rippleAge >= RippleFrames)
        {
            rippleAge = -1;
            touch.SetActive(false);
            return;
        }
        ShowRipple();
    }

    private void ShowRipple()
    {
        // Already under way on the frame the finger comes up.
        var t = (rippleAge + 1) / (float)(RippleFrames + 1);
        touch.SetActive(true);
        touch.Transform.LocalScale = new Vector3(1f + t, 1f + t, 1f);
        touchSprite.Color = TouchColor.WithAlpha(TouchColor.A * (1f - t));
    }

    private void Place(Vector2 tip, float scale)
    {
        scale *= HandScale;
        hand.SetActive(true);
        hand.Transform.LocalPosition = new Vector3(tip, 0f);
        hand.Transform.LocalScale = new Vector3(scale, scale, 1f);
        foreach (var part in parts)
            Fit(part, tip, scale);
    }

    // Puts the part in its place, cut short at the picture's bottom edge when it would reach past it.
    private void Fit(Part part, Vector2 tip, float scale)
    {
        var sprite = part.Sprite;
        var transform = sprite.Transform;
        transform.LocalPosition = new Vector3(part.At, 0f);
        sprite.Size = part.Size;
        sprite.SceneObject.SetActive(true);
        if (sprite.Shape == SpriteShape.Circle)
            return;
        // Along the part's length in the world, its near (upper) end and how far down its far end reaches.
        var (sin, cos) = MathF.SinCos((Lean + part.Turn) * MathF.PI / 180f);
        var up = new Vector2(-sin, cos);
        var centre = tip + Rotate(part.At * scale, Lean);
        var half = part.Size.Y * scale / 2f;
        var top = centre + up * half;
        var bottom = centre - up * half;
        if (bottom.Y >= Edge)
            return;
        // The cut end is slanted as the part leans: its higher corner goes past the edge too.
        var past = CutPast + part.Size.X * scale / 2f * MathF.Abs(sin);
        if (top.Y < Edge + past)
        {
            sprite.SceneObject.SetActive(false);
            return;
        }
        var length = (top.Y - (Edge - past)) / up.Y;
        var cutCentre = top - up * (length / 2f);
        transform.LocalPosition = new Vector3(Rotate((cutCentre - tip) / scale, -Lean), 0f);
        sprite.Size = new Vector2(part.Size.X, length / scale);
    }

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    private void Add(string name, SpriteShape shape, Vector2 at, Vector2 size, float turn = 0f, bool nail = false)
    {
        if (!nail)
            parts.Add(Sprite(name + " Outline", shape, at, size + new Vector2(2f * Outline), turn, OutlineColor, OrderOutline));
        parts.Add(Sprite(name, shape, at, size, turn, nail ? NailColor : SkinColor, nail ? OrderNail : OrderSkin));
    }

    private Part Sprite(string name, SpriteShape shape, Vector2 at, Vector2 size, float turn, Color color, int order)
    {
        var part = hand.CreateChild(name);
        part.Transform.LocalPosition = new Vector3(at, 0f);
        part.Transform.LocalRotation = turn;
        var sprite = part.AddComponent<SpriteRenderer>();
        sprite.Shape = shape;
        sprite.Size = size;
        sprite.Color = color;
        sprite.SortingOrder = order;
        return new Part { Sprite = sprite, At = at, Size = size, Turn = turn };
    }
}
