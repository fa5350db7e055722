using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Ui;

namespace Ringline.Engine.Tests.Ui;

/// <summary>
/// Further images on an element's object are parts of its picture: drawn over its own image where a child
/// rectangle of unit scale would lie, before its text and its children, taking no presses and no button tint.
/// </summary>
public class UiImagesOverTests
{
    private static readonly UiPlacement Rim = UiPlacement.Inset(6f);
    private static readonly UiPlacement Foot = new()
    {
        AnchorMin = Vector2.Zero,
        AnchorMax = new Vector2(1, 0),
        Pivot = new Vector2(0.5f, 0),
        AnchoredPosition = new Vector2(3, 2),
        SizeDelta = new Vector2(-40, 8),
    };

    private static readonly Vector4 Base = new(0.2f, 0.3f, 0.4f, 1f);
    private static readonly Vector4 RimColour = new(1f, 1f, 1f, 0.5f);
    private static readonly Vector4 FootColour = new(0f, 0f, 0f, 0.25f);
    private static readonly Vector4 ChildColour = new(0.9f, 0.1f, 0.1f, 1f);

    [Theory]
    [InlineData(false, 1000, 1000)]
    [InlineData(true, 1280, 720)]
    public void They_lie_where_child_rectangles_would_and_draw_between_the_own_image_and_the_text(bool scaledAndFaded, int width, int height)
    {
        var scene = new UiTestScene(width, height);
        var canvas = scene.Canvas();
        // The same badge twice: once with its rim and foot as images over its own, once with them as children.
        var placed = Badge(scene, canvas.SceneObject, "placed", new Vector2(-150, 40), scaledAndFaded);
        placed.SceneObject.AddBehaviour(new UiImage { Color = RimColour, Shape = UiImageShape.Ellipse, Placement = Rim });
        placed.SceneObject.AddBehaviour(new UiImage { Color = FootColour, Placement = Foot });
        placed.SceneObject.AddBehaviour(new UiLabel { Text = "7", FontSize = 30 });
        scene.Image("child", placed.SceneObject, 10, 10, 20, 20).Color = ChildColour;

        var built = Badge(scene, canvas.SceneObject, "built", new Vector2(150, 40), scaledAndFaded);
        var rim = scene.Rect("rim", built.SceneObject, Rim.AnchorMin, Rim.AnchorMax, Rim.Pivot, Rim.AnchoredPosition, Rim.SizeDelta);
        rim.SceneObject.AddBehaviour(new UiImage { Color = RimColour, Shape = UiImageShape.Ellipse });
        var foot = scene.Rect("foot", built.SceneObject, Foot.AnchorMin, Foot.AnchorMax, Foot.Pivot, Foot.AnchoredPosition, Foot.SizeDelta);
        foot.SceneObject.AddBehaviour(new UiImage { Color = FootColour });
        scene.Tick();

        var items = scene.Ui.GetDrawList().ToArray();
        var ofPlaced = items.Where(i => (i.Image?.Rect ?? i.Label!.Rect).Transform.IsChildOf(placed.Transform)).ToArray();
        var ofBuilt = items.Where(i => (i.Image?.Rect ?? i.Label!.Rect).Transform.IsChildOf(built.Transform)).ToArray();
        Assert.Equal(["image", "image", "image", "label", "image"], ofPlaced.Select(i => i.Kind == UiDrawKind.Label ? "label" : "image"));
        Assert.Equal([null, Rim, Foot], ofPlaced.Take(3).Select(i => i.Image!.Placement));
        Assert.All(ofPlaced.Take(4), i => Assert.Same(placed, i.Image?.Rect ?? i.Label!.Rect));
        Assert.Equal(ChildColour.X, ofPlaced[4].Color.X);

        // Exactly where the children lie, relative to their badge, and at the same size of a unit.
        float shift = built.ScreenRect.X - placed.ScreenRect.X;
        for (int k = 1; k <= 2; k++)
        {
            var a = ofPlaced[k].ScreenRect;
            var b = ofBuilt[k].ScreenRect;
            UiLayoutTests.AssertRect(b with { X = b.X - shift }, a);
            Assert.Equal(ofBuilt[k].PixelsPerUnit, ofPlaced[k].PixelsPerUnit);
            Assert.Equal(ofBuilt[k].Color, ofPlaced[k].Color);
        }
        Assert.True(ofPlaced[1].ScreenRect.Width < placed.ScreenRect.Width);
    }

