using System.Numerics;

namespace Ringline.Engine.Ui;

/// <summary>
/// What each rectangle of the run has on its object (its own image and label, the rarer elements) and what the
/// layout worked out for it, kept by the interface system in one array for the whole run instead of in every
/// rectangle, so that a rectangle on the heap carries little more than its layout inputs. A rectangle takes a
/// slot when it joins its object and loses it when it is destroyed, so a destroyed rectangle reads as never laid
/// out and without elements, and a slot serves again only a rectangle made afresh.
/// </summary>
internal sealed class UiLayoutResults
{
    internal struct Slot
    {
        public UiRect? Owner;
        public UiImage? Image;
        public UiLabel? Label;
        public RareElements? Rare;
        public bool HasImagesOver;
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

    /// <summary>The rarer elements of a rectangle's object, in a holder made for the first of them.</summary>
    internal sealed class RareElements
    {
        public UiButton? Button;
        public UiSlider? Slider;
        public UiGroup? Group;
        public UiPointerEvents? PointerEvents;
        public UiFlow? Flow;
    }

    // Room for more rectangles than any scene has at once, made with the run, so that a round's rectangles take
    // their slots without allocating (about 70 kB).
    private Slot[] _slots = new Slot[512];
    private int _used; // slots handed out at least once
    private int[] _free = new int[512];
    private int _freeCount;

    public ref Slot this[int index] => ref _slots[index];

    /// <summary>A slot for a rectangle joining its object: no elements yet, and never laid out.</summary>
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
        _slots[index] = new Slot
        {
            Owner = owner,
            Pass = -1,
            ParentPixelsPerUnit = Vector2.One,
            EffectiveAlpha = 1f,
            GroupsInteractable = true,
            GroupsBlockPointer = true,
        };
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
