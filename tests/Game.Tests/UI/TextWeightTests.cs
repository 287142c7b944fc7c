using Ostravel.Engine;
using Ostravel.Game.Tests.Fixtures;

namespace Ostravel.Game.Tests.UI;

/// <summary>
/// Which texts of the real scene are set in the bold face: what is read at a glance (a score display's number, and the
/// display's own text of title and number), and the titles; a number's title beside it is regular.
/// </summary>
public class TextWeightTests
{
    private static readonly string[] BoldLabels = ["Title", "Health Label", "Score Label", "Final Score Label", "High Score Label", "Number", Ostravel.Content.GameplayTemplates.PickupMark];

    [Fact]
    public void Block_numbers_the_score_and_titles_are_bold_and_the_other_texts_regular()
    {
        using var match = new GameplayMatch();
        match.StartUpAndStart();
        match.StepUntil(() => match.Host.FindAll<TextLabel>().Any(l => l.SceneObject.Name == "Health Label"), 10f, "the first row of blocks");

        var labels = match.Host.FindAll<TextLabel>(includeInactive: true);

        foreach (var name in BoldLabels)
            Assert.Contains(labels, l => l.SceneObject.Name == name);
        Assert.All(labels, l => Assert.True(l.Bold == BoldLabels.Contains(l.SceneObject.Name), $"{l.SceneObject.Name} ({l.Text}) bold: {l.Bold}"));
    }
}
