using System.Globalization;
using System.Text;

namespace Ringline.Engine.Ui;

/// <summary>
/// Inspects what the interface shows right now: the screen rectangle of every visible image and the measured
/// extent of every visible text, in draw order, and what is wrong with them. Wrong is: two elements overlapping
/// that are not a backdrop and its content (one inside the other in the hierarchy, or both inside an element
/// drawn as one picture); a text that leaves its background (the nearest image on it or above it), or is
/// smaller than the readable floor; anything that leaves the screen. Whatever lies under a screen-covering
/// overlay (a panel's dimmer) is hidden by it and not checked.
/// </summary>
public static class UiLayoutCheck
{
    /// <summary>Drawn alpha from which an element counts as visible.</summary>
    public const float VisibleAlpha = 0.1f;

    /// <summary>Pixels by which rectangles may touch or cross before it counts.</summary>
    public const float Tolerance = 1f;

    /// <summary>One visible element: an image by its rectangle or a text by its measured extent.</summary>
    public sealed record Element(int Order, UiRect Owner, UiScreenRect Rect, UiScreenRect Full, string? Text, float PixelSize)
    {
        public bool IsText => Text != null;
        public string Path => PathOf(Owner);

        public override string ToString() =>
            (IsText ? $"text \"{Text}\" {PixelSize.ToString(CultureInfo.InvariantCulture)}px of '{Path}'" : $"'{Path}'") + " at " + Describe(Rect);
    }

    /// <summary>The visible elements as laid out now (lays the interface out first), bottom first.</summary>
    public static List<Element> VisibleElements(UiSystem ui)
    {
        ui.UpdateLayout();
        var items = ui.GetDrawList();
        var elements = new List<Element>(items.Length);
        for (int i = 0; i < items.Length; i++)
        {
            var item = items[i];
            if (item.Color.W < VisibleAlpha) continue;
            if (item.Label is { } label)
                elements.Add(new Element(i, label.Rect, label.TextRect, label.TextRect, label.Text, label.PixelSize));
            else if (item.Image is { } image && item.ScreenRect.Width >= 1f && item.ScreenRect.Height >= 1f)
                elements.Add(new Element(i, image.Rect, ShownRect(item, image), item.ScreenRect, null, 0f));
        }
        return elements;
    }

    /// <summary>Every problem with the layout now, one line each; empty when it is sound.</summary>
    public static List<string> Problems(UiSystem ui, int screenWidth, int screenHeight, float minTextPixels = 14f)
    {
        var all = VisibleElements(ui);
        // An overlay covering the screen hides what was drawn before it.
        int firstShown = 0;
        for (int i = 0; i < all.Count; i++)
            if (!all[i].IsText && Covers(all[i].Rect, screenWidth, screenHeight)) firstShown = i;
        var problems = new List<string>();
        var shown = all.GetRange(firstShown, all.Count - firstShown);
        var backgrounds = new Dictionary<UiRect, Element>();
        // A text's background is its element's own image, the first drawn on it, not what is drawn over that.
        foreach (var e in shown)
            if (!e.IsText) backgrounds.TryAdd(e.Owner, e);

        foreach (var e in shown)
        {
            var r = e.Rect;
            if (r.X < -Tolerance || r.Y < -Tolerance || r.Right > screenWidth + Tolerance || r.Bottom > screenHeight + Tolerance)
                problems.Add($"off screen: {e}");
            if (!e.IsText) continue;
            if (e.PixelSize < minTextPixels - 0.01f) problems.Add($"text under {minTextPixels}px: {e}");
            var background = BackgroundOf(e.Owner, backgrounds);
            if (background != null && !Inside(r, background.Rect))
                problems.Add($"text outside its background {background}: {e}");
        }

        for (int i = 0; i < shown.Count; i++)
        {
            var a = shown[i];
            if (!a.IsText && Covers(a.Rect, screenWidth, screenHeight)) continue;
            for (int j = i + 1; j < shown.Count; j++)
            {
                var b = shown[j];
                if (!b.IsText && Covers(b.Rect, screenWidth, screenHeight)) continue;
                if (!Overlap(a.Rect, b.Rect) || IsBackdropAndContent(a, b)) continue;
                problems.Add($"overlap: {a} and {b}");
            }
        }
        return problems;
    }

    /// <summary>The problems as one message, for an assertion.</summary>
    public static string Describe(IReadOnlyList<string> problems)
    {
        var text = new StringBuilder();
        foreach (var p in problems) text.AppendLine(p);
        return text.ToString();
    }

    public static string Describe(UiScreenRect r) =>
        string.Create(CultureInfo.InvariantCulture, $"[{r.X:0.#},{r.Y:0.#} {r.Width:0.#}x{r.Height:0.#}]");

    /// <summary>The object names from the canvas down to the element.</summary>
    public static string PathOf(UiRect rect)
    {
        var names = new List<string>();
        for (var t = rect.Transform; t != null; t = t.Parent) names.Add(t.SceneObject.Name);
        names.Reverse();
        return string.Join('/', names);
    }

    private static UiScreenRect ShownRect(UiDrawItem item, UiImage image)
    {
        // A horizontally or vertically filled bar shows only its filled part.
        return image.FillMethod is UiFillMethod.Horizontal or UiFillMethod.Vertical ? image.FilledRect(item.ScreenRect, out _, out _) : item.ScreenRect;
    }

    private static bool Covers(UiScreenRect r, int width, int height) =>
        r.X <= Tolerance && r.Y <= Tolerance && r.Right >= width - Tolerance && r.Bottom >= height - Tolerance;

    private static bool Overlap(UiScreenRect a, UiScreenRect b) =>
        MathF.Min(a.Right, b.Right) - MathF.Max(a.X, b.X) > Tolerance && MathF.Min(a.Bottom, b.Bottom) - MathF.Max(a.Y, b.Y) > Tolerance;

    private static bool Inside(UiScreenRect inner, UiScreenRect outer) =>
        inner.X >= outer.X - Tolerance && inner.Y >= outer.Y - Tolerance && inner.Right <= outer.Right + Tolerance && inner.Bottom <= outer.Bottom + Tolerance;

    private static Element? BackgroundOf(UiRect owner, Dictionary<UiRect, Element> backgrounds)
    {
        for (var t = owner.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetBehaviour<UiRect>() is { } r && backgrounds.TryGetValue(r, out var e)) return e;
        return null;
    }

    /// <summary>
    /// One is on or above the other in the hierarchy, or the later one lies wholly on the earlier image (a label
    /// on a bar's fill, a badge's text on its ring), or both lie inside an element drawn as one picture.
    /// </summary>
    private static bool IsBackdropAndContent(Element earlier, Element later)
    {
        UiRect a = earlier.Owner, b = later.Owner;
        if (IsAncestorOrSelf(a, b) || IsAncestorOrSelf(b, a)) return true;
        if (!earlier.IsText && Inside(later.Rect, earlier.Full)) return true;
        for (var t = a.Transform.Parent; t != null; t = t.Parent)
            if (t.SceneObject.GetBehaviour<UiRect>() is { DrawnAsOne: true } r && IsAncestorOrSelf(r, b)) return true;
        return false;
    }

    private static bool IsAncestorOrSelf(UiRect ancestor, UiRect of)
    {
        for (var t = of.Transform; t != null; t = t.Parent)
            if (t == ancestor.Transform) return true;
        return false;
    }
}
