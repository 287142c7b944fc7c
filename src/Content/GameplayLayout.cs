using System.Numerics;
using Ostravel.Engine;
using Ostravel.Movement;

namespace Ostravel.Content;

/// <summary>
/// Where things are on the playfield, in world units. The camera (orthographic size 5, at the origin) shows
/// y −5..5 and x −2.8125..2.8125, below the HUD's band.
/// </summary>
public static class GameplayLayout
{
    public const float CameraSize = 5f;

    /// <summary>
    /// Where the camera draws: the letterboxed view below the HUD's band, as wide as keeps the field's 9:16, centred.
    /// The world keeps every distance; it is only drawn a little smaller, so no block, pickup or ball passes under
    /// the score, the reserve strip or the pause button.
    /// </summary>
    public static Vector4 CameraViewport
    {
        get
        {
            var band = Screens.ScreenStyle.HudBandHeight / UICanvas.ReferenceHeight;
            var share = 1f - band;
            return new Vector4((1f - share) / 2f, band, share, share);
        }
    }

    public const float HalfViewHeight = 5f;
    public const float HalfViewWidth = 2.8125f;
    public const float WallThickness = 0.5f;

    public const float PlatformY = -4.4f;
    public const float PlatformHeight = 0.2f;
    public const float DefaultPlatformWidth = 1.6f;
    public const float DefaultPlatformWingWidth = 0.8f;
    public const float LongPlatformWidth = 2.6f;
    public const float LongPlatformWingWidth = 1.3f;

    /// <summary>
    /// A platform's end stops this far short of a side wall: a ball (0.3 across) and the two bodies' contact skins
    /// fit between them. The platform jumps to the finger in one step and meets a ball beside it at up to 100 units a
    /// second; flush against the wall it pressed such a ball where it did not fit, and the solver pushed it out
    /// through the wall. Only a ball falling within 0.05 of a wall's face slips past the end.
    /// </summary>
    public const float PlatformWallGap = 0.35f;

    /// <summary>How far a platform of this width may move from the middle either way.</summary>
    public static float PlatformReach(float width) => HalfViewWidth - width / 2f - PlatformWallGap;

    /// <summary>The platform follows a finger that has been below this height.</summary>
    public const float TouchBandTop = -3f;

    public const float BallRadius = 0.15f;

    /// <summary>
    /// A press this close to a resting ball grabs it: the ball's drawn size and a fingertip. The disc ends above
    /// the platform, so a press on the platform always slides it and never aims.
    /// </summary>
    public const float BallTouchRadius = 0.4f;

    /// <summary>
    /// Where a resting ball waits: high enough above the platform that its touch disc clears it, low enough that
    /// a pull straight down leaves the disc well inside the view.
    /// </summary>
    public const float BallRestY = -3.85f;

    /// <summary>
    /// A resting ball keeps this close to the middle, clear of the pins however they swing, and rests off the
    /// platform's centre when the platform is near a wall.
    /// </summary>
    public const float BallFollowRadius = 1.6f;

    /// <summary>
    /// Sideways launch speed per unit of pull: the flattest shot needs a pull of 1 to the side, which fits between a
    /// resting ball and the wall even at the ends of its range.
    /// </summary>
    public const float LaunchTouchSensitivity = 8f;
    public const float BallXBaseSpeed = 4f;
    public const float BallYBaseSpeed = 6f;

    public const float BlockSize = 1f;
    public const float BlockSpeed = 0.25f;
    public const float RowY = 4.5f;

    public const float RedLineY = -3.2f;
    public const float RedLineThickness = 0.1f;

    /// <summary>Centre of the dead zone, y −6..−5.2: thicker than a ball's travel in one step (0.2 at most).</summary>
    public const float DeadZoneY = -5.6f;
    public const float DeadZoneHeight = 0.8f;

    public const float PinLength = 0.9f;
    public const float PinThickness = 0.1f;
    public const float PinPivotX = 2.75f;
    public const float PinPivotY = -3.4f;

    public const float PickupRadius = 0.25f;

    /// <summary>The wave spawner's columns, one block wide each.</summary>
    public static float[] Columns => [-2f, -1f, 0f, 1f, 2f];

    /// <summary>Resting balls (the first one, reserve balls) may be launched up and to either side.</summary>
    public static BallLaunchTypes[] RestingLaunchTypes => [BallLaunchTypes.upLeft, BallLaunchTypes.upRight];

    /// <summary>Balls a pickup releases may leave in any diagonal.</summary>
    public static BallLaunchTypes[] ReleasedLaunchTypes =>
        [BallLaunchTypes.upLeft, BallLaunchTypes.upRight, BallLaunchTypes.downLeft, BallLaunchTypes.downRight];
}
