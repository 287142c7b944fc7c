using System.Numerics;

namespace Ostravel.Content;

/// <summary>
/// Plays as a person would, within a <see cref="PlayerModel"/>'s limits: it acts on what the field showed a
/// fifth of a second or so ago, moves one hand (a pointer and its button) no faster than a hand moves, misjudges
/// where a falling ball lands and where it puts the platform, pauses before each aim and aims off its line, and
/// reads a guide before it taps it. It keeps the platform under the ball that lands first, meeting it off centre
/// to send it at the lowest blocks; it aims a resting ball at the lowest row's strongest block; it taps the
/// reserve and unstick guides. It knows only what it is shown (<see cref="PlayfieldSight"/>), so the same brain
/// plays inside the game's process and outside it, through real input.
/// </summary>
public sealed class PersonBrain
{
    /// <summary>Where the hand holds the platform: inside the touch band, above the screen's bottom edge.</summary>
    public const float FingerY = -4.7f;

    private const float FingerReach = GameplayLayout.HalfViewWidth - 0.6f;
    private const float TapHold = 0.07f;
    private const float OnTheSpot = 0.03f;
    private const float PullBelowBall = 0.75f;

    // The ball's launch: at most this share of its speed goes sideways.
    private const float MostSidewaysShare = 0.8f;

    // How far the default platform's centre goes to either side.
    private static readonly float PlatformReach = GameplayLayout.PlatformReach(GameplayLayout.DefaultPlatformWidth);

    private enum Plan { None, Track, Tap, Aim }

    private enum Stage { Think, Reach, Drag, Hold }

    private readonly PlayerModel model;
    private readonly Random random;
    private readonly float lag;
    private readonly Queue<PlayfieldSight> seen = new();
    private readonly Stack<PlayfieldSight> spare = new();

    private Plan plan;
    private Stage stage;
    private double stageUntil;
    private Vector2 planTarget;
    private Vector2 pull;
    private int guide;

    private double liveSince = -1.0;
    private bool launchedOnce;
    private readonly double[] guideSeenSince = [-1.0, -1.0];
    private readonly double[] guideReadFor = [0.0, 0.0];
    private readonly bool[] guideTapped = [false, false];

    // The ball being met, and the misjudgements that go with meeting it.
    private bool meeting;
    private Vector2 meetingVelocity;
    private float landingError;
    private float placingError;
    private float meetingOffset;

    public PersonBrain(PlayerModel model, int seed)
    {
        this.model = model;
        random = new Random(seed);
        lag = Between(model.LeastLag, model.MostLag);
        Hand = new Vector2(0f, FingerY);
    }

    public PlayerModel Model => model;

    /// <summary>Where the pointer is, in world units.</summary>
    public Vector2 Hand { get; private set; }

    /// <summary>The pointer's button is held.</summary>
    public bool Down { get; private set; }

    /// <summary>Balls aimed and let go so far.</summary>
    public int Launches { get; private set; }

    /// <summary>Guides tapped so far.</summary>
    public int GuideTaps { get; private set; }

    /// <summary>Takes in what the field shows now and moves the hand for the next <paramref name="deltaTime"/> seconds.</summary>
    public void Update(PlayfieldSight now, float deltaTime)
    {
        Remember(now);
        if (!now.Live)
        {
            // A tab over the field takes the pointer: let go, and start afresh once play is back.
            Down = false;
            plan = Plan.None;
            meeting = false;
            liveSince = -1.0;
            return;
        }
        if (liveSince < 0.0)
            liveSince = now.Time;
        var sight = Lagged(now.Time);
        NoteGuides(sight);
        if (plan is Plan.None or Plan.Track)
            Choose(sight, now.Time);
        switch (plan)
        {
            case Plan.Tap:
                Tap(sight, now.Time, deltaTime);
                break;
            case Plan.Aim:
                Aim(sight, now.Time, deltaTime);
                break;
            case Plan.Track:
                Track(sight, now.Time, deltaTime);
                break;
        }
    }

    private void Remember(PlayfieldSight now)
    {
        var copy = spare.Count > 0 ? spare.Pop() : new PlayfieldSight();
        now.CopyTo(copy);
        seen.Enqueue(copy);
    }

    // The newest sight at least the lag old (the oldest kept while none is yet); older ones are let go.
    private PlayfieldSight Lagged(double now)
    {
        while (seen.Count >= 2 && Second(seen).Time <= now - lag)
            spare.Push(seen.Dequeue());
        return seen.Peek();
    }

    private static PlayfieldSight Second(Queue<PlayfieldSight> queue)
    {
        using var walk = queue.GetEnumerator();
        walk.MoveNext();
        walk.MoveNext();
        return walk.Current;
    }

    private void NoteGuides(PlayfieldSight sight)
    {
        Note(0, sight.ReserveGuide, sight.Time);
        Note(1, sight.UnstuckGuide, sight.Time);
    }

