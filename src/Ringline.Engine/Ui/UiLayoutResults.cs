using System.Numerics;

namespace Ringline.Engine.Ui;

/// <summary>
/// What the layout worked out for the rectangles it placed, kept by the interface system in one array for the
/// whole run instead of in every rectangle: most of a scene's rectangles are hidden panels and banners, never
/// laid out in most rounds. A rectangle takes a slot at its first layout and loses it when it is destroyed, so a
/// destroyed rectangle reads as never laid out, and a slot serves again only a rectangle laid out afresh.
/// </summary>
internal sealed class UiLayoutResults
{
    internal struct Slot
    {
        public UiRect? Owner;
        public UiCanvas? Canvas;
        public UiFrame Frame;
        public Vector2 ReferencePixel;
        public Vector2 ParentPixelsPerUnit;
        public UiScreenRect ScreenRect;
        public long Pass;
        public float EffectiveAlpha;
        public bool GroupsInteractable;
        public bool GroupsBlockPointer;
    }

    // Room for more rectangles than any scene lays out at once, made with the run: a panel shown for the first time
    // in a round takes its slots without allocating (about 50 kB).
    private Slot[] _slots = new Slot[512];
    private int _used; // slots handed out at least once
    private int[] _free = new int[512];
    private int _freeCount;

    public ref Slot this[int index] => ref _slots[index];

    /// <summary>A slot for a rectangle laid out for the first time.</summary>
    public int Take(UiRect owner)
    {
        int index;
        if (_freeCount > 0) index = _free[--_freeCount];
        else
        {
            if (_used == _slots.Length)
            {
                Array.Resize(ref _slots, _slots.Length * 2);
                Array.Resize(ref _free, _slots.Length);
            }
            index = _used++;
        }
        _slots[index] = new Slot { Owner = owner };
        return index;
    }

    /// <summary>Takes the slots back from destroyed rectangles.</summary>
    public void ReleaseDestroyed()
    {
        for (int i = 0; i < _used; i++)
        {
            var owner = _slots[i].Owner;
            if (owner == null || !owner.IsDestroyed) continue;
            owner.ForgetLayout();
            _slots[i] = default;
            _free[_freeCount++] = i;
        }
    }
}
