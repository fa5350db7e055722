using System.Numerics;
using System.Runtime.InteropServices;
using Ringline.Engine.Core;
using Ringline.Engine.Input;

namespace Ringline.Engine.Ui;

/// <summary>
/// Lays the canvases out and turns this frame's touches into pointer events on interface elements.
/// <para>
/// Draw order, which is also hit order reversed: canvases that are not overlays first, then overlays; within
/// each, by sort order, then creation order; within a canvas, depth first, a parent before its children and
/// later siblings over earlier ones. A layout pass walks every enabled canvas once, stores each rectangle's
/// result on its <see cref="UiRect"/> and builds the draw list and the hit list; it allocates nothing.
/// </para>
/// <para>
/// There is at most one pass per frame: the renderer's request after the tick lays out what it draws, and the
/// next frame's pointer dispatch hit-tests that same layout (what the player saw) unless the window changed
/// size. Without a renderer (headless runs) the dispatch lays out itself.
/// </para>
/// </summary>
public sealed class UiSystem
{
    private readonly SceneRuntime _runtime;
    private readonly List<UiCanvas> _canvases = new();
    private readonly List<UiDrawItem> _draw = new();
    private readonly List<UiRect> _hits = new();
    private readonly List<Press> _presses = new();
    private readonly UiNavigator _navigator;
    private UiRect? _shownFocus;
    private readonly List<UiRect> _order = new(); // the canvas being laid out, depth first
    private readonly List<Floating> _floats = new();
    private float _bandTop;
    private float _bandBottom;
    private int _registrations;
    private long _layoutFrame = -1;
    private bool _layoutForDraw;
    private int _layoutWidth;
    private int _layoutHeight;

    internal UiSystem(SceneRuntime runtime)
    {
        _runtime = runtime;
        _navigator = new UiNavigator(runtime);
    }

    /// <summary>The colour of the ring drawn around the control with the keyboard and gamepad focus.</summary>
    public Vector4 FocusColor = new(1f, 0.86f, 0.25f, 1f);

    /// <summary>The menu that takes keys and the gamepad now: the one shown last of those on screen.</summary>
    public UiMenu? ActiveMenu => _navigator.TopMenu();

    /// <summary>True while the focus ring shows: after a key or gamepad press, until the pointer presses again.</summary>
    public bool FocusVisible => _navigator.FocusVisible;

    /// <summary>True in a frame where the menu with the keys took Esc or B (so nothing else should act on it).</summary>
    public bool BackTaken => _navigator.BackTaken;

    internal SceneRuntime Runtime => _runtime;

    /// <summary>The fonts labels are measured with to fit them (the shipped ones unless a host or test says otherwise).</summary>
    public UiFonts Fonts { get; set; } = UiFonts.Default;

    /// <summary>Pixels kept between world-anchored elements, and between them and the bands and screen edges.</summary>
    public float WorldAnchoredMargin = 4f;

    /// <summary>Layout passes so far (each at most once a frame in a running game).</summary>
    public long LayoutPasses { get; private set; }

    /// <summary>The live canvases, in draw order as of the last pass.</summary>
    public IReadOnlyList<UiCanvas> Canvases => _canvases;

    // ----- drawing -----

    /// <summary>
    /// What to draw this frame, bottom first; call after the tick. The span stays valid until the next pass
    /// (the next frame).
    /// </summary>
    public ReadOnlySpan<UiDrawItem> GetDrawList()
    {
        if (!(_layoutForDraw && _layoutFrame == _runtime.Time.FrameCount && ScreenUnchanged())) Layout(forDraw: true);
        return CollectionsMarshal.AsSpan(_draw);
    }

    /// <summary>Copies this frame's draw list into <paramref name="into"/> (cleared first).</summary>
    public void CollectDrawList(List<UiDrawItem> into)
    {
        var items = GetDrawList();
        into.Clear();
        for (int i = 0; i < items.Length; i++) into.Add(items[i]);
    }

    /// <summary>Lays every canvas out now, whatever was done this frame (tools and tests; the frame needs no call).</summary>
    public void UpdateLayout() => Layout(forDraw: true);

