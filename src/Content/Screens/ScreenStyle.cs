using System.Numerics;
using Ostravel.Engine;

namespace Ostravel.Content.Screens;

/// <summary>
/// The look of every screen in one place: the palette by role, the button kinds, text sizes, spacing and the
/// durations of motion. Screens take their values from here, so that the game reads as one thing.
/// </summary>
public static class ScreenStyle
{
    // ---- palette by role ----
    /// <summary>Text and icons on anything dark.</summary>
    public static readonly Color Ink = Color.White;
    /// <summary>Text that explains rather than asks: notes, the numbers' titles.</summary>
    public static readonly Color QuietInk = Color.FromHex("#B8BED0");
    /// <summary>What a tab lays over the field: dark enough to read on, and it keeps touches off the game.</summary>
    public static readonly Color Veil = new(0.05f, 0.06f, 0.1f, 0.88f);
    /// <summary>What a tab opened over another lays down: the same dark, opaque, so the tab under it does not show through.</summary>
    public static readonly Color Backdrop = new(0.05f, 0.06f, 0.1f, 1f);
    /// <summary>
    /// A panel on a tab (the tutorial's pages, the inside of the countdown ring): dark enough that the buttons on
    /// it stand out from it as they do from the field.
    /// </summary>
    public static readonly Color Card = Color.FromHex("#1B1F2E");
    /// <summary>The playfield's own dark navy, behind the tutorial's clips.</summary>
    public static readonly Color PlayfieldBackground = new(0.07f, 0.08f, 0.12f);
    /// <summary>
    /// The primary action and whatever is on (the slider's fill, the current page's dot). Deep enough that white
    /// captions read on it (5.0:1), light enough that its edge stands out from the field (3.7:1) and a card (3.3:1).
    /// </summary>
    public static readonly Color Accent = Color.FromHex("#2F6FC4");
    /// <summary>Secondary buttons, tracks and whatever is off: white reads on it (5.3:1), and it stands out from the field (3.5:1).</summary>
    public static readonly Color Quiet = Color.FromHex("#656B84");
    /// <summary>A guide's ring: stands out from the field (6:1) at every point of its blink.</summary>
    public static readonly Color GuideEdge = Color.FromHex("#9CC1F5");
    /// <summary>A guide's fill at the bottom of its blink, where it is faintest: white still reads on it (5.4:1 at its floor).</summary>
    public static readonly Color GuideDim = Color.FromHex("#142C50");
    /// <summary>The faintest a guide is drawn while it takes taps (its blink runs from here to opaque).</summary>
    public const float GuideOpacityFloor = 0.7f;
    /// <summary>Danger: destructive outlines, sound off.</summary>
    public static readonly Color Danger = Color.FromHex("#E5484D");
    /// <summary>Time running out: the revive countdown ring.</summary>
    public static readonly Color Countdown = Color.FromHex("#F2C14E");
    /// <summary>Good news that needs no tap (a reward won).</summary>
    public static readonly Color Success = Color.FromHex("#4CC38A");

    // ---- text sizes, canvas units ----
    public const float TitleText = 64f;
    public const float HeadingText = 52f;
    public const float ButtonText = 48f;
    public const float BodyText = 44f;
    public const float SmallText = 36f;
    /// <summary>The reserve-ball count beside its dots.</summary>
    public const float CounterText = 56f;

    // ---- sizes and spacing, canvas units ----
    public static readonly Vector2 ButtonSize = new(420f, 130f);
    /// <summary>A button for a long caption, such as a link's, so that it keeps to one line.</summary>
    public static readonly Vector2 WideButtonSize = new(720f, 130f);
    public static readonly Vector2 IconButtonSize = new(120f, 120f);
    public const float ButtonCorner = 36f;
    public const float CardCorner = 40f;
    public const float OutlineWidth = 6f;
    /// <summary>Space between an icon and the edge of its button.</summary>
    public const float IconInset = 30f;
    /// <summary>An icon beside a caption.</summary>
    public const float LeadingIconSize = 48f;
    /// <summary>The volume slider's thumb, and its track's height.</summary>
    public const float ThumbSize = 76f;
    public const float TrackHeight = 44f;
    /// <summary>A reserve ball's dot and the gap to the next.</summary>
    public const float ReserveDot = 30f;
    public const float ReserveGap = 14f;
    /// <summary>The canvas's horizontal middle.</summary>
    public const float CenterX = UICanvas.ReferenceWidth / 2f;
    /// <summary>Where a tab's title sits.</summary>
    public const float TitleY = 360f;
    /// <summary>The band at the top of the canvas that belongs to the HUD; a tab's content starts below it.</summary>
    public const float HudBandHeight = 220f;
    // ---- layout tokens, canvas units: every screen places its controls on these ----
    /// <summary>Room between the canvas's side edges and what sits along them (the HUD's ends, a row's ends).</summary>
    public const float Margin = 40f;
    /// <summary>The space between buttons beside or under one another.</summary>
    public const float ButtonGap = 50f;
    /// <summary>From one stacked button's centre to the next.</summary>
    public const float ButtonStep = 130f + ButtonGap;
    /// <summary>Where a question's answers or a message's button sit (their centre), under the title.</summary>
    public const float QuestionPrimaryY = 720f;
    /// <summary>Where an offer's primary button sits (perks, revive, game over), under what it offers.</summary>
    public const float OfferPrimaryY = 1150f;
    /// <summary>The top edge of an offer's note: its foot a gap above the offer's primary button.</summary>
    public const float OfferNoteTop = OfferPrimaryY - 130f / 2f - ButtonGap - 200f;
    /// <summary>Where the pause tab's primary button (resume) sits, under the best score and the sound.</summary>
    public const float MenuPrimaryY = 920f;
    /// <summary>The top edge of a list tab's first row (the settings, the credits, the saved replays).</summary>
    public const float ListTop = 495f;
    /// <summary>Where every way back, and the tutorial's way on, sits: at the foot of its tab.</summary>
    public const float BackY = 1760f;
    /// <summary>The size of a tab's title.</summary>
    public static readonly Vector2 TitleSize = new(960f, 200f);
    /// <summary>A line of text across a tab, and a taller one for a note of two lines.</summary>
    public static readonly Vector2 LineSize = new(900f, 100f);
    public static readonly Vector2 NoteSize = new(900f, 200f);

    // ---- durations, seconds ----
    /// <summary>How long a tab takes to fade in or out.</summary>
    public const float FadeSeconds = 0.25f;

    /// <summary>A button's fill for its kind; a destructive button is outlined and its fill is clear.</summary>
    public static Color FillOf(ButtonKind kind) => kind switch
    {
        ButtonKind.Primary => Accent,
        ButtonKind.Destructive => Color.Clear,
        _ => Quiet,
    };
}
