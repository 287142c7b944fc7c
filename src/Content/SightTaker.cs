/*
 * Turns the running scene into one frame's snapshot, which SightFeed then writes out as text. Take
 * empties the caller's sight and refills it, so one instance can serve frame after frame.
 * Scene-wide look-ups are kept between calls, and the game status acts as their marker: once it is
 * null or destroyed, Resolve finds the whole set anew. Positions and guide centres are all given
 * in world units, the space that SightFeed's map converts to pixels.
 */
using System.Numerics;
using Ostravel.Attributes;
using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.Movement;
using Ostravel.UI.Guides;

namespace Ostravel.Content;

/// <summary>
/// Fills a <see cref="PlayfieldSight"/> from the running scene: the balls, blocks and platform where they are
/// drawn, and the guides that take a tap now. Its look-ups are found again after a restart rebuilds the scene.
/// </summary>
public sealed class SightTaker
{
    private GameStatus? gameStatus;
    private PauseSystem? pauseSystem;
    private Ostravel.Scoring.ScoreSystem? score;
    private ReserveBallGuideUI? reserveGuide;
    private UnstuckBallGuideUI? unstuckGuide;
    private BallLaunchGuideUI? launchGuide;
    private StartGameGuideUI? startGuide;
    private readonly ChildComponents<BallMover> ballMovers = new();
    private readonly ChildComponents<Health> blockHealths = new();

    public void Take(Runtime runtime, PlayfieldSight sight)
    {
        sight.Clear();
        sight.Time = runtime.Time.RealTimeSinceStart;
        if (gameStatus == null || gameStatus.IsDestroyed)
            Resolve(runtime);
        // Without these two the sight keeps only its time; a missing game status is searched for
        // again on the next call.
        if (gameStatus == null || pauseSystem == null)
            return;
        var started = gameStatus.IsGameStarted;
        // Under the overlay of a scene loading, or behind a tab, the start guide is not up: a tap there goes nowhere.
        sight.StartGuide = !started && startGuide != null && !startGuide.IsDestroyed && startGuide.TakesTaps;
        sight.Over = gameStatus.IsGameOver;
        sight.Clock = gameStatus.TimeSinceStartOfGame;
        // False before the start, after the end, during a pause and while a rewarded video is
        // current; balls and blocks are still listed then.
        sight.Live = started && !gameStatus.IsGameOver && !pauseSystem.IsGamePaused && runtime.RewardedVideos.Current == null;
        sight.PlatformX = gameStatus.ActivePlatform.Transform.Position.X;
        sight.Score = score?.CurrentScore ?? 0;
        TakeBalls(gameStatus.BallsParent.Transform, sight);
        TakeBlocks(gameStatus.BlocksParent.Transform, sight);
        sight.ReserveGuide = GuideAt(runtime, reserveGuide);
        sight.UnstuckGuide = GuideAt(runtime, unstuckGuide);
        sight.LaunchGuide = GuideAt(runtime, launchGuide);
    }

    private void Resolve(Runtime runtime)
    {
        gameStatus = runtime.FindFirst<GameStatus>();
        pauseSystem = runtime.FindFirst<PauseSystem>();
        score = runtime.FindFirst<Ostravel.Scoring.ScoreSystem>();
        reserveGuide = runtime.FindFirst<ReserveBallGuideUI>();
        unstuckGuide = runtime.FindFirst<UnstuckBallGuideUI>();
        launchGuide = runtime.FindFirst<BallLaunchGuideUI>();
        startGuide = runtime.FindFirst<StartGameGuideUI>();
        // The per-child look-ups belong to the old scene's balls and blocks, so they are dropped
        // together with the fields above.
        ballMovers.Forget();
        blockHealths.Forget();
    }

    private void TakeBalls(Transform balls, PlayfieldSight sight)
    {
        var count = balls.ChildCount;
        ballMovers.Begin(count);
        for (var i = 0; i < count; i++)
        {
            var ball = balls.GetChild(i);
            // The slot is the child index, not the number of balls added: with three children and
            // the second destroyed, slots 0 and 2 are read and two balls are listed.
            if (ball.SceneObject.IsDestroyed || ballMovers.At(i, ball) is not { } mover)
                continue;
            var position = ball.Position;
            // The last value is true for a ball still waiting to be launched.
            sight.Balls.Add(new PlayfieldSight.BallSeen(new Vector2(position.X, position.Y), mover.CurrentVelocity, !mover.IsBallLaunched));
        }
        ballMovers.End(count);
    }

    private void TakeBlocks(Transform blocks, PlayfieldSight sight)
    {
        var count = blocks.ChildCount;
        blockHealths.Begin(count);
        for (var i = 0; i < count; i++)
        {
            var block = blocks.GetChild(i);
            if (block.SceneObject.IsDestroyed || blockHealths.At(i, block) is not { } health)
                continue;
            var position = block.Position;
            sight.Blocks.Add(new PlayfieldSight.BlockSeen(new Vector2(position.X, position.Y), health.CurrentHealthAmount));
        }
        blockHealths.End(count);
    }

    /// <summary>
    /// Null means a tap on this guide would do nothing now; otherwise the result is the centre of
    /// its rectangle, taken from canvas to world units.
    /// </summary>
    private static Vector2? GuideAt(Runtime runtime, GuideUI? guide)
    {
        if (guide == null || guide.IsDestroyed || !guide.TakesTaps)
            return null;
        return runtime.UI.CanvasToWorld(UIRect.RectOf(guide.SceneObject).Center);
    }
}
