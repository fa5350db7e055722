using System.Numerics;
using Ringline.Engine.Animation;
using Ringline.Engine.Core;

namespace Ringline.Game;

/// <summary>
/// The practice boxer: a tap steps him up to the bag and punches, taps while he is there punch again, and half
/// a second without a tap sends him back to rest, where his stamina returns.
/// </summary>
public sealed class practice : Behaviour
{
    public enum mode
    {
        Idle = 0,
        moving = 1,
        punching = 2,
    }

    private const float Transition = 0.1f;
    private const float StepSeconds = 0.3f;
    private const float StayAtBagSeconds = 0.5f;
    private const float RestBeforeRegainSeconds = 1.5f;

    public static practice? instance;

    /// <summary>The boxer's player: layer 1 punches, layer 2 steps in and out.</summary>
    public AnimationPlayer practiceBoxerAnim = null!;

    public mode BoxerMode = mode.Idle;

    /// <summary>The practice boxer, moved between his home and <see cref="movePos"/>.</summary>
    public SceneObject Player = null!;

    /// <summary>The spot in front of the bag.</summary>
    public Transform movePos = null!;

    /// <summary>The boxer's home, taken on the first frame.</summary>
    public Vector3 playerdPos;

    public staminaSystem staminaSystem = null!;

    /// <summary>The bag's player; its object is the one turned toward each hit.</summary>
    public AnimationPlayer punchingBag = null!;

    /// <summary>The punch states, played on layers 1 and 2.</summary>
    public string[] allAnimName = Array.Empty<string>();

    protected override void OnCreate() => instance = this;

    protected override void OnFirstFrame() => playerdPos = Player.Transform.Position;

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    /// <summary>One tap: punch, stepping up to the bag first when resting. Does nothing without stamina.</summary>
    public void HitAnimation()
    {
        if (!staminaSystem.staminaPercentTen()) return;
        staminaSystem.ReduceStamina();
        if (BoxerMode != mode.Idle)
        {
            playRandomPunchAnimation();
        }
        else
        {
            practiceBoxerAnim.CrossFade("moveFront", Transition, 2);
            Tweens.Position(Player.Transform, movePos.Position, StepSeconds);
            BoxerMode = mode.moving;
            practiceBoxerAnim.CrossFade("quickFront", Transition, 1);
        }
        BoxerMode = mode.punching;
        CancelScheduled();
        Schedule(nameof(moveBack), StayAtBagSeconds);
    }

    public void moveBack()
    {
        practiceBoxerAnim.CrossFade("moveBack", Transition, 2);
        Tweens.Position(Player.Transform, playerdPos, StepSeconds);
        BoxerMode = mode.Idle;
        Schedule(nameof(incresingStamina), RestBeforeRegainSeconds);
    }

    public void incresingStamina() => staminaSystem.increasingStamina();

    public void Punch(bool first)
    {
        if (first) practiceBoxerAnim.CrossFade("quickFront", Transition, 1);
        else playRandomPunchAnimation();
        BoxerMode = mode.punching;
    }

    public void setBoxerMode(mode _mode) => BoxerMode = _mode;

    /// <summary>Turns the bag to face yaw <paramref name="val"/> (degrees) and plays its reaction <paramref name="name"/>.</summary>
    public void punchingBadAnim(string name, int val)
    {
        punchingBag.Transform.Rotation = Rotations.Euler(0f, val, 0f);
        punchingBag.CrossFade(name, Transition, 0);
    }

    public void playRandomPunchAnimation()
    {
        string punch = allAnimName[Random.Range(0, allAnimName.Length - 1)];
        practiceBoxerAnim.CrossFade(punch, Transition, 1);
        practiceBoxerAnim.CrossFade(punch, Transition, 2);
    }
}
