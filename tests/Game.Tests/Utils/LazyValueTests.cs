/*
 * Pins down when LazyValue calls its initializer by counting the calls: once at the first read or
 * ForceInit, and not at all if a value was written earlier.
 */
using Ostravel.Engine;
using Utils;

namespace Ostravel.Game.Tests.Utils;

public class LazyValueTests
{
    [Fact]
    public void The_initializer_runs_once_on_first_read_and_forcing_again_does_nothing()
    {
        var calls = 0;
        // The result depends on the count: a first run gives 1.5, a second would give 3, so a
        // rerun would show in the value too.
        var lazy = new LazyValue<float>(() => ++calls * 1.5f);
        Assert.Equal(0, calls);
        Assert.Equal(1.5f, lazy.value);
        Assert.Equal(1.5f, lazy.value);
        lazy.ForceInit();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_value_written_before_the_first_read_means_the_initializer_never_runs()
    {
        var calls = 0;
        var lazy = new LazyValue<float>(() => { calls++; return -1.94f; }) { value = -80f };
        lazy.ForceInit();
        Assert.Equal(-80f, lazy.value);
        lazy.value = -6f;
        Assert.Equal(-6f, lazy.value);
        Assert.Equal(0, calls);
    }

    private sealed class Collaborator : Component;

    [Fact]
    public void A_scene_lookup_that_finds_nothing_stays_initialised_and_is_not_retried()
    {
        var host = new HeadlessHost();
        var lookups = 0;
        var lazy = new LazyValue<Collaborator?>(() =>
        {
            lookups++;
            return host.Runtime.FindFirst<Collaborator>();
        });
        lazy.ForceInit();
        // Added only after initialisation, so a repeated lookup would find it; null must therefore
        // be kept as a finished result.
        host.ActiveScene.CreateObject("late arrival").AddComponent<Collaborator>();
        Assert.Null(lazy.value);
        Assert.Equal(1, lookups);
    }
}
