namespace Ostravel.Game.Tests.Fixtures;

/// <summary>
/// A long test told as named steps over a host it steps a frame at a time. A check that fails inside a step, a
/// condition that does not come true in time and an expectation that does not hold all fail the same way: naming
/// the step (and the steps it sits in), the frame and game time it was at, and what the scene showed then.
/// </summary>
public sealed class Scenario
{
    private readonly Action stepFrame;
    private readonly Func<(int Frame, double Seconds)> clock;
    private readonly float frameTime;
    private readonly Func<string> seen;
    private readonly List<string> steps = new();

    /// <param name="stepFrame">Runs one frame of the host, as the test's own stepping does.</param>
    /// <param name="clock">The frame count and game time a failure reports.</param>
    /// <param name="frameTime">The length of one frame, which turns an <see cref="Until"/>'s seconds into frames.</param>
    /// <param name="seen">What the scene shows, said when a step fails, unless the failing call gives its own.</param>
    public Scenario(Action stepFrame, Func<(int Frame, double Seconds)> clock, float frameTime, Func<string> seen)
    {
        this.stepFrame = stepFrame;
        this.clock = clock;
        this.frameTime = frameTime;
        this.seen = seen;
    }

    /// <summary>The step under way, with the steps it sits in; empty outside any step.</summary>
    public string Current => steps.Count == 0 ? "" : string.Join(" > ", steps);

    /// <summary>Runs one named step: any check failing inside it fails naming the step, the frame and what was seen.</summary>
    public void Step(string what, Action action)
    {
        steps.Add(what);
        try
        {
            action();
        }
        catch (StepFailedException)
        {
            throw;
        }
        catch (Exception failure)
        {
            throw Failed(failure.Message, null, failure);
        }
        finally
        {
            steps.RemoveAt(steps.Count - 1);
        }
    }

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds, for at most <paramref name="maxSeconds"/> of game
    /// time; fails naming what it waited for. Returns the frames it stepped.
    /// </summary>
    public int Until(string what, Func<bool> condition, float maxSeconds, Func<string>? seenThen = null)
    {
        var frames = (int)MathF.Ceiling(maxSeconds / frameTime);
        for (var i = 0; i < frames; i++)
        {
            if (condition())
                return i;
            stepFrame();
        }
        if (condition())
            return frames;
        // Outside any step the wait is the step.
        if (steps.Count == 0)
        {
            steps.Add(what);
            try
            {
                throw Failed($"still not so after {maxSeconds} s", seenThen);
            }
            finally
            {
                steps.RemoveAt(0);
            }
        }
        throw Failed($"waited for \"{what}\", still not so after {maxSeconds} s", seenThen);
    }

    /// <summary>Fails naming <paramref name="what"/> unless <paramref name="condition"/> holds now.</summary>
    public void Expect(string what, Func<bool> condition, Func<string>? seenThen = null)
    {
        if (!condition())
            throw Failed($"expected \"{what}\"", seenThen);
    }

    /// <summary>
    /// Fails naming <paramref name="what"/> when a check that reports its own fault found one: the fault it
    /// reports is what was seen.
    /// </summary>
    public void ExpectNoFault(string what, string? fault)
    {
        if (fault != null)
            throw Failed($"expected \"{what}\"", () => $"{fault}; {seen()}");
    }

    private StepFailedException Failed(string how, Func<string>? seenThen, Exception? inner = null)
    {
        var (frame, seconds) = clock();
        var step = steps.Count == 0 ? "(no step)" : $"\"{Current}\"";
        string state;
        try
        {
            state = (seenThen ?? seen)();
        }
        catch (Exception unreadable)
        {
            state = $"(the scene could not be read: {unreadable.Message})";
        }
        return new StepFailedException($"Step {step} failed at frame {frame} ({seconds:0.00} s of game time): {how}.{Environment.NewLine}Seen: {state}", inner);
    }
}
