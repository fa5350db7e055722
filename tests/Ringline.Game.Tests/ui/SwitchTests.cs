using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Input;
using Ringline.Engine.Ui;

namespace Ringline.Game.Tests.ui;

public class SwitchTests
{
    private const float Frame = 1f / 60f;
    private static readonly UiPicture On = new("ui/switch_on.png");
    private static readonly UiPicture Off = new("ui/switch_off.png");

    /// <summary>A switch as a settings panel would have it: button and track on one object, the slider on its first child.</summary>
    private sealed class Rig
    {
        public readonly ScriptedInput Input = new();
        public readonly SceneRuntime Runtime;
        public readonly UiButton Button;
        public readonly UiSlider Slider;
        public readonly UiImage Handle;
        public readonly Vector2 Middle = new(540, 960);

        public Rig(float sliderStart = 0f)
        {
            Runtime = new SceneRuntime(new RuntimeOptions { Input = Input });
            Runtime.Screen.Width = 1080;
            Runtime.Screen.Height = 1920;
            Runtime.BeginBuild();
            var canvas = Runtime.Create("canvas").AddBehaviour<UiCanvas>();
            canvas.ReferenceResolution = new Vector2(1080, 1920);

            var root = Runtime.Create("sound switch", canvas.SceneObject);
            var track = root.AddBehaviour<UiImage>();
            track.Shape = UiImageShape.RoundedRectangle;
            track.Rect.SizeDelta = new Vector2(300, 120);
            Button = root.AddBehaviour<UiButton>();

            var sliderObject = Runtime.Create("slider", root);
            Slider = sliderObject.AddBehaviour<UiSlider>();
            Slider.Rect.Stretch();
            Slider.Interactable = false; // the button drives it
            var slideArea = Runtime.Create("handle slide area", sliderObject).AddBehaviour<UiRect>();
            slideArea.Stretch();
            slideArea.SizeDelta = new Vector2(-120, 0);
            var handleObject = Runtime.Create("handle", slideArea.SceneObject);
            Handle = handleObject.AddBehaviour<UiImage>();
            Handle.Shape = UiImageShape.Ellipse;
            Handle.Picture = Off;
            Handle.Rect.AnchorMin = new Vector2(0, 0);
            Handle.Rect.AnchorMax = new Vector2(0, 1);
            Handle.Rect.SizeDelta = new Vector2(120, 0);
            Slider.HandleRect = Handle.Rect;
            Slider.Value = sliderStart;

            var control = root.AddBehaviour<Switch>();
            control.switchHandle = Handle;
            control.switchOn = On;
            control.switchOff = Off;
            Runtime.EndBuild();
            Tick(10); // the smoothed frame time settles at 1/60
        }

        public void Tick(int frames = 1)
        {
            for (int i = 0; i < frames; i++) Runtime.Tick(Frame);
        }

        /// <summary>Presses at a point for one frame and lifts: the click lands in the second frame.</summary>
        public void Click(Vector2 at)
        {
            Input.Press(0, at);
            Tick();
            Input.Release(0);
            Tick();
        }

        public Vector2 HandleCentre => Handle.Rect.ScreenRect.Center;
    }

    [Fact]
    public void The_first_click_switches_on_with_a_slide_of_about_a_tenth_of_a_second()
    {
        var rig = new Rig();
        Assert.Equal(Off, rig.Handle.Picture);
        rig.Click(rig.HandleCentre); // on the handle: through the track-only slider to the button
        float clickedAt = rig.Runtime.Time.Time;
        Assert.False(rig.Button.Enabled);
        Assert.True(rig.Slider.Value > 0f);

        float last = rig.Slider.Value;
        int frames = 0;
        while (!rig.Button.Enabled && frames < 60)
        {
            rig.Tick();
            frames++;
            Assert.True(rig.Slider.Value >= last);
            if (rig.Slider.Value < 1f) Assert.Equal(Off, rig.Handle.Picture); // the picture changes on arrival
            last = rig.Slider.Value;
        }
        float slide = rig.Runtime.Time.Time - clickedAt + Frame; // the click frame already moved it once
        Assert.InRange(slide, 0.09f, 0.13f);
        Assert.Equal(1f, rig.Slider.Value);
        Assert.Equal(On, rig.Handle.Picture);
        Assert.Equal(rig.Middle.X + 90f, rig.HandleCentre.X, 2); // the handle followed to the right end
    }

    [Fact]
    public void Clicks_while_it_slides_are_ignored_so_every_completed_slide_flips_once()
    {
        var rig = new Rig();
        int flips = 0, arrivals = 0;
        float end = 0f, previous = 0f;
        int direction = 0;
        var picture = rig.Handle.Picture;
        for (int frame = 0; frame < 150; frame++)
        {
            // A finger hammering the switch: down one frame, up the next.
            if (frame % 2 == 0) rig.Input.Press(0, rig.Middle);
            else rig.Input.Release(0);
            rig.Tick();

            float value = rig.Slider.Value;
            if (value != previous)
            {
                int now = Math.Sign(value - previous);
                // It only turns round at an end: a click in the middle of a slide never reverses it.
                Assert.True(direction == 0 || now == direction || previous == 0f || previous == 1f, $"turned round at {previous}");
                direction = now;
            }
            if ((value == 0f || value == 1f) && value != end)
            {
                arrivals++;
                end = value;
            }
            if (rig.Handle.Picture != picture)
            {
                flips++;
                picture = rig.Handle.Picture;
                Assert.Equal(value == 1f ? On : Off, picture);
            }
            previous = value;
        }
        Assert.True(arrivals >= 4, $"only {arrivals} slides");
        Assert.Equal(arrivals, flips);
    }

    [Fact]
    public void A_click_when_the_slider_already_sits_at_the_new_end_swaps_the_picture_without_moving()
    {
        var rig = new Rig(sliderStart: 1f); // shows on, but the switch starts off
        Assert.Equal(1f, rig.Slider.Value);
        Assert.Equal(Off, rig.Handle.Picture);

        rig.Click(rig.Middle);
        Assert.Equal(On, rig.Handle.Picture);
        Assert.Equal(1f, rig.Slider.Value);
        Assert.True(rig.Button.Enabled); // enabled again at the end of the click's own frame

        rig.Click(rig.Middle); // and the next click slides to off
        Assert.True(rig.Slider.Value < 1f);
        rig.Tick(10);
        Assert.Equal(0f, rig.Slider.Value);
        Assert.Equal(Off, rig.Handle.Picture);
    }
}