    private void Note(int which, Vector2? at, double time)
    {
        if (at == null)
        {
            guideSeenSince[which] = -1.0;
            guideTapped[which] = false;
        }
        else if (guideSeenSince[which] < 0.0)
        {
            guideSeenSince[which] = time;
            guideReadFor[which] = Between(model.LeastReading, model.MostReading);
        }
    }

    private void Choose(PlayfieldSight sight, double now)
    {
        // A guide once tapped is left alone until it is seen gone: its answer takes a moment to show.
        if (sight.ReserveGuide is { } reserve && !guideTapped[0])
        {
            Begin(Plan.Tap, reserve, 0);
            return;
        }
        if (sight.UnstuckGuide is { } unstuck && !guideTapped[1] && SoonestLanding(sight, now) is not { Seconds: < 1f })
        {
            Begin(Plan.Tap, unstuck, 1);
            return;
        }
        if (FirstResting(sight) is { } resting && !AnyFlying(sight))
        {
            Begin(Plan.Aim, resting, 0);
            var wait = launchedOnce ? 0.0 : liveSince + model.FirstLaunchWait;
            stageUntil = Math.Max(now + Between(model.LeastAimPause, model.MostAimPause), wait);
            return;
        }
        plan = Plan.Track;
    }

    private void Begin(Plan next, Vector2 target, int whichGuide)
    {
        plan = next;
        stage = Stage.Think;
        planTarget = target;
        guide = whichGuide;
        meeting = false;
        Down = false;
    }

    private void Tap(PlayfieldSight sight, double now, float deltaTime)
    {
        var stillThere = guide == 0 ? sight.ReserveGuide : sight.UnstuckGuide;
        if (stage != Stage.Hold && stillThere == null)
        {
            plan = Plan.None;
            return;
        }
        if (stage == Stage.Hold)
        {
            if (now >= stageUntil)
            {
                Down = false;
                GuideTaps++;
                guideTapped[guide] = true;
                plan = Plan.None;
            }
            return;
        }
        MoveHand(planTarget, deltaTime);
        if (Vector2.Distance(Hand, planTarget) <= OnTheSpot && sight.Time >= guideSeenSince[guide] + guideReadFor[guide])
        {
            Down = true;
            stage = Stage.Hold;
            stageUntil = now + TapHold;
        }
    }

    private void Aim(PlayfieldSight sight, double now, float deltaTime)
    {
        var resting = FirstResting(sight);
        if (stage is Stage.Think or Stage.Reach && resting == null)
        {
            // Launched by a guide or gone: nothing to aim.
            plan = Plan.None;
            return;
        }
        switch (stage)
        {
            case Stage.Think:
                if (now < stageUntil)
                    return;
                planTarget = resting!.Value + Error(model.PlacingError * 0.5f, 0.25f);
                stage = Stage.Reach;
                return;
            case Stage.Reach:
                MoveHand(planTarget, deltaTime);
                if (Vector2.Distance(Hand, planTarget) > OnTheSpot)
                    return;
                Down = true;
                pull = PullFor(resting!.Value, LowestStrongest(sight));
                stage = Stage.Drag;
                return;
            case Stage.Drag:
                MoveHand(pull, deltaTime, 0.6f);
                if (Vector2.Distance(Hand, pull) <= OnTheSpot)
                {
                    stage = Stage.Hold;
                    stageUntil = now + Between(0.1f, 0.25f);
                }
                return;
            case Stage.Hold:
                if (now < stageUntil)
                    return;
                Down = false;
                Launches++;
                launchedOnce = true;
                plan = Plan.None;
                return;
        }
    }

    // Where to let go of a resting ball for it to leave for the target, give or take the aim's error: the
    // slingshot sends it away from the finger, its sideways share set by the finger's sideways distance.
    private Vector2 PullFor(Vector2 ball, Vector2? target)
    {
        var to = (target ?? new Vector2(Between(-2f, 2f), GameplayLayout.RowY)) - ball;
        var angle = MathF.Atan2(to.X, MathF.Max(to.Y, 0.5f)) + Normal(model.AimError) * (MathF.PI / 180f);
        var most = MostSidewaysShare;
        var total = GameplayLayout.BallXBaseSpeed + GameplayLayout.BallYBaseSpeed;
        var tan = MathF.Tan(MathF.Min(MathF.Abs(angle), 1.4f));
        var sideways = MathF.Min(total * tan / (1f + tan), total * most);
        var dx = sideways / GameplayLayout.LaunchTouchSensitivity;
        var x = ball.X - MathF.Sign(angle) * dx;
        return new Vector2(Math.Clamp(x, -FingerReach, FingerReach), ball.Y - PullBelowBall);
    }

