using System.Numerics;
using Ringline.Engine.Animation;
using Ringline.Engine.Core;
using Ringline.Engine.Physics;

namespace Ringline.Game;

/// <summary>
/// The opponent's mind, once per frame: look for power blocks around it, go for a block, go for the player,
/// run from the player or stand, and start the fight when the two boxers meet. It moves only through its
/// navigation behaviour <see cref="EnemyAiMoveMent"/> on the same object.
/// </summary>
public sealed class enemyManager : Behaviour
{
    public enum eStates
    {
        walk = 0,
        idle = 1,
        attack = 2,
        result = 3,
    }

    public enum eMode
    {
        Chase = 0,
        Run = 1,
    }

    // How many blocks one search can see; more than this in the box at once are not looked at.
    private const int SearchCapacity = 16;

    /// <summary>The current leaning, set from the power difference after every change.</summary>
    public eMode enemyMode;

    public eStates enemyStates;
    public AnimationPlayer anim = null!;
    public SceneObject player = null!;
    public float speed;

    /// <summary>In Chase mode: far enough from the player to walk.</summary>
    public bool walk;

    public Routine? currentEnumerator;

    /// <summary>The fighting controller, swapped in when a fight starts.</summary>
    public ControllerAsset animatorOverride = null!;

    /// <summary>The ordinary controller, captured on the first frame.</summary>
    public ControllerAsset controller = null!;

    /// <summary>The colliders of the last search; the first <see cref="blockCount"/> entries are current.</summary>
    public Collider[] blocks = new Collider[SearchCapacity];
    public int blockCount;

    /// <summary>Half edge lengths of the search box.</summary>
    public Vector3 halfExtent;

    /// <summary>Layers the search box looks at: the blocks' layer.</summary>
    public int blockLM;

    public bool blockInRange;
    public SceneObject? currentBlock;
    private float dist;

    /// <summary>Within 0.5 of the player; written every frame by the navigation behaviour.</summary>
    public bool reachedAtPlayer;

    /// <summary>Latches once the player has been between 2 and 20 away in Run mode.</summary>
    public bool runAwayFromPlayer;

    public bool DoPatrol;

    private EnemyAiMoveMent movement = null!;

    protected override void OnFirstFrame()
    {
        controller = anim.Controller!;
        enemyStates = eStates.idle;
        movement = GetBehaviour<EnemyAiMoveMent>()!;
        // Bound with the round's set-up, so the first exchange's switch to the fighting clips builds nothing mid-play.
        if (animatorOverride != null) anim.Prepare(animatorOverride);
    }

    protected override void OnFrame()
    {
        var m = gameManager.Instance!;
        Vector3 at = Transform.Position;

        if (!m.EndGame)
        {
            blockCount = Runtime.Physics.OverlapBox(at, halfExtent, Quaternion.Identity, blocks, blockLM);
            searchBlock();
        }
        dist = Vector3.Distance(at, player.Transform.Position);
        blockInRange = SceneObject.Exists(currentBlock);

        if (reachedAtPlayer && !m.fightDown && !m.EndGame)
        {
            m.fightDown = true;
            enemyStates = eStates.attack;
            m.player.GetBehaviour<playerState>()!.PlayerState = playerState.pState.attack;
            m.Attack();
            m.GetBehaviour<DrawLine>()!.whenBothStop();
            anim.SetLayerWeight(1, 0f);
            movement.agent.SetDestination(at);
        }

        if (m.EndGame || !m.startGame) return;

        if (enemyMode == eMode.Chase)
        {
            movement.agent.Speed = 10f;
            walk = dist > 1.5f;
        }
        else
        {
            lookAt(player.Transform);
            movement.agent.Speed = 15f;
            if (dist > 2f && dist < 20f)
            {
                runAwayFromPlayer = true;
                DoPatrol = false;
            }
            else
            {
                DoPatrol = true;
            }
        }

        if (enemyStates == eStates.attack)
        {
            lookAt(player.Transform);
            return;
        }

        if (enemyMode == eMode.Chase)
        {
            if (!walk || reachedAtPlayer)
            {
                anim.SetLayerWeight(1, 0f);
                enemyStates = eStates.idle;
                return;
            }
            Walking();
            if (blockInRange)
            {
                movement.ChaseBlock(currentBlock!);
                lookAt(currentBlock!.Transform);
            }
            else
            {
                lookAt(player.Transform);
                movement.ChasePlayer();
            }
            return;
        }

        if (blockInRange)
        {
            movement.ChaseBlock(currentBlock!);
            Walking();
        }
        else if (runAwayFromPlayer)
        {
            Walking();
            // The flee point lies 9 from the world origin, opposite the opponent's bearing of the player.
            Vector3 u = Vector3.Normalize(player.Transform.Position - at);
            movement.agent.SetDestination(-9f * u);
            if (movement.agent.IsStopped) movement.agent.Resume();
        }
    }

