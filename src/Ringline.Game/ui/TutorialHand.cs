using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Ui;

namespace Ringline.Game;

/// <summary>
/// A fingertip that draws a wavy stroke over and over: shows a first-time player what a drag does. It runs in
/// real time, so it keeps moving at a knock-out's slow motion too. The stroke it leaves is a row of dots, images
/// on one rectangle each at its own fixed point of the stroke (<see cref="DotPlacements"/>), shown once the
/// fingertip has passed it.
/// </summary>
public sealed class TutorialHand : Behaviour
{
    public UiRect finger = null!;
    public UiImage[] dots = Array.Empty<UiImage>();
    public float width = 360f;
    public float height = 60f;
    public float period = 2.2f;

    private float _t;

    protected override void OnFrame()
    {
        _t = (_t + Time.UnscaledDeltaTime / period) % 1f;
        finger.AnchoredPosition = PointAt(_t, width, height);
        // The dots trail the finger like the line it leaves behind.
        for (int i = 0; i < dots.Length; i++) dots[i].Enabled = DotAt(i, dots.Length) < _t;
    }

    /// <summary>How far along the stroke (0..1) dot <paramref name="index"/> of <paramref name="count"/> lies.</summary>
    public static float DotAt(int index, int count) => (index + 1f) / (count + 1f);

    /// <summary>The point of a stroke <paramref name="width"/> by <paramref name="height"/> at <paramref name="t"/> (0..1), from the rectangle's centre.</summary>
    public static Vector2 PointAt(float t, float width, float height) => new((t - 0.5f) * width, MathF.Sin(t * MathF.Tau) * height * 0.5f);

    /// <summary>Where <paramref name="count"/> dots of <paramref name="size"/> units lie on the stroke, in the rectangle the fingertip moves in.</summary>
    public static UiPlacement[] DotPlacements(int count, float width, float height, Vector2 size)
    {
        var placements = new UiPlacement[count];
        for (int i = 0; i < count; i++)
            placements[i] = new UiPlacement
            {
                AnchorMin = new Vector2(0.5f, 0.5f),
                AnchorMax = new Vector2(0.5f, 0.5f),
                AnchoredPosition = PointAt(DotAt(i, count), width, height),
                SizeDelta = size,
            };
        return placements;
    }
}