    private void Track(PlayfieldSight sight, double now, float deltaTime)
    {
        var landing = SoonestLanding(sight, now);
        float x;
        if (landing is { } fall)
        {
            if (!meeting || Vector2.Dot(fall.Velocity, meetingVelocity) < 0.9f * fall.Velocity.LengthSquared() || MathF.Sign(fall.Velocity.X) != MathF.Sign(meetingVelocity.X))
            {
                // A new fall to meet: judge it afresh.
                meeting = true;
                landingError = Normal(model.LandingErrorPerSecond);
                placingError = Normal(model.PlacingError);
                meetingOffset = Between(0.15f, model.MostMeetingOffset);
            }
            meetingVelocity = fall.Velocity;
            var offset = model.FollowsOnly ? 0f : meetingOffset * SideOf(sight, fall.X);
            var reach = PlatformReach;
            if (MathF.Abs(fall.X - offset) > reach)
                offset = -offset;
            x = fall.X + landingError * fall.Seconds - offset + placingError;
        }
        else
        {
            meeting = false;
            // Nothing falling: stay under the lowest ball in flight.
            x = LowestFlying(sight) ?? Hand.X;
        }
        var target = new Vector2(Math.Clamp(x, -FingerReach, FingerReach), FingerY);
        if (!Down)
        {
            // Into the band first, then hold the platform.
            MoveHand(target, deltaTime);
            if (Hand.Y <= GameplayLayout.TouchBandTop - 0.2f)
                Down = true;
            return;
        }
        MoveHand(target, deltaTime);
    }

    private readonly record struct Landing(float X, float Seconds, Vector2 Velocity);

    // The falling ball that reaches the platform first, carried on from when it was seen to now, and where it
    // lands: the walls bounce it, anything else is not foreseen.
    private Landing? SoonestLanding(PlayfieldSight sight, double now)
    {
        Landing? best = null;
        var since = (float)(now - sight.Time) * model.Foresight;
        foreach (var ball in sight.Balls)
        {
            if (ball.Resting || ball.Velocity.Y >= -0.1f)
                continue;
            var y = ball.Position.Y + ball.Velocity.Y * since;
            if (y < GameplayLayout.PlatformY)
                continue;
            var seconds = (y - GameplayLayout.PlatformY) / -ball.Velocity.Y;
            if (best is { } b && b.Seconds <= seconds)
                continue;
            var x = model.FollowsOnly ? ball.Position.X : Bounced(ball.Position.X + ball.Velocity.X * (since + seconds));
            best = new Landing(x, seconds, ball.Velocity);
        }
        return best;
    }

    private static bool AnyFlying(PlayfieldSight sight)
    {
        foreach (var ball in sight.Balls)
        {
            if (!ball.Resting)
                return true;
        }
        return false;
    }

    private static Vector2? FirstResting(PlayfieldSight sight)
    {
        foreach (var ball in sight.Balls)
        {
            if (ball.Resting)
                return ball.Position;
        }
        return null;
    }

    private static float? LowestFlying(PlayfieldSight sight)
    {
        float? x = null;
        var lowest = float.PositiveInfinity;
        foreach (var ball in sight.Balls)
        {
            if (!ball.Resting && ball.Position.Y < lowest)
            {
                lowest = ball.Position.Y;
                x = Bounced(ball.Position.X);
            }
        }
        return x;
    }

    // Which side of the platform's centre to meet a ball landing at x on, to send it towards the lowest blocks.
    private float SideOf(PlayfieldSight sight, float landingX)
    {
        var target = LowestStrongest(sight)?.X ?? -landingX;
        return target >= landingX ? 1f : -1f;
    }

    // The lowest row's block with the highest number, as a player reads the field.
    private static Vector2? LowestStrongest(PlayfieldSight sight)
    {
        Vector2? best = null;
        var bestY = float.PositiveInfinity;
        var bestHealth = -1;
        foreach (var block in sight.Blocks)
        {
            var lower = block.Position.Y < bestY - 0.5f;
            var sameRow = MathF.Abs(block.Position.Y - bestY) <= 0.5f;
            if (lower || (sameRow && block.Health > bestHealth))
            {
                best = block.Position;
                bestY = lower ? block.Position.Y : bestY;
                bestHealth = block.Health;
            }
        }
        return best;
    }

    // An x carried past a side wall comes back off it.
    private static float Bounced(float x)
    {
        var reach = GameplayLayout.HalfViewWidth - GameplayLayout.BallRadius;
        var span = 2f * reach;
        var folded = (x + reach) % (2f * span);
        if (folded < 0f)
            folded += 2f * span;
        if (folded > span)
            folded = 2f * span - folded;
        return folded - reach;
    }

    private void MoveHand(Vector2 target, float deltaTime, float speedShare = 1f)
    {
        var to = target - Hand;
        var most = model.HandSpeed * speedShare * deltaTime;
        var length = to.Length();
        Hand = length <= most ? target : Hand + to * (most / length);
    }

    private Vector2 Error(float deviation, float most) =>
        new(Math.Clamp(Normal(deviation), -most, most), Math.Clamp(Normal(deviation), -most, most));

    private float Between(float least, float most) => least + (float)random.NextDouble() * (most - least);

    private float Normal(float deviation)
    {
        if (deviation <= 0f)
            return 0f;
        var u = 1.0 - random.NextDouble();
        var v = random.NextDouble();
        return deviation * (float)(Math.Sqrt(-2.0 * Math.Log(u)) * Math.Cos(2.0 * Math.PI * v));
    }
}
