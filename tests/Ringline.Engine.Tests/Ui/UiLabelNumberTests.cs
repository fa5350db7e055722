/*
 * Checks that a label handed an integer through ShowNumber gives the same text, pixel size and
 * text width as one given the finished string, and that changing the number frame after frame
 * allocates nothing. Each test builds its own UiTestScene, sets the label and then forces a layout
 * or a draw list before reading the results.
 */
using Ringline.Engine.Ui;

namespace Ringline.Engine.Tests.Ui;

/// <summary>A number given to a label as digits: laid out and drawn as the same text would be, and no string made for it.</summary>
public class UiLabelNumberTests
{
    [Theory]
    [InlineData("", 0, "", "0")]
    [InlineData("", 48_250, "", "48250")]
    [InlineData("+", 1400, "", "+1400")]
    [InlineData("", -3, "", "-3")]
    [InlineData("", int.MinValue, "", "-2147483648")]
    [InlineData("", 95, " / 100", "95 / 100")]
    [InlineData("TITLE DEFENCE ", int.MaxValue, " / 10", "TITLE DEFENCE 2147483647 / 10")]
    public void A_number_is_laid_out_and_read_back_as_its_text_would_be(string prefix, int value, string suffix, string text)
    {
        var scene = new UiTestScene();
        var canvas = scene.Canvas();
        // Starts with another text, so the assertions fail if ShowNumber leaves the old one in
        // place.
        var asNumber = scene.Box("number", canvas.SceneObject, 100, 100, 300, 60).SceneObject.AddBehaviour(new UiLabel { FontSize = 40f, Text = "old" });
        var asText = scene.Box("text", canvas.SceneObject, 100, 300, 300, 60).SceneObject.AddBehaviour(new UiLabel { FontSize = 40f, Text = text });
        asNumber.ShowNumber(prefix, value, suffix);
        scene.Ui.UpdateLayout();

        Assert.Equal(text, asNumber.Text);
        Assert.Equal(text, asNumber.Shown.ToString());
        Assert.Equal(asText.PixelSize, asNumber.PixelSize);
        Assert.Equal(asText.TextRect.Width, asNumber.TextRect.Width, 3);
        // Both labels show the same text, so the height tells them apart: this one's box starts at
        // y 100, the other's at 300.
        Assert.Contains(UiLayoutCheck.VisibleElements(scene.Ui), e => e.Text == text && e.Rect.Y < 200);
        // A text given afterwards replaces the number.
        asNumber.Text = "DONE";
        Assert.Equal("DONE", asNumber.Shown.ToString());
    }

    [Fact]
    public void A_number_that_changes_every_frame_makes_no_string_and_too_much_around_it_is_refused()
    {
        var scene = new UiTestScene();
        var canvas = scene.Canvas();
        var label = scene.Box("count", canvas.SceneObject, 100, 100, 400, 60).SceneObject.AddBehaviour(new UiLabel { FontSize = 40f });
        // One number is shown and drawn before measuring, so first-use work is not counted.
        label.ShowNumber(1);
        scene.Ui.GetDrawList();
        int shown = 1_000_000;
        long fewest = AllocationProbe.FewestBytes(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                label.ShowNumber("+", shown++, " COINS");
                scene.Tick();
                scene.Ui.GetDrawList();
            }
        });
        Assert.Equal(0, fewest);
        // The post-increment passes the value before adding, so the last number shown is shown -
        // 1.
        Assert.Equal($"+{shown - 1} COINS", label.Text);

        // The prefix alone fills AroundRoom, and the one-character suffix takes the total one
        // over. The refused call must leave the earlier text standing.
        Assert.Throws<ArgumentException>(() => label.ShowNumber(new string('x', UiLabel.AroundRoom), 1, "!"));
        Assert.Equal($"+{shown - 1} COINS", label.Text);
    }
}