    // ----- pointer queries for gameplay -----

    /// <summary>Whether a press at this screen point (pixels, y down) would land on an interface element.</summary>
    public bool IsPointerOverUi(Vector2 screenPixels) => HitTest(screenPixels) != null;

    /// <summary>The topmost element under a screen point that takes presses, by the last layout.</summary>
    public UiRect? HitTest(Vector2 screenPixels)
    {
        if (LayoutPasses == 0) Layout(forDraw: false);
        for (int i = _hits.Count - 1; i >= 0; i--)
        {
            var r = _hits[i];
            if (r.IsDestroyed || !r.SceneObject.ActiveInHierarchy) continue;
            if (r.ScreenRect.Contains(screenPixels)) return r;
        }
        return null;
    }

    /// <summary>Whether this finger is held and its press began on an interface element (so gameplay should ignore it).</summary>
    public bool IsFingerOnUi(int fingerId) => IndexOfPress(fingerId) >= 0;

    /// <summary>Raised before a button's own listeners whenever it is clicked (by a finger or from code).</summary>
    public event Action<UiButton>? ButtonClicked;

    /// <summary>Raised when a finger's click lands on a button that is shown but not interactable.</summary>
    public event Action<UiButton>? ClickRefused;

    internal void Clicked(UiButton button)
    {
        try
        {
            ButtonClicked?.Invoke(button);
        }
        catch (Exception e)
        {
            _runtime.ReportException("a button-click listener", e);
        }
        button.OnClick.Invoke();
    }

    // ----- registration -----

    internal void AddCanvas(UiCanvas canvas)
    {
        if (canvas.RegistrationIndex >= 0) return;
        canvas.RegistrationIndex = _registrations++;
        _canvases.Add(canvas);
    }

    internal void OnMenuShown(UiMenu menu) => _navigator.OnMenuShown(menu);

    internal void OnMenuHidden(UiMenu menu) => _navigator.OnMenuHidden(menu);

    internal void Navigate() => _navigator.Navigate();

    /// <summary>The layout results of every rectangle laid out and not destroyed since.</summary>
    internal UiLayoutResults Results { get; } = new();

    internal void RemoveDestroyed()
    {
        Results.ReleaseDestroyed();
        _navigator.RemoveDestroyed();
        _canvases.RemoveAll(static c => c.IsDestroyed);
        for (int i = _presses.Count - 1; i >= 0; i--)
            if (_presses[i].Receiver is { IsDestroyed: true }) _presses.RemoveAt(i);
        _layoutFrame = -1; // the cached lists may hold what was just destroyed
    }

    internal void OnSceneUnloaded()
    {
        RemoveDestroyed();
        _presses.Clear();
        _heldEnds.Clear();
        _frozen = false;
    }

    // ----- layout -----

    private bool ScreenUnchanged() => _layoutWidth == _runtime.Screen.Width && _layoutHeight == _runtime.Screen.Height;

