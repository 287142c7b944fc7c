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
/// blocks broken, pickups taken, matches restarted. Every ball and block that goes is let go of in the frame it
/// goes, and the engine's hook lists hold only what is still alive.
/// </summary>
public sealed class DestroyedObjectsTests(ITestOutputHelper output)
{
    private const float FrameTime = GameplayMatch.FrameTime;

    [Fact]
    public void In_busy_play_lost_balls_and_broken_blocks_can_be_collected_and_the_hook_lists_keep_only_the_living()
    {
        using var match = new GameplayMatch(seed: 11);
        var host = match.Host;
        host.Runtime.Audio = new NullAudioDevice(capacity: 64);
        var pilotObject = host.Runtime.CreateObject("Demo Pilot");
        host.Runtime.Scenes.KeepAcrossLoads(pilotObject);
        var pilot = pilotObject.AddComponent<DemoPilot>();
        pilot.extraBalls = 8;
        pilot.gameOverPause = 1f;

        var watch = new Watch();
        var checkedBalls = 0;
        var checkedBlocks = 0;
        var frames = (int)(60f / FrameTime);
        for (var frame = 0; frame < frames; frame++)
        {
            host.Step(1, FrameTime);
            watch.Add(host);
            // A full collection is slow; the first few of each kind are enough.
            if (checkedBalls >= 3 && checkedBlocks >= 3)
                continue;
            var (balls, blocks, parts) = watch.TakeDestroyed();
            if (parts.Count == 0)
                continue;
            var held = StillReachable(parts);
            Assert.True(held.Count == 0, $"Frame {frame}: destroyed this frame and still held: {string.Join(", ", held)}");
            checkedBalls += balls;
            checkedBlocks += blocks;
        }

        output.WriteLine($"{checkedBalls} lost balls and {checkedBlocks} broken blocks collected after the frame they went in");
        Assert.True(checkedBalls >= 3 && checkedBlocks >= 3, $"In a minute only {checkedBalls} balls and {checkedBlocks} blocks went.");
        var live = host.FindAll<Component>(includeInactive: true).ToHashSet();
        foreach (var list in host.Runtime.SnapshotHookLists())
        {
            var stale = list.Components.Count(c => !live.Contains(c));
            output.WriteLine($"{list.Hook}: {list.Components.Count} listed, {stale} gone");
            Assert.True(stale == 0, $"After a minute the {list.Hook} list holds {stale} components that are gone, of {list.Components.Count}.");
            Assert.Equal(list.Components.Count, list.Components.Distinct().Count());
        }
        Assert.Empty(host.Runtime.Failures);
    }

    /// <summary>After a full collection, the names of the watched objects and components something still holds.</summary>
    private static List<string> StillReachable(List<(string Name, WeakReference Reference)> watched)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return watched.Where(w => w.Reference.IsAlive).Select(w => w.Name).ToList();
    }

    /// <summary>
    /// Every ball and block that came into play, held only weakly; looking at them happens in methods of their own,
    /// so no frame of the test keeps one alive.
    /// </summary>
    private sealed class Watch
    {
        private readonly List<(bool Ball, WeakReference Object, List<(string, WeakReference)> Parts)> watched = new();
        private readonly ConditionalWeakTable<SceneObject, object> seen = new();

        [MethodImpl(MethodImplOptions.NoInlining)]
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
                if (child.IsDestroyed || !seen.TryAdd(child, parent))
                    continue;
                var parts = child.GetComponents<Component>().Select(c => (c.ToString(), new WeakReference(c))).ToList();
                parts.Add((child.Name, new WeakReference(child)));
                watched.Add((ball, new WeakReference(child), parts));
            }
        }

        /// <summary>How many balls and blocks were destroyed since the last call, and weak references to them and their components.</summary>
        [MethodImpl(MethodImplOptions.NoInlining)]
        public (int Balls, int Blocks, List<(string, WeakReference)> Parts) TakeDestroyed()
        {
            var (balls, blocks) = (0, 0);
            var parts = new List<(string, WeakReference)>();
            for (var i = watched.Count - 1; i >= 0; i--)
            {
                if (watched[i].Object.Target is SceneObject { IsDestroyed: false })
                    continue;
                if (watched[i].Ball)
                    balls++;
                else
                    blocks++;
                parts.AddRange(watched[i].Parts);
                watched.RemoveAt(i);
            }
            return (balls, blocks, parts);
        }
    }
}
