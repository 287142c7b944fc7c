namespace Ostravel.Content;

/// <summary>
/// The limits of a person at the game, for the self-playing player that stands in for one: what it acts on is
/// <see cref="LeastLag"/>..<see cref="MostLag"/> seconds old, its hand moves the pointer at most
/// <see cref="HandSpeed"/> world units a second and lands off its mark by about <see cref="PlacingError"/>, each
/// aim leaves off its line by about <see cref="AimError"/> degrees after a pause to think, and a guide is read
/// for a while before it is tapped. A falling ball is carried on from where it was seen for <see cref="Foresight"/>
/// of the lag: a person foresees some of the motion they have not seen yet, not all. <see cref="FollowsOnly"/> keeps the
/// platform under the ball where it was seen instead of where it will land, as a plain script does. Errors are normal draws with the given standard deviation.
/// </summary>
public sealed record PlayerModel(
    string Name,
    float LeastLag,
    float MostLag,
    float HandSpeed,
    float PlacingError,
    float LandingErrorPerSecond,
    float AimError,
    float LeastAimPause,
    float MostAimPause,
    float LeastReading,
    float MostReading,
    float MostMeetingOffset,
    float Foresight = 0.5f,
    bool FollowsOnly = false,
    float FirstLaunchWait = 0f)
{
    /// <summary>A player on a first few evenings: about a fifth of a second behind, a quick hand, a fair aim.</summary>
    public static readonly PlayerModel Person = new("person", LeastLag: 0.2f, MostLag: 0.25f, HandSpeed: 12f, PlacingError: 0.12f,
        LandingErrorPerSecond: 0.25f, AimError: 6f, LeastAimPause: 0.6f, MostAimPause: 1.5f, LeastReading: 1f, MostReading: 2f,
        MostMeetingOffset: 0.5f);

    /// <summary>A first start: slower to see and to move, rougher in aim, longer over every guide.</summary>
    public static readonly PlayerModel Novice = new("novice", LeastLag: 0.35f, MostLag: 0.35f, HandSpeed: 7f, PlacingError: 0.2f,
        LandingErrorPerSecond: 0.4f, AimError: 12f, LeastAimPause: 1f, MostAimPause: 2.5f, LeastReading: 1.5f, MostReading: 2.5f,
        MostMeetingOffset: 0.3f);

    /// <summary>
    /// A script that keeps the platform under where the ball was a fifth of a second ago, at once and exactly, and
    /// aims as a person does: the measure a person's model is checked against, not a person.
    /// </summary>
    public static readonly PlayerModel LaggingScript = Person with
    {
        Name = "lagging script", LeastLag = 0.2f, MostLag = 0.2f, HandSpeed = 1000f, PlacingError = 0f, LandingErrorPerSecond = 0f,
        Foresight = 0f, FollowsOnly = true,
    };

    /// <summary>A script that meets every ball where it lands, at once and exactly, and aims as a person does.</summary>
    public static readonly PlayerModel InstantScript = Person with
    {
        Name = "instant script", LeastLag = 0f, MostLag = 0f, HandSpeed = 1000f, PlacingError = 0f, LandingErrorPerSecond = 0f, Foresight = 1f,
    };

    /// <summary>The models a player can be named by (<c>--player NAME</c>); the built-in player is "demo".</summary>
    public static PlayerModel? Named(string name) => name switch
    {
        "person" => Person,
        "novice" => Novice,
        "lagging-script" => LaggingScript,
        "instant-script" => InstantScript,
        _ => null,
    };

    /// <summary>The name a model is known by (<see cref="Named"/>), the first launch's wait aside.</summary>
    public static string NameOf(PlayerModel model) => model.Name.Replace(' ', '-');

    /// <summary>The same person, who lets the first ball rest this long before the first launch.</summary>
    public PlayerModel WaitingFirst(float seconds) => this with { FirstLaunchWait = seconds };
}
