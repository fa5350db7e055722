using System.Numerics;
using Ringline.Engine.Core;

namespace Ringline.Engine.Ui;

/// <summary>
/// The rectangle of an interface element inside its parent's rectangle (the nearest parent with a UiRect, or
/// the canvas). Values are in canvas units with y up, as a layout designer thinks of them: the anchors are
/// fractions of the parent (0,0 bottom left, 1,1 top right), the pivot a fraction of this rectangle,
/// <see cref="AnchoredPosition"/> the pivot's offset from the anchors' reference point and <see cref="SizeDelta"/>
/// what is added to the anchors' span. The object's Transform.LocalScale scales the rectangle about its pivot
/// (and everything under it), so scale tweens animate interface elements; Transform.LocalPosition is not used.
/// The interface system lays every canvas out once a frame and stores the results here.
/// </summary>
public sealed class UiRect : Behaviour
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100f, 100f);

    /// <summary>
    /// Follows a point in the world (a marker over a head, a pop-up over a hand): the layout keeps it out of its
    /// canvas's top and bottom bands and inside the screen, and pushes it apart from the canvas's other
    /// world-anchored elements where they would overlap. Its placement is left as set; only the drawing moves.
    /// </summary>
    public bool WorldAnchored;

    /// <summary>
    /// Kept out of its canvas's top and bottom bands like a world-anchored element (a banner in a wide, low
    /// window), but never pushed by them: world-anchored elements move off it instead, while it shows anything.
    /// </summary>
    public bool KeepClear;

    /// <summary>
    /// What lies under this rectangle is one picture (a coin and its mark, a fingertip over its trail): its
    /// parts overlap on purpose, and the layout check does not test them against each other.
    /// </summary>
    public bool DrawnAsOne;

    /// <summary>A bar along the top or the bottom of the screen that world-anchored elements keep out of.</summary>
    public UiBand Band;

    // Where the interface system keeps this rectangle's elements and layout results, taken when the rectangle joins
    // its object; -1 before that and once it is destroyed.
    private int _slot = -1;

    // The elements on the same object, one of each kind (they attach themselves). Most rectangles carry only a
    // shape or a text: the rarer kinds are kept together, in a holder made for the first of them.
    internal UiImage? Image
    {
        get => _slot < 0 ? null : Results.Image;
        set => Results.Image = value;
    }

    internal UiLabel? Label
    {
        get => _slot < 0 ? null : Results.Label;
        set => Results.Label = value;
    }

    private UiLayoutResults.RareElements? RareOrNull => _slot < 0 ? null : Results.Rare;

    /// <summary>The rarer elements of the object, or null when it has none (read once where a pass needs several).</summary>
    internal UiLayoutResults.RareElements? RareParts => RareOrNull;

    /// <summary>This rectangle's slot, for a pass that reads several of its parts at once; only while it is alive.</summary>
    internal ref UiLayoutResults.Slot Data => ref Results;

    internal UiButton? Button { get => RareOrNull?.Button; set => Rare.Button = value; }
    internal UiSlider? Slider { get => RareOrNull?.Slider; set => Rare.Slider = value; }
    internal UiGroup? Group { get => RareOrNull?.Group; set => Rare.Group = value; }
    internal UiPointerEvents? PointerEvents { get => RareOrNull?.PointerEvents; set => Rare.PointerEvents = value; }
    internal UiFlow? Flow { get => RareOrNull?.Flow; set => Rare.Flow = value; }

    /// <summary>
    /// Whether the object has images besides <see cref="Image"/>, drawn over it: they are the object's other
    /// UiImage behaviours, in the order added, so they need no list of their own.
    /// </summary>
    internal bool HasImagesOver => _slot >= 0 && Results.HasImagesOver;

    /// <summary>Makes an image on this object the element's own image, or, when it has one, one drawn over it.</summary>
    internal void AttachImage(UiImage image)
    {
        if (_slot < 0) return;
        ref var slot = ref Results;
        if (slot.Image == null) slot.Image = image;
        else if (slot.Image != image) slot.HasImagesOver = true;
    }

    private UiLayoutResults.RareElements Rare => Results.Rare ??= new UiLayoutResults.RareElements();

    // The holder is made as soon as a rarer element and its rectangle share an object, whichever came first: an
    // element attaches itself only when its object is first shown, and showing must not allocate.
    internal static void PrepareForRareElement(SceneObject obj) => obj.GetBehaviour<UiRect>()?.PrepareRare();

    internal override void OnAdded()
    {
        _slot = Runtime.Ui.Results.Take(this);
        var obj = SceneObject;
        for (int i = 0; i < obj.BehaviourCount; i++)
            if (obj.BehaviourAt(i) is UiButton or UiSlider or UiGroup or UiPointerEvents or UiFlow) PrepareRare();
    }

    private void PrepareRare()
    {
        if (_slot >= 0) _ = Rare;
    }

    /// <summary>Sets both anchors to one point of the parent (0..1 each way, y up).</summary>
    public void SetAnchor(Vector2 point)
    {
        AnchorMin = point;
        AnchorMax = point;
    }

    /// <summary>Fills the parent, inset by nothing.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = Vector2.Zero;
    }

    // ----- results of the last layout pass -----

    /// <summary>Laid out in the last pass: under an enabled canvas and active in the hierarchy.</summary>
    public bool IsLaidOut => _slot >= 0 && !IsDestroyed && Results.Pass == Runtime.Ui.LayoutPasses && SceneObject.ActiveInHierarchy;

    /// <summary>The rectangle in screen pixels (y down), scale included.</summary>
    public UiScreenRect ScreenRect => _slot < 0 ? default : Results.ScreenRect;

    /// <summary>The rectangle's size in its own units, before its scale.</summary>
    public Vector2 Size => Frame.Size;

    /// <summary>Where the pivot is on the screen, in pixels (y down).</summary>
    public Vector2 ScreenPosition => Frame.PivotPixel;

    /// <summary>Pixels per unit of this rectangle's content, both positive (canvas scale times every scale down to here).</summary>
    public Vector2 PixelsPerUnit => Vector2.Abs(Frame.PixelsPerUnit);

    /// <summary>The product of the alphas of the enabled groups on this object and above it.</summary>
    public float EffectiveAlpha => _slot < 0 ? 1f : Results.EffectiveAlpha;

    /// <summary>False when an enabled group on this object or above it is not interactable.</summary>
    public bool GroupsInteractable => _slot < 0 || Results.GroupsInteractable;

    /// <summary>False when an enabled group on this object or above it lets the pointer through.</summary>
    public bool GroupsBlockPointer => _slot < 0 || Results.GroupsBlockPointer;

    /// <summary>The canvas this rectangle was laid out under.</summary>
    public UiCanvas? Canvas => _slot < 0 ? null : Results.Canvas;

    private ref UiLayoutResults.Slot Results => ref Runtime.Ui.Results[_slot];

    private UiFrame Frame => _slot < 0 ? default : Results.Frame;

    /// <summary>Its slot was taken back (the rectangle is destroyed): from now on it reads as never laid out.</summary>
    internal void ForgetLayout() => _slot = -1;

    /// <summary>
    /// Moves the pivot to a point on the screen in pixels (y down) by changing <see cref="AnchoredPosition"/>,
    /// against the parent as it was laid out last (for markers that follow a projected world point).
    /// </summary>
    public void SetScreenPosition(Vector2 pixels)
    {
        Vector2 reference = _slot < 0 ? default : Results.ReferencePixel;
        Vector2 units = _slot < 0 ? Vector2.One : Results.ParentPixelsPerUnit;
        float ux = units.X, uy = units.Y;
        AnchoredPosition = new Vector2(
            ux == 0f ? AnchoredPosition.X : (pixels.X - reference.X) / ux,
            uy == 0f ? AnchoredPosition.Y : -(pixels.Y - reference.Y) / uy);
    }

    public bool ContainsScreenPoint(Vector2 pixels) => ScreenRect.Contains(pixels);

    /// <summary>The UiRect on the object, added when there is none yet.</summary>
    internal static UiRect On(SceneObject obj) => obj.GetBehaviour<UiRect>() ?? obj.AddBehaviour<UiRect>();

    /// <summary>Lays this rectangle out inside its parent's frame and returns the frame its children use.</summary>
    internal UiFrame Layout(in UiFrame parent, long pass, UiCanvas canvas, float alpha, bool interactable, bool blocks)
    {
        var flow = Flow;
        if (flow != null && flow.IsActiveAndEnabled)
            SizeDelta.Y = flow.Arrange(parent.Size.X * (AnchorMax.X - AnchorMin.X) + SizeDelta.X) - parent.Size.Y * (AnchorMax.Y - AnchorMin.Y);
        Vector3 scale = Transform.LocalScale;
        ref var results = ref Results;
        results.Frame = Within(parent, AnchorMin, AnchorMax, Pivot, AnchoredPosition, SizeDelta, new Vector2(scale.X, scale.Y), out Vector2 reference);
        results.ReferencePixel = parent.ToPixels(reference);
        results.ParentPixelsPerUnit = parent.PixelsPerUnit;
        SetResults(ref results, pass, canvas, alpha, interactable, blocks);
        return results.Frame;
    }


    /// <summary>Where a placed image lies on the screen, in pixels (y down), by the last layout.</summary>
    internal UiScreenRect ScreenRectOf(UiPlacement placement) =>
        Within(Frame, placement.AnchorMin, placement.AnchorMax, placement.Pivot, placement.AnchoredPosition, placement.SizeDelta, Vector2.One, out _).ScreenRect;

    // A rectangle's frame inside its parent's; the reference point is the anchors' point its offset starts from.
    private static UiFrame Within(in UiFrame parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchored, Vector2 sizeDelta,
        Vector2 scale, out Vector2 reference)
    {
        Vector2 bottomLeft = -parent.Pivot * parent.Size;
        Vector2 anchorLow = bottomLeft + anchorMin * parent.Size;
        Vector2 anchorHigh = bottomLeft + anchorMax * parent.Size;
        Vector2 span = anchorHigh - anchorLow;
        reference = anchorLow + span * pivot;
        return new UiFrame(parent.ToPixels(reference + anchored), parent.PixelsPerUnit * scale, span + sizeDelta, pivot);
    }

    /// <summary>Gives this rectangle a frame as it stands (the rectangle on a canvas's own object covers the screen).</summary>
    internal void Place(in UiFrame frame, long pass, UiCanvas canvas, float alpha, bool interactable, bool blocks)
    {
        ref var results = ref Results;
        results.Frame = frame;
        results.ReferencePixel = frame.PivotPixel;
        results.ParentPixelsPerUnit = frame.PixelsPerUnit;
        SetResults(ref results, pass, canvas, alpha, interactable, blocks);
    }

    /// <summary>Moves the laid-out rectangle (and its text) by some pixels; the children are moved by the caller.</summary>
    internal void Shift(Vector2 pixels, bool isDescendant)
    {
        if (_slot < 0) return;
        ref var results = ref Results;
        results.Frame = results.Frame.Shifted(pixels);
        if (isDescendant) results.ReferencePixel += pixels;
        var r = results.ScreenRect;
        results.ScreenRect = r with { X = r.X + pixels.X, Y = r.Y + pixels.Y };
        if (Label != null)
        {
            var t = Label.TextRect;
            Label.TextRect = t with { X = t.X + pixels.X, Y = t.Y + pixels.Y };
        }
    }

    private static void SetResults(ref UiLayoutResults.Slot results, long pass, UiCanvas canvas, float alpha, bool interactable, bool blocks)
    {
        results.ScreenRect = results.Frame.ScreenRect;
        results.Pass = pass;
        results.Canvas = canvas;
        results.EffectiveAlpha = alpha;
        results.GroupsInteractable = interactable;
        results.GroupsBlockPointer = blocks;
    }
}
