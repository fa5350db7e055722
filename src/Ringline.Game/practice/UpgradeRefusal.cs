using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Ui;

namespace Ringline.Game;

/// <summary>
/// How an upgrade button says no: a short sideways shake and a "NOT ENOUGH COINS" note over it that stays a
/// moment. A press on the greyed-out button reaches it too, so a refused press never passes unexplained.
/// </summary>
public sealed class UpgradeRefusal : Behaviour
{
    public const float ShakeSeconds = 0.4f;
    public const float NoteSeconds = 1.5f;
    private const float ShakeWidth = 14f;

    /// <summary>The button's rectangle, which shakes.</summary>
    public UiRect rect = null!;

    /// <summary>The note over the button, hidden until a refusal.</summary>
    public SceneObject note = null!;

    private bool _shaking;
    private bool _noted;
    private float _restX;
    private float _since;

    /// <summary>Starts the shake (from where the button rests, also when one is under way) and shows the note.</summary>
    public void Refuse()
    {
        if (!_shaking) _restX = rect.AnchoredPosition.X;
        _shaking = true;
        _noted = true;
        _since = Time.UnscaledTime;
        note.SetActive(true);
    }

    protected override void OnFrame()
    {
        if (!_noted) return;
        float t = Time.UnscaledTime - _since;
        if (_shaking)
        {
            float fade = Math.Max(0f, 1f - t / ShakeSeconds);
            float x = t < ShakeSeconds ? _restX + ShakeWidth * fade * MathF.Sin(t * 60f) : _restX;
            rect.AnchoredPosition = new Vector2(x, rect.AnchoredPosition.Y);
            _shaking = t < ShakeSeconds;
        }
        if (t >= NoteSeconds)
        {
            note.SetActive(false);
            _noted = false;
        }
    }
}
