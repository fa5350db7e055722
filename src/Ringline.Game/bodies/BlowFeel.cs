using System.Numerics;
using Ringline.Engine.Animation;
using Ringline.Engine.Core;
using Ringline.Engine.Rendering;
using Ringline.Engine.Storage;

namespace Ringline.Game;

/// <summary>
/// Makes every landed blow felt, on the struck boxer's animated object beside the blow receiver (the same
/// animation event reaches both): both boxers' animations hold still for a moment, the exchange view shakes
/// (hardest on the blow that knocks out), the struck boxer flashes and a "-1" rises from him. The hold is on
/// the two boxers' drawn pose only and runs on real time: their animations play on underneath, so every blow of
/// the exchange lands when it would have, and the game's time scale is never touched.
/// </summary>
public sealed class BlowFeel : Behaviour
{
    /// <summary>The struck boxer's animation (on this object) and the other boxer's.</summary>
    public AnimationPlayer anim = null!;
    public AnimationPlayer otherAnim = null!;

    /// <summary>
    /// Where the "-1" starts: <see cref="popOffset"/> in the space of <see cref="popFrom"/> (the struck boxer's head
    /// bone), moved <see cref="popAside"/> away from the other boxer's head.
    /// </summary>
    public SceneObject popFrom = null!;
    public Vector3 popOffset;
    public SceneObject otherHead = null!;
    public float popAside = 0.5f;

    /// <summary>The struck boxer's materials that flash.</summary>
    public Material[] flashMaterials = Array.Empty<Material>();

    public ExchangeView view = null!;
    public BlowPopups popups = null!;

    /// <summary>Real seconds both animations hold at a blow.</summary>
    public float hitStop = 0.075f;

    /// <summary>Real seconds the flash takes to fade, and its colour at its brightest.</summary>
    public float flashTime = 0.16f;
    public Vector4 flashColor = new(1f, 0.92f, 0.85f, 1f);

    /// <summary>Shake of an ordinary blow, as a share of the knock-out blow's.</summary>
    public float blowShake = 0.4f;

    /// <summary>No hold, shake or flash (the player asked for less motion); the "-1" still shows.</summary>
    public bool reducedMotion;

    private float _holdLeft, _flashLeft;
    private bool _holding;

    /// <summary>Whether both boxers are holding still for a blow now.</summary>
    public bool IsHolding => _holding;

    // The player's wish for less motion, from the settings, as the round starts.
    protected override void OnFirstFrame() => reducedMotion |= Runtime.Settings.GetBool(SettingKeys.ReducedMotion, false);

    /// <summary>A blow has landed on this boxer (the animation event the blow receiver also gets).</summary>
    public void Blood()
    {
        popups.Show(PopStart());
        if (reducedMotion) return;
        var match = gameManager.Instance;
        view.Shake(match != null && match.EndGame ? 1f : blowShake);
        _flashLeft = flashTime;
        SetFlash(1f);
        anim.HoldPose = true;
        otherAnim.HoldPose = true;
        _holding = true;
        _holdLeft = hitStop;
    }

    // Beside the struck head on its far side from the other boxer, so the "-1" rises clear of both heads and the
    // badges over them.
    private Vector3 PopStart()
    {
        Vector3 at = popFrom.Transform.TransformPoint(popOffset);
        Vector3 away = at - otherHead.Transform.Position;
        away.Y = 0f;
        float length = away.Length();
        return length > 1e-3f ? at + away * (popAside / length) : at;
    }

    protected override void OnFrame()
    {
        float dt = Time.UnscaledDeltaTime;
        if (_holding)
        {
            _holdLeft -= dt;
            if (_holdLeft <= 0f) Release();
        }
        if (_flashLeft > 0f)
        {
            _flashLeft = MathF.Max(0f, _flashLeft - dt);
            float k = _flashLeft / flashTime;
            SetFlash(k * k);
        }
    }

    protected override void OnDisabled()
    {
        if (_holding) Release();
    }

    private void Release()
    {
        anim.HoldPose = false;
        otherAnim.HoldPose = false;
        _holding = false;
    }

    private void SetFlash(float amount)
    {
        Vector4 c = new(flashColor.X * amount, flashColor.Y * amount, flashColor.Z * amount, 1f);
        for (int i = 0; i < flashMaterials.Length; i++) flashMaterials[i].EmissionColor = c;
    }
}
