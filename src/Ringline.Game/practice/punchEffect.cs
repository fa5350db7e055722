using Ringline.Engine.Core;

namespace Ringline.Game;

/// <summary>The flash and the smoke where a glove meets the bag, and the pay for that punch.</summary>
public sealed class punchEffect : Behaviour
{
    private const float EffectSeconds = 3f;
    private const float EffectYaw = 40f;

    public static punchEffect? instance;

    public Transform leftHand = null!;
    public Transform rightHand = null!;

    /// <summary>Hit effects; one is picked at random for each punch.</summary>
    public Template[] Effects = Array.Empty<Template>();

    public Template smoke = null!;
    public Transform smokePos = null!;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    public void showEffect(Transform t)
    {
        var pools = EffectPools.Of(Runtime);
        int pick = Random.Range(0, Effects.Length - 1);
        pools.Play(Effects[pick], t.Position, Rotations.Euler(0f, EffectYaw, 0f), null, EffectSeconds);
        pools.Play(smoke, smokePos.Position, System.Numerics.Quaternion.Identity, null, EffectSeconds);
        practiceManager.instance!.punchMoney(t);
    }

    public void showEffectLeft() => showEffect(leftHand);

    public void showEffectRight() => showEffect(rightHand);
}