    [Fact]
    public void They_take_no_presses_nor_the_button_tint_and_a_text_keeps_the_own_image_as_its_background()
    {
        var scene = new UiTestScene();
        var canvas = scene.Canvas();
        var rect = scene.Box("button", canvas.SceneObject, 400, 400, 200, 100);
        var own = rect.SceneObject.AddBehaviour(new UiImage { Color = Base });
        // A strip along the foot, lower than the text: were it the background, the text would stand outside it.
        var shade = rect.SceneObject.AddBehaviour(new UiImage { Color = FootColour, Placement = Foot, RaycastTarget = true });
        rect.SceneObject.AddBehaviour(new UiLabel { Text = "GO", FontSize = 40 });
        var button = rect.SceneObject.AddBehaviour<UiButton>();
        int clicks = 0;
        button.AddListener(() => clicks++);
        scene.Tick();

        Assert.Same(rect, scene.Ui.HitTest(new Vector2(500, 450)));
        Assert.Empty(UiLayoutCheck.Problems(scene.Ui, 1000, 1000));
        var drawn = UiLayoutCheck.VisibleElements(scene.Ui);
        Assert.Equal(3, drawn.Count);
        Assert.All(drawn, e => Assert.Same(rect, e.Owner));

        scene.Press(new Vector2(500, 450));
        Assert.Equal(button.PressedTint, own.Tint);
        Assert.Equal(Vector4.One, shade.Tint);
        scene.Release();
        Assert.Equal(1, clicks);

        // Without its own image taking presses, the element is not there for the pointer, whatever lies over it.
        own.RaycastTarget = false;
        button.Enabled = false;
        scene.Tick();
        Assert.Null(scene.Ui.HitTest(new Vector2(500, 490)));
    }

    [Fact]
    public void A_hidden_panel_of_every_kind_of_element_is_shown_for_the_first_time_without_allocating()
    {
        var scene = new UiTestScene();
        var canvas = scene.Canvas();
        // Every panel is shown once for its first time; the first warms the code up, the others are measured. The
        // runtime may allocate once while it re-compiles hot code, so the fewest bytes of them is taken: an
        // allocation of a first show shows in every panel.
        var panels = Enumerable.Range(0, 6).Select(_ => HiddenPanel(scene, canvas.SceneObject)).ToList();
        scene.Tick(2);
        var shown = new List<long>();
        foreach (var panel in panels)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            panel.SetActive(true);
            scene.Tick();
            scene.Ui.GetDrawList();
            panel.SetActive(false);
            scene.Tick();
            shown.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, shown.Skip(1).Min());
        panels[0].SetActive(true);
        scene.Tick();
        Assert.Equal(1 + 1 + 40 * 3, scene.Ui.GetDrawList().Length);
    }

    private static SceneObject HiddenPanel(UiTestScene scene, SceneObject canvas)
    {
        // Hidden from the start, so its elements are created only when it is first shown, as in a scene's build.
        var panel = scene.Box("panel", canvas, 100, 100, 600, 600).SceneObject;
        panel.SetActive(false);
        panel.AddBehaviour(new UiGroup { Alpha = 0.5f });
        panel.AddBehaviour(new UiImage { Color = Base });
        panel.AddBehaviour(new UiImage { Color = RimColour, Placement = Rim });
        for (int i = 0; i < 40; i++)
        {
            var button = scene.Image("button " + i, panel, 10 + i % 8 * 70, 10 + i / 8 * 70, 60, 60).SceneObject;
            button.AddBehaviour(new UiImage { Color = FootColour, Placement = Foot });
            button.AddBehaviour(new UiLabel { Text = "OK" });
            button.AddBehaviour<UiButton>().AddListener(static () => { });
        }
        scene.Box("pad", panel, 0, 500, 600, 100).SceneObject.AddBehaviour<UiPointerEvents>();
        return panel;
    }

    private static UiRect Badge(UiTestScene scene, SceneObject parent, string name, Vector2 at, bool scaledAndFaded)
    {
        var rect = scene.Rect(name, parent, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.25f, 0.75f), at, new(180, 90));
        rect.SceneObject.AddBehaviour(new UiImage { Color = Base });
        if (scaledAndFaded)
        {
            rect.Transform.LocalScale = new Vector3(0.7f, 1.3f, 1f);
            rect.SceneObject.AddBehaviour(new UiGroup { Alpha = 0.6f });
        }
        return rect;
    }
}