    private void Walking()
    {
        anim.Controller = controller;
        anim.SetLayerWeight(1, 1f);
        enemyStates = eStates.walk;
    }

    /// <summary>The last block of positive value in the search wins; blocks of 0 or less are never chased.</summary>
    private void searchBlock()
    {
        for (int i = 0; i < blockCount; i++)
        {
            var block = blocks[i].SceneObject;
            var p = block.GetBehaviour<power>();
            if (p != null && p.value >= 1) currentBlock = block;
        }
    }

    // Turns on the floor plane toward the target.
    private void lookAt(Transform target) => TurnToward(target, Time.DeltaTime * 25f);

    private void TurnToward(Transform target, float fraction)
    {
        Vector3 at = Transform.Position;
        Vector3 to = target.Position;
        Quaternion goal = Rotations.LookRotation(new Vector3(to.X - at.X, 0f, to.Z - at.Z), Rotations.Up);
        Transform.Rotation = Rotations.Slerp(Transform.Rotation, goal, fraction);
    }

    /// <summary>Back to the ordinary controller (the player walked off after an exchange).</summary>
    public void changeAnimator() => anim.Controller = controller;

    /// <summary>On to the fighting controller.</summary>
    public void changeAnimatorOv() => anim.Controller = animatorOverride;

    public void playerWalk(float t) { }

    // ----- steps the level designer may wire up; the frame tick does not use them -----

    public void followPlayer()
    {
        anim.SetLayerWeight(1, 1f);
        enemyStates = eStates.walk;
        if (dist > 2f)
        {
            walk = true;
        }
        else if (walk)
        {
            walk = false;
            anim.SetLayerWeight(1, 0f);
            enemyStates = eStates.idle;
            HitPlayer();
        }
    }

    public void runFromPlayer()
    {
        if (enemyStates == eStates.attack) return;
        if (dist > 2f && walk)
        {
            walk = false;
            anim.SetLayerWeight(1, 0f);
            enemyStates = eStates.idle;
        }
        if (dist <= 2f)
        {
            walk = true;
            anim.SetLayerWeight(1, 1f);
            enemyStates = eStates.walk;
        }
    }

    public void followBlock()
    {
        if (!SceneObject.Exists(currentBlock))
        {
            Array.Clear(blocks);
            blockCount = 0;
            currentBlock = null;
            blockInRange = false;
        }
        else if (enemyStates == eStates.attack)
        {
            currentBlock = null;
            blockInRange = false;
        }
        else
        {
            TurnToward(currentBlock!.Transform, Time.DeltaTime * 40f);
        }
    }

    public void HitPlayer()
    {
        enemyStates = eStates.attack;
        Log.Diagnostic("Hitted");
        anim.Controller = animatorOverride;
        gameManager.Instance!.player.GetBehaviour<playerState>()!.PlayerState = playerState.pState.attack;
        gameManager.Instance!.startDecreasingScore();
    }

    // An animation event may call it.
    private void Hit() => HitPlayer();
}
