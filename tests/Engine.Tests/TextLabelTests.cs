/*
 * Checks that a label reuses its number text until the number or the text changes, and that bad
 * property values are replaced.
 */
namespace Ostravel.Engine.Tests;

public class TextLabelTests
{
    [Fact]
    public void A_number_shown_every_frame_builds_its_text_only_when_it_changes()
    {
        var label = new SceneObject("label").AddComponent<TextLabel>();
        label.SetNumber(12);
        var shown = label.Text;
        Assert.Equal("12", shown);

        // The same string instance must survive all 1000 calls, so both the byte count and the
        // reference are checked.
        var allocated = AllocationMeter.SteadyBytes(() =>
        {
            for (var i = 0; i < 1000; i++)
                label.SetNumber(12);
        });

        Assert.Equal(0, allocated);
        Assert.Same(shown, label.Text);
        label.SetNumber(-3);
        Assert.Equal("-3", label.Text);
    }

    [Fact]
    public void Text_written_directly_is_replaced_by_the_next_number_even_if_that_number_was_shown_before()
    {
        var label = new SceneObject("label").AddComponent<TextLabel>();
        label.SetNumber(5);
        label.Text = "سلام";
        label.RightToLeft = true;

        label.SetNumber(5);

        Assert.Equal("5", label.Text);
        // Null text reads back as empty, and a negative font size as 0.
        label.Text = null!;
        Assert.Equal("", label.Text);
        label.FontSize = -1f;
        Assert.Equal(0f, label.FontSize);
    }
}
