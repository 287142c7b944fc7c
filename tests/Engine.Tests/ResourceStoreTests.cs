/*
 * Checks ResourceStore, which maps slash-separated paths to templates: loading a folder, loading
 * one exact path, and refusing bad additions. Named makes a throwaway template whose name lets a
 * test recognise it in a result. Each test fills its own store, and the last one goes through two
 * runtimes to show that their stores share nothing.
 */
namespace Ostravel.Engine.Tests;

public class ResourceStoreTests
{
    private static Template Named(string name) => new(name, () => new SceneObject(name));

    [Theory]
    [InlineData("", new[] { "Blocks/Block", "PowerUps/Extra Ball", "PowerUps/Slow", "PowerUpsOld/Extra Ball" })]
    [InlineData("PowerUps", new[] { "PowerUps/Extra Ball", "PowerUps/Slow" })]   // a folder, not a prefix of another folder's name
    [InlineData("/PowerUps/", new[] { "PowerUps/Extra Ball", "PowerUps/Slow" })]
    [InlineData("PowerUps/Slow", new[] { "PowerUps/Slow" })]                     // a path names its own template
    [InlineData("Power", new string[0])]
    [InlineData("Sounds", new string[0])]
    public void Loading_a_folder_lists_the_templates_under_it_in_path_order(string root, string[] expected)
    {
        var store = new ResourceStore();
        // Registered out of order: loading must not depend on it.
        foreach (var path in new[] { "PowerUps/Slow", "PowerUpsOld/Extra Ball", "Blocks/Block", "PowerUps/Extra Ball" })
            store.Add(path, Named(path));

        var loaded = store.LoadAll(root);

        // Templates are registered under their own path as name, so comparing names checks both
        // which ones were loaded and their order.
        Assert.Equal(expected, loaded.ConvertAll(t => t.Name));
    }

    [Fact]
    public void A_path_is_found_again_exactly_and_cannot_be_taken_twice()
    {
        var store = new ResourceStore();
        var ball = Named("ball");
        store.Add("Balls/Ball", ball);

        Assert.Same(ball, store.Load("Balls/Ball"));
        // A folder that holds a template is not itself a path that Load can find.
        Assert.Null(store.Load("Balls"));
        Assert.Null(store.Load("balls/ball")); // case counts
        Assert.Throws<ArgumentException>(() => store.Add("Balls/Ball", Named("other")));
        Assert.Throws<ArgumentException>(() => store.Add("", Named("nothing")));
        Assert.Throws<ArgumentException>(() => store.Add("Balls//Ball", Named("gap")));
        Assert.Throws<ArgumentNullException>(() => store.Add("Balls/Other", null!));
        // The four refused additions must leave nothing behind, so only the first template is
        // counted.
        Assert.Equal(1, store.Count);
    }

    [Fact]
    public void Every_runtime_has_a_store_of_its_own()
    {
        using var first = new HeadlessHost();
        using var second = new HeadlessHost();
        first.Runtime.Resources.Add("PowerUps/Extra Ball", Named("x"));

        // The root "" covers the whole store, so one template here and none in the other host
        // proves the separation.
        Assert.Single(first.Runtime.Resources.LoadAll(""));
        Assert.Empty(second.Runtime.Resources.LoadAll(""));
    }
}
