using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Ui;

namespace Ringline.Game;

/// <summary>
/// The "tap to punch" hint of the first visit: the hand pulses until the boxer throws his first punch, then
/// the hint fades away and hides.
/// </summary>
public sealed class TapTutorialHint : Behaviour
{
    private const float FadeSeconds = 0.35f;

    /// <summary>The pulsing part (the hand).</summary>
    public Transform pulse = null!;
    public UiGroup group = null!;

    private bool _leaving;
    private float _leftAt;

    protected override void OnFrame()
    {
        float t = Time.Time;
        float s = 1f + 0.12f * MathF.Sin(t * 7f);
        pulse.LocalScale = new Vector3(s, s, 1f);
        if (!_leaving)
        {
            if (practice.instance is { BoxerMode: not practice.mode.Idle })
            {
                _leaving = true;
                _leftAt = t;
            }
            return;
        }
        float faded = (t - _leftAt) / FadeSeconds;
        group.Alpha = 1f - faded;
        if (faded >= 1f) SceneObject.SetActive(false);
    }
}
