/*
 * Checks how saveable identifiers are kept apart within a scene, asking SaveableEntity.IsUnique
 * about one candidate and SaveableEntity.CheckIdentifiers about the whole scene. The clash result
 * is read twice over: from the entity returned, null when there is no clash, and from the line
 * left in the host's log. Most tests load a small scene on a headless host; the last one puts the
 * real gameplay scene through the same check.
 */
using Ostravel.Content;
using Ostravel.Engine;
using Ostravel.Saving;

namespace Ostravel.Game.Tests.Saving;

public class SaveableIdentifierTests
{
    private const string ClashLine = "Saveable identifier";

    // "status" on a root, "score" on a child of another root, "perks" on a hidden object: identifiers held anywhere
    // in the scene count, hidden or nested.
    private static Scene SmallScene(HeadlessHost host, Action<Scene>? more = null)
    {
        var index = host.AddScene("Saving", scene =>
        {
            GameplayScene.AddSaveableEntity(scene.CreateObject("Status"), "status");
            GameplayScene.AddSaveableEntity(scene.CreateObject("Match").CreateChild("Score"), "score");
            var hidden = scene.CreateObject("Perks");
            GameplayScene.AddSaveableEntity(hidden, "perks");
            hidden.SetActive(false);
            // Runs inside the same build callback, after the three entities, so a test can add a
            // clash as part of the scene.
            more?.Invoke(scene);
        });
        return host.LoadScene(index);
    }

    /// <summary>
    /// Looks at roots only: "Score" sits under "Match", so asking for it here would throw in First.
    /// </summary>
    private static SaveableEntity EntityOn(Scene scene, string rootName) =>
        scene.Roots.First(root => root.Name == rootName).GetComponent<SaveableEntity>()!;

    /// <summary>
    /// The question is put to the "status" entity itself. Its own "status" is therefore no clash,
    /// "score" and "perks" are held by others, and nobody holds "waves".
    /// </summary>
    [Theory]
    [InlineData("status", true)]
    [InlineData("score", false)]
    [InlineData("perks", false)]
    [InlineData("waves", true)]
    public void An_identifier_is_unique_unless_another_entity_of_the_scene_holds_it(string candidate, bool unique)
    {
        using var host = new HeadlessHost();
        var scene = SmallScene(host);

        Assert.Equal(unique, EntityOn(scene, "Status").IsUnique(candidate));
    }

    [Fact]
    public void A_scene_whose_identifiers_are_unique_passes_the_check_without_a_line()
    {
        using var host = new HeadlessHost();
        var scene = SmallScene(host);

        Assert.Null(SaveableEntity.CheckIdentifiers(scene));
        Assert.False(host.Log.Contains(ClashLine));
    }

    [Fact]
    public void Two_objects_sharing_an_identifier_are_named_in_one_line_until_one_of_them_goes()
    {
        using var host = new HeadlessHost();
        var scene = SmallScene(host, scene => GameplayScene.AddSaveableEntity(scene.CreateObject("Second Score"), "score"));

        var clash = SaveableEntity.CheckIdentifiers(scene);

        Assert.Equal("score", clash?.uniqueIdentifier);
        Assert.True(host.Log.Contains("Saveable identifier \"score\" is held by more than one object (Score)"));
        // Counted by the common start of the line, so a second line for the other holder would
        // fail too.
        Assert.Equal(1, host.Log.Recent.Count(line => line.Contains(ClashLine, StringComparison.Ordinal)));
        scene.Roots.First(root => root.Name == "Second Score").Destroy();
        host.Step();
        Assert.Null(SaveableEntity.CheckIdentifiers(scene));
    }

    [Fact]
    public void The_gameplay_scene_as_built_holds_every_identifier_once()
    {
        using var host = new HeadlessHost();
        var scene = host.LoadScene(GameplayScene.Register(host));

        Assert.False(host.Log.Contains(ClashLine));
        Assert.Null(SaveableEntity.CheckIdentifiers(scene));
        string[] shipped = [GameplayScene.GameStatusEntityID, GameplayScene.GameLoopEntityID, GameplayScene.ScoreEntityID,
            GameplayScene.PerksEntityID, GameplayScene.WavesEntityID];
        // Both sides are sorted because the order of FindAll doesn't matter here; a missing, extra
        // or doubled identifier still breaks the equality.
        Assert.Equal(shipped.Order(), host.Runtime.FindAll<SaveableEntity>().Select(entity => entity.uniqueIdentifier).Order());
    }
}
