using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Ui;

namespace Ringline.Game;

/// <summary>
/// A fingertip that draws a wavy stroke over and over: shows a first-time player what a drag does. It runs in
/// real time, so it keeps moving at a knock-out's slow motion too.
/// </summary>
public sealed class TutorialHand : Behaviour
{
    public UiRect finger = null!;
    public UiRect[] dots = Array.Empty<UiRect>();
    public float width = 360f;
    public float height = 60f;
    public float period = 2.2f;

    private float _t;

    protected override void OnFrame()
    {
        _t = (_t + Time.UnscaledDeltaTime / period) % 1f;
        finger.AnchoredPosition = PointAt(_t);
        // The dots trail the finger like the line it leaves behind.
        for (int i = 0; i < dots.Length; i++)
        {
            float at = (i + 1f) / (dots.Length + 1f);
            bool drawn = at < _t;
            dots[i].SceneObject.SetActive(drawn);
            if (drawn) dots[i].AnchoredPosition = PointAt(at);
        }
    }

    private Vector2 PointAt(float t) => new((t - 0.5f) * width, MathF.Sin(t * MathF.Tau) * height * 0.5f);
}