    private void Layout(bool forDraw)
    {
        LayoutPasses++;
        _layoutFrame = _runtime.Time.FrameCount;
        _layoutForDraw = forDraw;
        int width = _layoutWidth = _runtime.Screen.Width;
        int height = _layoutHeight = _runtime.Screen.Height;
        _draw.Clear();
        _hits.Clear();
        _shownFocus = _navigator.ShownFocus();
        SortCanvases();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            float scale = canvas.ScaleFactorFor(width, height);
            var screen = new UiFrame(new Vector2(width * 0.5f, height * 0.5f), new Vector2(scale, scale),
                new Vector2(width / scale, height / scale), new Vector2(0.5f, 0.5f));
            _order.Clear();
            _floats.Clear();
            _bandTop = 0f;
            _bandBottom = height;
            Visit(canvas.SceneObject, screen, canvas, 1f, true, true, isRoot: true);
            KeepWorldAnchoredClear(width, height);
        }
    }

    private void Visit(SceneObject obj, in UiFrame parent, UiCanvas canvas, float alpha, bool interactable, bool blocks, bool isRoot)
    {
        if (!obj.ActiveInHierarchy) return;
        if (!isRoot && obj.GetBehaviour<UiCanvas>() != null) return; // a canvas inside a canvas is a root of its own
        UiFrame frame = parent;
        var rect = obj.GetBehaviour<UiRect>();
        int firstRect = _order.Count, firstDraw = _draw.Count, floating = -1;
        if (rect != null)
        {
            var group = rect.Group;
            if (group != null && group.IsActiveAndEnabled)
            {
                alpha *= group.Alpha;
                interactable &= group.Interactable;
                blocks &= group.BlocksPointer;
            }
            if (isRoot) rect.Place(parent, LayoutPasses, canvas, alpha, interactable, blocks);
            else frame = rect.Layout(parent, LayoutPasses, canvas, alpha, interactable, blocks);
            Emit(rect, canvas, alpha, blocks);
            _order.Add(rect);
            if ((rect.WorldAnchored || rect.KeepClear) && !isRoot)
            {
                floating = _floats.Count;
                _floats.Add(new Floating { FirstRect = firstRect, FirstDraw = firstDraw, Alpha = alpha, Fixed = !rect.WorldAnchored });
            }
        }
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            Visit(t.GetChild(i).SceneObject, frame, canvas, alpha, interactable, blocks, isRoot: false);
        // The focus ring goes over the control and everything on it.
        if (rect != null && rect == _shownFocus)
            _draw.Add(new UiDrawItem(UiDrawKind.Focus, null, null, canvas, rect.ScreenRect, FocusColor with { W = FocusColor.W * alpha }, alpha, rect.PixelsPerUnit));
        if (floating >= 0)
        {
            var f = _floats[floating];
            f.EndRect = _order.Count;
            f.EndDraw = _draw.Count;
            _floats[floating] = f;
        }
        if (rect != null && rect.Band != UiBand.None && alpha > VisibleAlpha && Bounds(firstDraw, _draw.Count, out var band))
        {
            if (rect.Band == UiBand.Top) _bandTop = MathF.Max(_bandTop, band.Bottom);
            else _bandBottom = MathF.Min(_bandBottom, band.Y);
        }
    }

    // ----- world-anchored elements -----

    /// <summary>Alpha below which an element counts as not shown (for bands and for keeping elements apart).</summary>
    private const float VisibleAlpha = 0.05f;

    private struct Floating
    {
        public int FirstRect, EndRect, FirstDraw, EndDraw;
        public float Alpha;
        public bool Fixed; // kept clear of the bands, but others move off it
    }

    /// <summary>
    /// World-anchored elements are moved (as drawn; their placement stays) out of the bands and inside the
    /// screen, then pushed apart pairwise along the axis where they overlap least, a few rounds, clamping
    /// again after each push. An element inside another one moves alone; otherwise both move half the way.
    /// </summary>
    private void KeepWorldAnchoredClear(int width, int height)
    {
        if (_floats.Count == 0) return;
        for (int i = 0; i < _floats.Count; i++) Clamp(i, width);
        for (int round = 0; round < 8; round++)
        {
            bool moved = false;
            for (int i = 0; i < _floats.Count; i++)
            {
                if (_floats[i].Alpha <= VisibleAlpha) continue;
                for (int j = i + 1; j < _floats.Count; j++)
                {
                    if (_floats[j].Alpha <= VisibleAlpha || (_floats[i].Fixed && _floats[j].Fixed)) continue;
                    if (!Box(i, out var a) || !Box(j, out var b)) continue;
                    if (!Overlapping(a, b)) continue;
                    // An element inside another one moves alone, so does one beside a fixed one; else both halfway.
                    bool nested = _floats[j].FirstRect < _floats[i].EndRect;
                    float shareI = _floats[i].Fixed || nested ? 0f : _floats[j].Fixed ? 1f : 0.5f;
                    Separate(i, j, a, b, shareI, width);
                    Clamp(i, width);
                    Clamp(j, width);
                    moved = true;
                }
            }
            if (!moved) break;
        }
    }

    private bool Overlapping(UiScreenRect a, UiScreenRect b) =>
        MathF.Min(a.Right, b.Right) - MathF.Max(a.X, b.X) + WorldAnchoredMargin > 0f &&
        MathF.Min(a.Bottom, b.Bottom) - MathF.Max(a.Y, b.Y) + WorldAnchoredMargin > 0f;

    /// <summary>
    /// Moves two overlapping elements apart the shortest way (up, down, left or right) that leaves both inside
    /// the free area, or the shortest way at all when none does: i takes <paramref name="shareI"/> of the move.
    /// </summary>
    private void Separate(int i, int j, UiScreenRect a, UiScreenRect b, float shareI, int width)
    {
        float gap = WorldAnchoredMargin;
        Vector2 best = default, bestFree = default;
        float bestLength = float.MaxValue, bestFreeLength = float.MaxValue;
        for (int k = 0; k < 4; k++)
        {
            // How far a must move relative to b to clear it in this direction.
            Vector2 d = k switch
            {
                0 => new Vector2(0f, b.Y - gap - a.Bottom),
                1 => new Vector2(0f, b.Bottom + gap - a.Y),
                2 => new Vector2(b.X - gap - a.Right, 0f),
                _ => new Vector2(b.Right + gap - a.X, 0f),
            };
            float length = d.Length();
            if (length < bestLength) { best = d; bestLength = length; }
            if (length < bestFreeLength && InFreeArea(Moved(a, d * shareI), width) && InFreeArea(Moved(b, -d * (1f - shareI)), width))
            {
                bestFree = d;
                bestFreeLength = length;
            }
        }
        Vector2 move = bestFreeLength < float.MaxValue ? bestFree : best;
        if (shareI > 0f) ShiftFloat(i, move * shareI);
        if (shareI < 1f) ShiftFloat(j, -move * (1f - shareI));
    }

    private static UiScreenRect Moved(UiScreenRect r, Vector2 by) => r with { X = r.X + by.X, Y = r.Y + by.Y };

    private bool InFreeArea(UiScreenRect r, int width)
    {
        float m = WorldAnchoredMargin - 0.5f;
        return r.Y >= _bandTop + m && r.Bottom <= _bandBottom - m && r.X >= m && r.Right <= width - m;
    }

    private void Clamp(int index, int width)
    {
        if (!Box(index, out var box)) return;
        float m = WorldAnchoredMargin;
        float top = _bandTop + m, bottom = _bandBottom - m;
        float dy = box.Height >= bottom - top ? top - box.Y
            : box.Y < top ? top - box.Y
            : box.Bottom > bottom ? bottom - box.Bottom : 0f;
        float dx = box.Width >= width - 2 * m ? (width - box.Width) * 0.5f - box.X
            : box.X < m ? m - box.X
            : box.Right > width - m ? width - m - box.Right : 0f;
        if (dx != 0f || dy != 0f) ShiftFloat(index, new Vector2(dx, dy));
    }

    /// <summary>
    /// What an element covers: a world-anchored one by what it draws, less what world-anchored elements inside
    /// it draw (they keep clear on their own); a fixed one by its own rectangle while it draws anything.
    /// </summary>
    private bool Box(int index, out UiScreenRect box)
    {
        var f = _floats[index];
        box = default;
        bool any = false;
        int k = f.FirstDraw;
        for (int next = index + 1; next <= _floats.Count && k < f.EndDraw; next++)
        {
            int stop = f.EndDraw;
            if (next < _floats.Count && _floats[next].FirstDraw < f.EndDraw) stop = _floats[next].FirstDraw;
            if (Bounds(k, stop, out var part))
            {
                box = any ? Union(box, part) : part;
                any = true;
            }
            if (next >= _floats.Count || _floats[next].FirstDraw >= f.EndDraw) break;
            k = Math.Max(k, _floats[next].EndDraw);
        }
        if (!any) return false;
        if (f.Fixed) box = _order[f.FirstRect].ScreenRect;
        return true;
    }

    private static UiScreenRect Union(UiScreenRect a, UiScreenRect b)
    {
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
        return new UiScreenRect(x0, y0, MathF.Max(a.Right, b.Right) - x0, MathF.Max(a.Bottom, b.Bottom) - y0);
    }

    /// <summary>The union of what the draw items in a range cover (a label by its measured text).</summary>
    private bool Bounds(int first, int end, out UiScreenRect box)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int k = first; k < end; k++)
        {
            var item = _draw[k];
            var r = item.Label != null ? item.Label.TextRect : item.ScreenRect;
            if (r.Width <= 0f || r.Height <= 0f) continue;
            x0 = MathF.Min(x0, r.X);
            y0 = MathF.Min(y0, r.Y);
            x1 = MathF.Max(x1, r.Right);
            y1 = MathF.Max(y1, r.Bottom);
        }
        box = x1 > x0 ? new UiScreenRect(x0, y0, x1 - x0, y1 - y0) : default;
        return x1 > x0;
    }

    private void ShiftFloat(int index, Vector2 pixels)
    {
        var f = _floats[index];
        for (int k = f.FirstRect; k < f.EndRect; k++) _order[k].Shift(pixels, k != f.FirstRect);
        for (int k = f.FirstDraw; k < f.EndDraw; k++)
        {
            var item = _draw[k];
            var r = item.ScreenRect;
            _draw[k] = item with { ScreenRect = r with { X = r.X + pixels.X, Y = r.Y + pixels.Y } };
        }
    }

    private void Emit(UiRect rect, UiCanvas canvas, float alpha, bool blocks)
    {
        // The rectangle's parts are read from its slot once (nothing here takes a slot, so the reference holds).
        ref var parts = ref rect.Data;
        parts.Rare?.Button?.RefreshTint();
        var image = parts.Image;
        if (image != null) EmitImage(rect, image, canvas, alpha);
        if (parts.HasImagesOver)
        {
            var obj = rect.SceneObject;
            for (int i = 0; i < obj.BehaviourCount; i++)
                if (obj.BehaviourAt(i) is UiImage over && over != image) EmitImage(rect, over, canvas, alpha);
        }
        var label = parts.Label;
        if (label != null && label.IsActiveAndEnabled && !label.Shown.IsEmpty)
        {
            Fit(label, rect);
            Vector4 color = label.Color;
            color.W *= alpha;
            if (color.W > 0f)
                _draw.Add(new UiDrawItem(UiDrawKind.Label, null, label, canvas, rect.ScreenRect, color, alpha, rect.PixelsPerUnit));
        }
        if (blocks && IsPointerTarget(rect)) _hits.Add(rect);
    }

    private void EmitImage(UiRect rect, UiImage image, UiCanvas canvas, float alpha)
    {
        if (!image.IsActiveAndEnabled) return;
        Vector4 color = image.Color * image.Tint;
        color.W *= alpha;
        if (color.W <= 0f) return;
        var at = image.Placement is { } placement ? rect.ScreenRectOf(placement) : rect.ScreenRect;
        _draw.Add(new UiDrawItem(UiDrawKind.Image, image, null, canvas, at, color, alpha, rect.PixelsPerUnit));
    }

    /// <summary>
    /// The label's line height on the screen (whole pixels) and where its text lies, measured with the font:
    /// a text wider or taller than its rectangle shrinks to fit, but not below the label's floor.
    /// </summary>
    private void Fit(UiLabel label, UiRect rect)
    {
        var font = Fonts.For(label.Bold);
        var r = rect.ScreenRect;
        float size = MathF.Max(1f, MathF.Round(label.FontSize * rect.PixelsPerUnit.Y));
        var (w, h) = font.Measure(label.Shown, size);
        if (label.ShrinkToFit && (w > r.Width || h > r.Height) && w > 0f && h > 0f)
        {
            float fitted = MathF.Floor(size * MathF.Min(r.Width / w, r.Height / h));
            float floor = MathF.Min(size, MathF.Ceiling(label.MinPixelSize));
            size = MathF.Max(MathF.Max(fitted, floor), 1f);
            (w, h) = font.Measure(label.Shown, size);
        }
        label.PixelSize = size;
        float x = label.HorizontalAlign switch
        {
            UiHorizontalAlign.Left => r.X,
            UiHorizontalAlign.Right => r.Right - w,
            _ => r.X + (r.Width - w) * 0.5f,
        };
        float y = label.VerticalAlign switch
        {
            UiVerticalAlign.Top => r.Y,
            UiVerticalAlign.Bottom => r.Bottom - h,
            _ => r.Y + (r.Height - h) * 0.5f,
        };
        label.TextRect = new UiScreenRect(x, y, w, h);
    }

    /// <summary>Alpha plays no part: a see-through element still takes presses (an invisible tap zone).</summary>
    private static bool IsPointerTarget(UiRect r) =>
        (r.Image is { RaycastTarget: true } image && image.IsActiveAndEnabled) ||
        (r.Label is { RaycastTarget: true } label && label.IsActiveAndEnabled) ||
        TakesPress(r);

    /// <summary>Whether the element on this rectangle's object handles a press (so bubbling stops here).</summary>
    private static bool TakesPress(UiRect r) => r.RareParts is { } rare &&
        ((rare.Button != null && rare.Button.IsActiveAndEnabled) ||
         (rare.Slider != null && rare.Slider.AcceptsPointer) ||
         (rare.PointerEvents != null && rare.PointerEvents.IsActiveAndEnabled));

    private void SortCanvases()
    {
        // Insertion sort: stable, in place, and next to free for the handful of canvases a scene has.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && DrawsAfter(_canvases[j], c))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    private static bool DrawsAfter(UiCanvas a, UiCanvas b)
    {
        if (a.ScreenSpaceOverlay != b.ScreenSpaceOverlay) return a.ScreenSpaceOverlay;
        if (a.SortOrder != b.SortOrder) return a.SortOrder > b.SortOrder;
        return a.RegistrationIndex > b.RegistrationIndex;
    }

    // ----- pointer dispatch -----

    private struct Press
    {
        public int FingerId;
        public UiRect? Receiver; // null when the press landed on an element that handles nothing (a panel)
        public bool Inside;
        public bool Frozen; // held since before the game paused: it hears nothing until the game runs again
    }

    /// <summary>
    /// Pointer events of this frame. While the game is paused, presses made before the pause hear nothing (a drag
    /// on the ring draws no ink while paused); one lifted during the pause ends, without a click, in the first
    /// frame after it, and one still held goes on from there. Presses made during the pause work as ever.
    /// </summary>
    internal void DispatchPointer(bool paused = false)
    {
        // Hit-test what the player saw: the layout drawn after the last frame, when there is one.
        if (!(_layoutForDraw && _layoutFrame == _runtime.Time.FrameCount - 1 && ScreenUnchanged())) Layout(forDraw: false);
        if (paused) FreezePresses();
        else ReleaseFrozen();
        var input = _runtime.Input;
        int count = input.TouchCount;
        for (int i = 0; i < count; i++)
        {
            var touch = input.GetTouch(i);
            int index = IndexOfPress(touch.FingerId);
            if (index >= 0 && _presses[index].Frozen)
            {
                if (touch.Phase is TouchPhase.Ended or TouchPhase.Began) HoldEnd(index, touch.Position);
                if (touch.Phase != TouchPhase.Began) continue;
            }
            switch (touch.Phase)
            {
                case TouchPhase.Began: Begin(touch); break;
                case TouchPhase.Moved: Move(touch); break;
                case TouchPhase.Ended: End(touch); break;
            }
        }
        RefreshPressedButtons();
    }

    private readonly List<(Press Press, Vector2 At)> _heldEnds = new();
    private bool _frozen;

    private void FreezePresses()
    {
        if (_frozen) return;
        _frozen = true;
        for (int i = 0; i < _presses.Count; i++) _presses[i] = _presses[i] with { Frozen = true };
    }

    private void HoldEnd(int index, Vector2 at)
    {
        _heldEnds.Add((_presses[index], at));
        _presses.RemoveAt(index);
    }

    private void ReleaseFrozen()
    {
        if (!_frozen) return;
        _frozen = false;
        for (int i = 0; i < _presses.Count; i++) _presses[i] = _presses[i] with { Frozen = false };
        for (int i = 0; i < _heldEnds.Count; i++)
        {
            var (press, at) = _heldEnds[i];
            _presses.Insert(0, press with { Frozen = false }); // ahead of a press of the same finger made during the pause
            End(new Touch(press.FingerId, at, Vector2.Zero, TouchPhase.Ended), allowClick: false);
        }
        _heldEnds.Clear();
    }

    private void Begin(Touch touch)
    {
        int stale = IndexOfPress(touch.FingerId);
        if (stale >= 0) End(touch with { Phase = TouchPhase.Ended }, allowClick: false);
        var hit = HitTest(touch.Position);
        if (hit == null) return;
        var receiver = FindReceiver(hit);
        _presses.Add(new Press { FingerId = touch.FingerId, Receiver = receiver, Inside = true });
        if (receiver == null) return;
        if (receiver.Slider is { } slider && slider.AcceptsPointer) slider.DragTo(touch.Position);
        if (receiver.PointerEvents is { } events && events.IsActiveAndEnabled)
            events.PointerDown.Invoke(new PointerInfo(touch.FingerId, touch.Position, Vector2.Zero));
    }

    private void Move(Touch touch)
    {
        int index = IndexOfPress(touch.FingerId);
        if (index < 0) return;
        var press = _presses[index];
        var r = press.Receiver;
        if (r == null || r.IsDestroyed || !r.SceneObject.ActiveInHierarchy) return;
        if (r.Slider is { } slider && slider.AcceptsPointer) slider.DragTo(touch.Position);
        if (r.PointerEvents is { } events && events.IsActiveAndEnabled)
            events.Drag.Invoke(new PointerInfo(touch.FingerId, touch.Position, touch.DeltaPosition));
        if (r.Button != null)
        {
            press.Inside = ReceiverAt(touch.Position) == r;
            _presses[index] = press;
        }
    }

    private void End(Touch touch, bool allowClick = true)
    {
        int index = IndexOfPress(touch.FingerId);
        if (index < 0) return;
        var r = _presses[index].Receiver;
        _presses.RemoveAt(index);
        if (r == null || r.IsDestroyed || !r.SceneObject.ActiveInHierarchy) return;
        if (r.PointerEvents is { } events && events.IsActiveAndEnabled)
            events.PointerUp.Invoke(new PointerInfo(touch.FingerId, touch.Position, Vector2.Zero));
        if (r.Button is { } button)
        {
            button.IsPressed = false;
            button.RefreshTint();
            if (allowClick && button.IsActiveAndEnabled && ReceiverAt(touch.Position) == r)
            {
                if (button.IsInteractable) Clicked(button);
                else Refused(button);
            }
        }
    }

    private void Refused(UiButton button)
    {
        try
        {
            ClickRefused?.Invoke(button);
        }
        catch (Exception e)
        {
            _runtime.ReportException("a refused-click listener", e);
        }
    }

    private UiRect? ReceiverAt(Vector2 pixels)
    {
        var hit = HitTest(pixels);
        return hit == null ? null : FindReceiver(hit);
    }

    /// <summary>The press goes to the nearest element from the hit one up to its canvas that handles presses.</summary>
    private static UiRect? FindReceiver(UiRect hit)
    {
        for (var t = hit.Transform; t != null; t = t.Parent)
        {
            var obj = t.SceneObject;
            var r = t == hit.Transform ? hit : obj.GetBehaviour<UiRect>();
            if (r != null && TakesPress(r)) return r;
            if (obj.GetBehaviour<UiCanvas>() != null) break;
        }
        return null;
    }

    private void RefreshPressedButtons()
    {
        for (int i = 0; i < _presses.Count; i++)
            if (_presses[i].Receiver?.Button is { } b) b.IsPressed = false;
        for (int i = 0; i < _presses.Count; i++)
            if (_presses[i] is { Inside: true, Receiver.Button: { } b } && b.AcceptsClicks) b.IsPressed = true;
        for (int i = 0; i < _presses.Count; i++)
            _presses[i].Receiver?.Button?.RefreshTint();
    }

    private int IndexOfPress(int fingerId)
    {
        for (int i = 0; i < _presses.Count; i++)
            if (_presses[i].FingerId == fingerId) return i;
        return -1;
    }
}
