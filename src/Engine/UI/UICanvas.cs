using System.Numerics;

namespace Ostravel.Engine;

/// <summary>
/// The root of a UI tree: a portrait reference canvas of 1080 × 1920 units, scaled to fit the letterboxed
/// viewport, so the canvas and the playfield line up (192 canvas units to one world unit with the camera's
/// default size of 5). Canvases with a higher <see cref="SortOrder"/> draw over lower ones and take touches first;
/// at equal orders the one enabled later is on top. A canvas inside another canvas's tree is a layer of its own
/// in that order, while its layout still follows its parents.
/// </summary>
public sealed class UICanvas : Component
{
    public const float ReferenceWidth = 1080f;

    public const float ReferenceHeight = 1920f;

    public static Vector2 ReferenceSize => new(ReferenceWidth, ReferenceHeight);

    /// <summary>The whole canvas in canvas units.</summary>
    public static CanvasRect ReferenceRect => new(0f, 0f, ReferenceWidth, ReferenceHeight);

    /// <summary>Higher orders draw over lower ones and take touches first.</summary>
    public int SortOrder { get; set; }

    /// <summary>When the canvas was last enabled, which breaks ties between equal sort orders.</summary>
    internal long RegistrationIndex { get; set; }

    public Vector2 ScreenToCanvas(Vector2 screen) => Runtime.UI.ScreenToCanvas(screen);

    public Vector2 CanvasToScreen(Vector2 canvas) => Runtime.UI.CanvasToScreen(canvas);

    /// <summary>The world point under a canvas point, through the main camera.</summary>
    public Vector2 CanvasToWorld(Vector2 canvas) => Runtime.UI.CanvasToWorld(canvas);

    /// <summary>The canvas point over a world point, through the main camera, for overlays that point at the playfield.</summary>
    public Vector2 WorldToCanvas(Vector2 world) => Runtime.UI.WorldToCanvas(world);

    protected internal override void OnEnable() => Runtime.UI.Register(this);

    protected internal override void OnDisable() => Runtime.UI.Unregister(this);
}
