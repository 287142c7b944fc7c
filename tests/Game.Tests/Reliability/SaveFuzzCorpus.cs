using Ostravel.Engine;
using Ostravel.Game.Tests.Fixtures;

namespace Ostravel.Game.Tests.Reliability;

/// <summary>
/// Real save files, written by the game itself: the real scene is played headless into different states and
/// sent to the background, and whatever the game wrote is kept. Made once per test run.
/// </summary>
public static class SaveFuzzCorpus
{
    public sealed record Save(string State, byte[] Bytes)
    {
        public override string ToString() => State;
    }

    private static readonly Lazy<IReadOnlyList<Save>> saves = new(Play);

    public static IReadOnlyList<Save> All => saves.Value;

    private static List<Save> Play() =>
    [
        Record("a match started and left at once, before its first row", seed: 4, match =>
        {
            match.StartUpAndStart();
        }),
        Record("a resting ball moved aside, its first row cleared", seed: 5, match =>
        {
            match.Step();
            match.ActivePlatformMover.MoveToPosition(new System.Numerics.Vector2(-1.5f, 0f));
            match.Step();
            match.GameLoop.StartGame();
            match.Step();
            match.Waves.ClearWave();
            match.Step();
        }),
        Record("a rally with blocks and a pickup, after every perk", seed: 37, match =>
        {
            match.Step();
            match.Perks.ArePerksUsed = true;
            match.Perks.AddExtraReserveBalls(2);
            match.Perks.ChangeBallDamageModifier(2);
            match.Perks.ActivateLongPlatform();
            match.GameLoop.StartGame();
            PlayFor(match, 8.3f);
        }),
        Record("a reserve ball resting after the balls in play were lost", seed: 8, match =>
        {
            match.StartUpAndStart();
            PlayFor(match, 6f);
            match.LoseBallsInPlay();
            match.GameLoop.InstantiateReserveBall();
            match.Step(3);
        }),
        Record("a match revived after its first game over", seed: 3, match =>
        {
            match.StartUpAndStart();
            PlayFor(match, 5f);
            match.GameStatus.ForceGameOver();
            match.Step();
            match.Perks.Revive();
            PlayFor(match, 6f);
        }),
        Record("deep into the waves, a field full of blocks", seed: 11, match =>
        {
            match.Step();
            match.Perks.AddExtraReserveBalls(2);
            match.GameLoop.StartGame();
            PlayFor(match, 46f);
        }),
    ];

    /// <summary>
    /// Plays with the catching autopilot, launching every resting ball, taking reserve balls and reviving after a
    /// game over, so that the match is still running when it is left.
    /// </summary>
    private static void PlayFor(GameplayMatch match, float seconds)
    {
        match.Pilot = GameplayMatch.Autopilot.Catch;
        var status = match.GameStatus;
        var until = status.TimeSinceStartOfGame + seconds;
        while (status.TimeSinceStartOfGame < until)
        {
            if (status.IsGameOver)
                match.Perks.Revive();
            if (status.AmountOfBallsInScene == 0)
                match.GameLoop.InstantiateReserveBall();
            match.LaunchRestingBalls();
            match.Step();
        }
    }

    private static Save Record(string state, int seed, Action<GameplayMatch> play)
    {
        using var data = new TemporaryDirectory();
        using var match = new GameplayMatch(seed: seed, dataDirectory: data.Path);
        play(match);
        Assert.False(match.GameStatus.IsGameOver, $"{state}: the match ended before it was left");
        match.Host.SendToBackground();
        return new Save(state, File.ReadAllBytes(match.SaveFilePath));
    }
}
