using System.Runtime.CompilerServices;
using Ostravel.Content;
using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.GameManagement;
using Ostravel.Game.Tests.Fixtures;
using Xunit.Abstractions;

namespace Ostravel.Game.Tests.Reliability;

/// <summary>
/// A minute of busy play on the real scene, the demo player keeping eight extra balls in play: balls are lost,
/// blocks broken, pickups taken, matches restarted. A ball or block that goes rests in its template and comes back as
/// a later one; the engine's hook lists hold only what is still alive, and a scene that goes takes its resting
/// balls and blocks with it.
/// </summary>
public sealed class DestroyedObjectsTests(ITestOutputHelper output)
{
    private const float FrameTime = GameplayMatch.FrameTime;

    [Fact]
    public void In_busy_play_lost_balls_and_broken_blocks_come_back_the_hook_lists_keep_only_the_living_and_a_scene_takes_its_resting_ones()
    {
        using var match = new GameplayMatch(seed: 11);
        var host = match.Host;
        host.Runtime.Audio = new NullAudioDevice(capacity: 64);
        var pilotObject = host.Runtime.CreateObject("Demo Pilot");
        host.Runtime.Scenes.KeepAcrossLoads(pilotObject);
        var pilot = pilotObject.AddComponent<DemoPilot>();
        pilot.extraBalls = 8;
        pilot.gameOverPause = 1f;

        var (played, everyone) = PlayAMinute(host);
        Assert.True(played.LostBalls >= 3 && played.BrokenBlocks >= 3, $"In a minute only {played.LostBalls} balls and {played.BrokenBlocks} blocks went.");
        Assert.True(played.HandedOutAgain >= 3, $"Only {played.HandedOutAgain} balls and blocks that went came back.");
        AssertHookListsHoldOnlyTheLiving(host);

        // The scene goes, and its templates let go of everything that rested in them: nothing of the minute's balls
        // and blocks outlives it.
        var templates = GameplayTemplates.Paths.Select(path => host.Runtime.Resources.Load(path)!).ToList();
        Assert.Contains(templates, template => template.RestingCount > 0);
        host.Runtime.Scenes.LoadScene(host.Runtime.Scenes.ActiveScene.BuildIndex);
        // The load takes effect after the frame; the demo player, which lives across loads, looks afresh in the next.
        host.Step(2, FrameTime);
        Assert.All(templates, template => Assert.Equal(0, template.RestingCount));
        Assert.Empty(host.Runtime.Failures);
        var held = StillReachable(everyone);
        Assert.True(held.Count == 0, $"After the scene went, {held.Count} of {everyone.Count} balls and blocks are still held: {string.Join(", ", held.GroupBy(h => h).Select(g => $"{g.Key} ×{g.Count()}"))}");
    }

    private readonly record struct Minute(int LostBalls, int BrokenBlocks, int HandedOutAgain);

    // A method of its own, so that only weak references to what it watched leave it.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private (Minute Played, List<(string Name, WeakReference Reference)> Everyone) PlayAMinute(HeadlessHost host)
    {
        var watch = new Watch();
        var (lostBalls, brokenBlocks) = (0, 0);
        var frames = (int)(60f / FrameTime);
        for (var frame = 0; frame < frames; frame++)
        {
            host.Step(1, FrameTime);
            watch.Add(host);
            var (balls, blocks) = watch.TakeDestroyed();
            lostBalls += balls;
            brokenBlocks += blocks;
        }
        output.WriteLine($"{lostBalls} balls lost, {brokenBlocks} blocks gone, {watch.HandedOutAgain} of them handed out again in a minute");
        return (new Minute(lostBalls, brokenBlocks, watch.HandedOutAgain), watch.Weakly());
    }

    /// <summary>After a full collection, the names of the watched objects something still holds.</summary>
    private static List<string> StillReachable(List<(string Name, WeakReference Reference)> watched)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return watched.Where(w => w.Reference.IsAlive).Select(w => w.Name).ToList();
    }

    // A method of its own, so that nothing it looked at stays held by the test.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void AssertHookListsHoldOnlyTheLiving(HeadlessHost host)
    {
        var live = host.FindAll<Component>(includeInactive: true).ToHashSet();
        foreach (var list in host.Runtime.SnapshotHookLists())
        {
            var stale = list.Components.Count(c => !live.Contains(c));
            output.WriteLine($"{list.Hook}: {list.Components.Count} listed, {stale} gone");
            Assert.True(stale == 0, $"After a minute the {list.Hook} list holds {stale} components that are gone, of {list.Components.Count}.");
            Assert.Equal(list.Components.Count, list.Components.Distinct().Count());
        }
    }

    /// <summary>Every ball and block in play, each life of it once: one that went and came back is a new life.</summary>
    private sealed class Watch
    {
        private readonly List<(bool Ball, SceneObject Object)> watched = new();
        private readonly HashSet<SceneObject> inPlay = new(ReferenceEqualityComparer.Instance);
        private readonly HashSet<SceneObject> wentOnce = new(ReferenceEqualityComparer.Instance);
        private readonly List<(string Name, WeakReference Reference)> parts = new();

        /// <summary>Balls and blocks that came into play again after they went.</summary>
        public int HandedOutAgain { get; private set; }

        public void Add(HeadlessHost host)
        {
            var status = host.TryFind<GameStatus>();
            if (status == null)
                return;
            AddChildren(status.BallsParent, ball: true);
            AddChildren(status.BlocksParent, ball: false);
        }

        private void AddChildren(SceneObject parent, bool ball)
        {
            for (var i = 0; i < parent.Transform.ChildCount; i++)
            {
                var child = parent.Transform.GetChild(i).SceneObject;
                if (child.IsDestroyed || !inPlay.Add(child))
                    continue;
                if (wentOnce.Contains(child))
                {
                    HandedOutAgain++;
                }
                else
                {
                    parts.Add((child.Name, new WeakReference(child)));
                    foreach (var component in child.Components)
                        parts.Add((component.ToString(), new WeakReference(component)));
                }
                watched.Add((ball, child));
            }
        }

        /// <summary>Every ball and block seen, and each of their components, held weakly.</summary>
        public List<(string Name, WeakReference Reference)> Weakly() => parts;

        /// <summary>How many balls and blocks were destroyed since the last call.</summary>
        public (int Balls, int Blocks) TakeDestroyed()
        {
            var (balls, blocks) = (0, 0);
            for (var i = watched.Count - 1; i >= 0; i--)
            {
                var (ball, sceneObject) = watched[i];
                if (!sceneObject.IsDestroyed)
                    continue;
                if (ball)
                    balls++;
                else
                    blocks++;
                inPlay.Remove(sceneObject);
                wentOnce.Add(sceneObject);
                watched.RemoveAt(i);
            }
            return (balls, blocks);
        }
    }
}
