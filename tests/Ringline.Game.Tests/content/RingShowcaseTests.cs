/*
 * Loads the showcase scene, clicks its switch through scripted input and checks that the knob
 * changes its picture while a block keeps turning.
 */
using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Input;
using Ringline.Engine.Ui;
using Ringline.Game.Content;

namespace Ringline.Game.Tests.content;

public class RingShowcaseTests
{
    [Fact]
    public void Clicking_the_showcase_switch_slides_it_on_and_the_blocks_keep_turning()
    {
        var input = new ScriptedInput();
        var rt = new SceneRuntime(new RuntimeOptions { Input = input, Scenes = GameScenes.Build() });
        rt.LoadSceneNow(8);
        for (int i = 0; i < 10; i++) rt.Tick(1f / 60f);
        var knob = rt.Find("Knob")!.GetBehaviour<UiImage>()!;
        var button = rt.Find("Spin Switch")!.GetBehaviour<UiRect>()!;
        var block = rt.Find("Power Block 1")!.Transform;
        var before = block.Rotation;
        Assert.EndsWith("switch-off.png", knob.Picture!.Name);

        Vector2 centre = button.ScreenRect.Center;
        input.Press(0, centre);
        // This tick lets the scene see the press before the release; with both in one tick the
        // click could be missed.
        rt.Tick(1f / 60f);
        input.Release(0);
        for (int i = 0; i < 20; i++) rt.Tick(1f / 60f);

        Assert.EndsWith("switch-on.png", knob.Picture!.Name);
        // Measured over the 21 ticks since the press, about a third of a second.
        Assert.True(Rotations.Angle(before, block.Rotation) > 5f);
        Assert.Equal(0, rt.ExceptionCount);
    }
}
