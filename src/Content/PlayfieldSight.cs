using System.Globalization;
using System.Numerics;
using System.Text;

namespace Ostravel.Content;

/// <summary>
/// What a player sees of the field at one moment, in world units: the balls with their motion, the blocks with
/// their numbers, the platform, and the guides over the field that take a tap. Nothing the screen does not show.
/// It can be written as one line of text and read back, so that a player outside the game's process sees the
/// same as one inside it.
/// </summary>
public sealed class PlayfieldSight
{
    public readonly record struct BallSeen(Vector2 Position, Vector2 Velocity, bool Resting);

    public readonly record struct BlockSeen(Vector2 Position, int Health);

    /// <summary>Real seconds since the game started.</summary>
    public double Time;

    /// <summary>The field is playing: the match has started, is not over, and no tab is over it.</summary>
    public bool Live;

    /// <summary>The match has not started yet, and the start guide is up, waiting for its tap.</summary>
    public bool StartGuide;

    /// <summary>The match has ended: the revive offer or the game-over tab is up.</summary>
    public bool Over;

    /// <summary>Game seconds the match has run (not on the screen: for whoever checks a run, not for playing).</summary>
    public float Clock;

    public float PlatformX;

    /// <summary>The score over the field.</summary>
    public int Score;

    public readonly List<BallSeen> Balls = new();
    public readonly List<BlockSeen> Blocks = new();

    /// <summary>Where the guide that launches the resting balls is, while it takes taps.</summary>
    public Vector2? LaunchGuide;

    /// <summary>Where the guide that brings a reserve ball is, while it takes taps.</summary>
    public Vector2? ReserveGuide;

    /// <summary>Where the guide that frees stuck balls is, while it takes taps.</summary>
    public Vector2? UnstuckGuide;

    /// <summary>World to window pixels as read from a line: x·[0] + [1], y·[2] + [3]; null when the line had none.</summary>
    public float[]? Map;

    public void Clear()
    {
        Map = null;
        Time = 0;
        Live = false;
        StartGuide = false;
        Over = false;
        Clock = 0f;
        PlatformX = 0f;
        Score = 0;
        Balls.Clear();
        Blocks.Clear();
        LaunchGuide = ReserveGuide = UnstuckGuide = null;
    }

    public void CopyTo(PlayfieldSight other)
    {
        other.Time = Time;
        other.Live = Live;
        other.StartGuide = StartGuide;
        other.Over = Over;
        other.Clock = Clock;
        other.PlatformX = PlatformX;
        other.Score = Score;
        other.Balls.Clear();
        other.Balls.AddRange(Balls);
        other.Blocks.Clear();
        other.Blocks.AddRange(Blocks);
        other.LaunchGuide = LaunchGuide;
        other.ReserveGuide = ReserveGuide;
        other.UnstuckGuide = UnstuckGuide;
    }

    /// <summary>
    /// One line: <c>t=…; live=0|1; start=0|1; over=0|1; clock=…; platform=x; score=n; balls=x,y,vx,vy,r …; blocks=x,y,h …; launch=x,y; reserve=x,y; unstuck=x,y</c>
    /// (a guide that takes no tap is left out).
    /// </summary>
    public void WriteTo(StringBuilder line)
    {
        var c = CultureInfo.InvariantCulture;
        line.Append(c, $"t={Time:0.###}; live={(Live ? 1 : 0)}; start={(StartGuide ? 1 : 0)}; over={(Over ? 1 : 0)}; clock={Clock:0.##}; platform={PlatformX:0.###}; score={Score}; balls=");
        foreach (var ball in Balls)
            line.Append(c, $"{ball.Position.X:0.###},{ball.Position.Y:0.###},{ball.Velocity.X:0.###},{ball.Velocity.Y:0.###},{(ball.Resting ? 1 : 0)} ");
        line.Append("; blocks=");
        foreach (var block in Blocks)
            line.Append(c, $"{block.Position.X:0.###},{block.Position.Y:0.###},{block.Health} ");
        Guide(line, "launch", LaunchGuide);
        Guide(line, "reserve", ReserveGuide);
        Guide(line, "unstuck", UnstuckGuide);
    }

    private static void Guide(StringBuilder line, string name, Vector2? at)
    {
        if (at is { } p)
            line.Append(CultureInfo.InvariantCulture, $"; {name}={p.X:0.###},{p.Y:0.###}");
    }

    /// <summary>Reads a line <see cref="WriteTo"/> wrote; false, leaving the sight cleared, for anything else.</summary>
    public bool TryRead(string text)
    {
        Clear();
        try
        {
            foreach (var part in text.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            {
                var equals = part.IndexOf('=');
                if (equals < 0)
                    return false;
                var value = part[(equals + 1)..];
                switch (part[..equals])
                {
                    case "t": Time = double.Parse(value, CultureInfo.InvariantCulture); break;
                    case "live": Live = value == "1"; break;
                    case "start": StartGuide = value == "1"; break;
                    case "over": Over = value == "1"; break;
                    case "clock": Clock = Number(value); break;
                    case "platform": PlatformX = Number(value); break;
                    case "score": Score = (int)Number(value); break;
                    case "balls":
                        foreach (var ball in Items(value, 5))
                            Balls.Add(new BallSeen(new Vector2(ball[0], ball[1]), new Vector2(ball[2], ball[3]), ball[4] != 0f));
                        break;
                    case "blocks":
                        foreach (var block in Items(value, 3))
                            Blocks.Add(new BlockSeen(new Vector2(block[0], block[1]), (int)block[2]));
                        break;
                    case "launch": LaunchGuide = Point(value); break;
                    case "reserve": ReserveGuide = Point(value); break;
                    case "unstuck": UnstuckGuide = Point(value); break;
                    case "map": Map = Items(value, 4).Single(); break;
                }
            }
            return true;
        }
        catch (FormatException)
        {
            Clear();
            return false;
        }
    }

    private static IEnumerable<float[]> Items(string value, int fields)
    {
        foreach (var item in value.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var numbers = item.Split(',');
            if (numbers.Length != fields)
                throw new FormatException($"expected {fields} numbers in '{item}'");
            yield return Array.ConvertAll(numbers, Number);
        }
    }

    private static Vector2 Point(string value)
    {
        var numbers = value.Split(',');
        if (numbers.Length != 2)
            throw new FormatException($"expected a point, found '{value}'");
        return new Vector2(Number(numbers[0]), Number(numbers[1]));
    }

    private static float Number(string text) => float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
}
