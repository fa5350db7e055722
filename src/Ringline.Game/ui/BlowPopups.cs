using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Ui;

namespace Ringline.Game;

/// <summary>
/// The "-1" that rises from a struck boxer: a few labels made once and reused, each anchored to a point in the
/// world that climbs for a moment above the boxer's head while the label grows in and fades out. They are
/// ordinary world-anchored interface elements, placed each frame from the main camera's projection. A blow that
/// lands on a boxer whose pop-up still shows counts into it ("-2", "-3"), which grows in again: quick blows read
/// as one count, never as "-1"s crowded side by side.
/// </summary>
public sealed class BlowPopups : Behaviour
{
    /// <summary>The labels' rectangles, with a group on each for the fade; all hidden until used.</summary>
    public UiRect[] slots = Array.Empty<UiRect>();
    public UiGroup[] groups = Array.Empty<UiGroup>();

    /// <summary>Real seconds a pop-up shows after its last blow, and how far its point climbs (world units).</summary>
    public float lifetime = 0.9f;
    public float rise = 0.7f;

    /// <summary>A blow this near (world units) to where a showing pop-up's last blow started counts into it.</summary>
    public float sameBoxer = 0.9f;

    private UiLabel?[] _labels = Array.Empty<UiLabel?>();
    private Vector3[] _from = Array.Empty<Vector3>();
    private float[] _age = Array.Empty<float>();
    private float[] _sinceBlow = Array.Empty<float>();
    private int[] _count = Array.Empty<int>();
    private bool[] _live = Array.Empty<bool>();
    private int _next;

    protected override void OnCreate()
    {
        _labels = new UiLabel?[slots.Length];
        _from = new Vector3[slots.Length];
        _age = new float[slots.Length];
        _sinceBlow = new float[slots.Length];
        _count = new int[slots.Length];
        _live = new bool[slots.Length];
        // Kept on but see-through when unused, so each is laid out and placed right from the frame it shows.
        for (int i = 0; i < slots.Length; i++)
        {
            groups[i].Alpha = 0f;
            _labels[i] = slots[i].SceneObject.GetBehaviourInChildren<UiLabel>(includeInactive: true);
            // Given its count as digits from the start, so the first blow makes nothing for it either.
            _labels[i]?.ShowNumber("-", 1);
        }
    }

    /// <summary>A blow landed: starts a "-1" rising from <paramref name="world"/>, or counts it into the pop-up showing there.</summary>
    public void Show(Vector3 world)
    {
        if (slots.Length == 0) return;
        int i = ShowingNear(world);
        if (i >= 0)
        {
            // Follows the boxer; the climb goes on from where it is, the label grows in again with its new count.
            _from[i] = world;
            _count[i]++;
        }
        else
        {
            i = _next;
            _next = (_next + 1) % slots.Length;
            _from[i] = world;
            _age[i] = 0f;
            _count[i] = 1;
            _live[i] = true;
        }
        _sinceBlow[i] = 0f;
        _labels[i]?.ShowNumber("-", _count[i]);
        Place(i);
    }

    /// <summary>Whether slot <paramref name="i"/> is showing a pop-up now.</summary>
    public bool IsShowing(int i) => _live[i];

    /// <summary>The blows slot <paramref name="i"/> counts now.</summary>
    public int CountOf(int i) => _count[i];

    /// <summary>The world point slot <paramref name="i"/> is anchored to now.</summary>
    public Vector3 AnchorOf(int i) => _from[i] + new Vector3(0f, rise * Ease(_age[i] / lifetime), 0f);

    private int ShowingNear(Vector3 world)
    {
        for (int i = 0; i < slots.Length; i++)
            if (_live[i] && Vector3.Distance(_from[i], world) < sameBoxer) return i;
        return -1;
    }

    protected override void OnLateFrame()
    {
        float dt = Time.UnscaledDeltaTime;
        for (int i = 0; i < slots.Length; i++)
        {
            if (!_live[i]) continue;
            _age[i] += dt;
            _sinceBlow[i] += dt;
            if (_sinceBlow[i] >= lifetime)
            {
                _live[i] = false;
                groups[i].Alpha = 0f;
                continue;
            }
            Place(i);
        }
    }

    private void Place(int i)
    {
        float t = _sinceBlow[i] / lifetime;
        groups[i].Alpha = t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f;
        float grow = t < 0.15f ? 0.6f + 0.4f * t / 0.15f : 1f;
        slots[i].Transform.LocalScale = new Vector3(grow, grow, 1f);
        var camera = Runtime.Rendering.MainCamera;
        if (camera == null) return;
        Vector3 anchor = AnchorOf(i);
        if (!camera.IsInFront(anchor)) return;
        Vector3 screen = camera.WorldToScreenPoint(anchor);
        slots[i].SetScreenPosition(new Vector2(screen.X, screen.Y));
    }

    private static float Ease(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return 1f - (1f - t) * (1f - t);
    }
}
