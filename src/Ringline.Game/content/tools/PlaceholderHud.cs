/*
 * Builds a sample fight interface from fixed values: the texts, the timer at 0.65 and the ink at
 * 0.7 are written in place, and nothing here updates them. Build makes the canvas, hangs the
 * panels from its root, has BuildSpinSwitch add the one interactive control, and returns the
 * canvas to its caller. Panels are anchored to screen corners or edges, and their contents to the
 * panels, so a group moves by changing one rectangle. The Switch behaviour receives the knob and
 * the two pictures it works with.
 */
using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Ui;
using static Ringline.Game.Content.Shared.HudKit;

namespace Ringline.Game.Content.Tools;

/// <summary>The placeholder ring's interface: the level at the top left, money at the top right, an ink bar at the bottom.</summary>
public static class PlaceholderHud
{
    /// <summary>
    /// Shared by the panel backgrounds; the 0.62 alpha lets the ring show through.
    /// </summary>
    private static readonly Vector4 Panel = new(0.05f, 0.06f, 0.09f, 0.62f);
    private static readonly Vector4 Cream = new(1f, 0.96f, 0.88f, 1f);

    public static UiCanvas Build(SceneRuntime rt)
    {
        var canvas = rt.Create("HUD").AddBehaviour(new UiCanvas { ReferenceResolution = new Vector2(1920, 1080), MatchShorterSide = true });
        var root = canvas.SceneObject;

        // The corner radius of 42 below is half the height of 84, which rounds the ends into half
        // circles. Change the two together; the ink bar and the switch follow the same rule.
        var level = Rect(rt, "Level Panel", root, new Vector2(0, 1), new Vector2(0, 1), new Vector2(36, -30), new Vector2(300, 84));
        level.SceneObject.AddBehaviour(new UiImage { Color = Panel, Shape = UiImageShape.RoundedRectangle, CornerRadius = 42 });
        // Anchors from zero to one with no size offset make the label fill its panel, so it
        // follows when the panel is resized.
        var levelText = Rect(rt, "Level Label", level.SceneObject, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        levelText.SceneObject.AddBehaviour(new UiLabel { Text = "LEVEL 1", FontSize = 46, Bold = true, Color = Cream });

        // 356 is the level panel's 36 margin plus its 300 width and a 20 gap, so widening that
        // panel means moving the timer too.
        var timer = Rect(rt, "Round Timer", root, new Vector2(0, 1), new Vector2(0, 1), new Vector2(356, -30), new Vector2(84, 84));
        timer.SceneObject.AddBehaviour(new UiImage { Color = Panel, Shape = UiImageShape.Ellipse });
        // 16 smaller than the 84 disc behind it, so the 68 wide sweep leaves a dark rim of 8.
        var sweep = Rect(rt, "Round Timer Fill", timer.SceneObject, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-16, -16));
        // Starts at the top and covers 0.65 of the circle, which is 234 degrees.
        sweep.SceneObject.AddBehaviour(new UiImage
        {
            Color = new Vector4(1f, 0.45f, 0.2f, 1f),
            Shape = UiImageShape.Ellipse,
            FillMethod = UiFillMethod.Radial360,
            FillOrigin = UiFillOrigin.Top,
            FillAmount = 0.65f,
        });

        var money = Rect(rt, "Money Panel", root, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-36, -30), new Vector2(300, 84));
        money.SceneObject.AddBehaviour(new UiImage { Color = Panel, Shape = UiImageShape.RoundedRectangle, CornerRadius = 42 });
        var coin = Rect(rt, "Coin", money.SceneObject, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(50, 50), new Vector2(0, 0.5f));
        coin.SceneObject.AddBehaviour(new UiImage { Color = new Vector4(1f, 0.78f, 0.18f, 1f), Shape = UiImageShape.Ellipse });
        // Shifted right and narrowed to make room for the coin. With right alignment, a longer
        // amount grows leftward toward the coin.
        var moneyText = Rect(rt, "Money Label", money.SceneObject, Vector2.Zero, Vector2.One, new Vector2(30, 0), new Vector2(-60, 0));
        moneyText.SceneObject.AddBehaviour(new UiLabel { Text = "250", FontSize = 46, Bold = true, Color = Cream, HorizontalAlign = UiHorizontalAlign.Right });

