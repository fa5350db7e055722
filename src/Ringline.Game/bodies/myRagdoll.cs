using Ringline.Engine.Animation;
using Ringline.Engine.Core;
using Ringline.Engine.Physics;
using Ringline.Engine.Puppet;

namespace Ringline.Game;

/// <summary>
/// Ends the bout for a fighter who is knocked out or runs out of ink: closes the match, and when the fighter
/// went down fighting slows time, books the round for the other side and plays "Knocked Out"; 0.8 s later the
/// body is handed to physics and collapses.
/// </summary>
public sealed class myRagdoll : Behaviour
{
    public RigidBody[] allRb = Array.Empty<RigidBody>();
    public AnimationPlayer anim = null!;
    public bool isPlayer;

    protected override void OnFirstFrame() => allRb = ActiveBodies(SceneObject);

    internal static RigidBody[] ActiveBodies(SceneObject root)
    {
        var found = new List<RigidBody>();
        root.GetBehavioursInChildren(found);
        return found.ToArray();
    }

    /// <summary>The fighter is down.</summary>
    public void ActivatemyRagdoll()
    {
        var m = gameManager.Instance!;
        m.EndGame = true;
        bool fighting = isPlayer
            ? m.player.GetBehaviour<playerState>()!.PlayerState == playerState.pState.attack
            : m.enemy.GetBehaviour<enemyManager>()!.enemyStates == enemyManager.eStates.attack;
        if (fighting)
        {
            Time.TimeScale = 0.2f;
            m.tmscUp(!isPlayer, false);
            Log.Diagnostic(isPlayer ? "ppppppppp" : "eeeeeeeee");
            gameManager.BookRound(Runtime, playerWon: !isPlayer);
            anim.CrossFade("Knocked Out", 0.1f, 0);
            anim.ApplyRootMotion = true;
            // Heard together with the knock-out blow, so each a little below its own full level.
            Audio.Play(SoundCue.KnockOutBoom, 0.8f);
            Audio.Play(SoundCue.CrowdRoar, 0.8f);
            Audio.Play(SoundCue.BellEnd, 0.8f);
        }
        Schedule(nameof(RagDoll), 0.8f);
    }

    /// <summary>Hands the body to physics: the puppet goes limp and the animation stops.</summary>
    public void RagDoll()
    {
        var puppet = Transform.ChildCount > 1 ? Transform.GetChild(1).SceneObject.GetBehaviour<PuppetController>() : null;
        if (puppet != null) puppet.State = PuppetState.Dead;
        else Log.Warning($"'{Name}' has no puppet on its second child; the body falls without it");
        foreach (var body in allRb)
        {
            body.IsKinematic = false;
            body.Velocity = System.Numerics.Vector3.Zero;
        }
        anim.Enabled = false;
    }

    /// <summary>Gives the body back to the animation.</summary>
    public void DeactivateRagdoll()
    {
        foreach (var body in allRb) body.IsKinematic = true;
        anim.Enabled = true;
    }
}