        var ink = Rect(rt, "Ink Bar", root, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 44), new Vector2(620, 44), new Vector2(0.5f, 0));
        ink.SceneObject.AddBehaviour(new UiImage { Color = Panel, Shape = UiImageShape.RoundedRectangle, CornerRadius = 22 });
        // Takes 5 off each side of the bar, leaving 610 by 34. The radius of 17 is again half the
        // height, so the fill's ends run parallel to the track's.
        var fill = Rect(rt, "Ink Fill", ink.SceneObject, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-10, -10));
        fill.SceneObject.AddBehaviour(new UiImage
        {
            Color = new Vector4(0.22f, 0.56f, 1f, 1f),
            Shape = UiImageShape.RoundedRectangle,
            CornerRadius = 17,
            FillMethod = UiFillMethod.Horizontal,
            FillAmount = 0.7f,
        });
        var inkText = Rect(rt, "Ink Label", ink.SceneObject, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // The outline keeps the word readable over the bright fill as well as the dark empty part.
        inkText.SceneObject.AddBehaviour(new UiLabel { Text = "INK", FontSize = 32, Bold = true, Color = Cream, Outline = true, EffectColor = new Vector4(0.03f, 0.08f, 0.2f, 0.8f), EffectDistance = 2f });
        BuildSpinSwitch(rt, root);
        return canvas;
    }

    // A two-state switch under the money panel: a rounded track, a knob that slides and swaps its picture.
    private static void BuildSpinSwitch(SceneRuntime rt, SceneObject root)
    {
        // The money panel ends 114 below the top edge (30 plus 84), so -130 leaves a gap of 16
        // under it.
        var panel = Rect(rt, "Spin Switch Panel", root, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-36, -130), new Vector2(300, 76));
        panel.SceneObject.AddBehaviour(new UiImage { Color = Panel, Shape = UiImageShape.RoundedRectangle, CornerRadius = 38 });
        var caption = Rect(rt, "Spin Switch Label", panel.SceneObject, Vector2.Zero, Vector2.One, new Vector2(24, 0), new Vector2(-48, 0));
        caption.SceneObject.AddBehaviour(new UiLabel { Text = "SPIN", FontSize = 34, Bold = true, Color = Cream, HorizontalAlign = UiHorizontalAlign.Left });

        var button = Rect(rt, "Spin Switch", panel.SceneObject, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(120, 56), new Vector2(1, 0.5f));
        button.SceneObject.AddBehaviour(new UiImage { Color = new Vector4(0.16f, 0.18f, 0.24f, 1f), Shape = UiImageShape.RoundedRectangle, CornerRadius = 28 });
        button.SceneObject.AddBehaviour(new UiButton());

        // Child 0 is the slider the switch slides; the button drives it, so it takes no presses itself.
        var slider = rt.Create("Track", button.SceneObject).AddBehaviour(new UiSlider { MinValue = 0, MaxValue = 1, Interactable = false });
        slider.Rect.Stretch();
        var area = rt.Create("Knob Area", slider.SceneObject).AddBehaviour<UiRect>();
        area.Stretch();
        // The area is narrower than the track by the knob's width. Within the 120 track the knob's
        // centre can then travel from 28 to 92, and its edges stop at the track's ends instead of
        // sticking out.
        area.SizeDelta = new Vector2(-56, 0);
        var knob = rt.Create("Knob", area.SceneObject).AddBehaviour(new UiImage { Color = Vector4.One, Shape = UiImageShape.Ellipse, Picture = SwitchOff, PreserveAspect = true });
        // Stretched from bottom to top, the knob takes its height from the area: 56 less 4 gives
        // 52. Its width is fixed at 56, and PreserveAspect keeps the picture from being distorted
        // to fit.
        knob.Rect.AnchorMin = new Vector2(0, 0);
        knob.Rect.AnchorMax = new Vector2(0, 1);
        knob.Rect.SizeDelta = new Vector2(56, -4);
        slider.HandleRect = knob.Rect;
        // Added once the slider is in place as the button's first child, which the switch depends
        // on. It gets the knob's image rather than its rectangle because it has to change the
        // picture.
        button.SceneObject.AddBehaviour(new Switch { switchHandle = knob, switchOn = SwitchOn, switchOff = SwitchOff });
    }

    private static readonly UiPicture SwitchOn = new("ui/switch-on.png");
    private static readonly UiPicture SwitchOff = new("ui/switch-off.png");
}
