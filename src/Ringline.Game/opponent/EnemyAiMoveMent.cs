using System.Numerics;
using Ringline.Engine.Animation;
using Ringline.Engine.Core;
using Ringline.Engine.Navigation;
using Ringline.Engine.Physics;

namespace Ringline.Game;

/// <summary>
/// The opponent's legs: its navigation agent, which the controller steers. Every frame it tells the
/// controller whether the opponent has reached the player and tells the animation whether it walks. It also
/// offers a patrol, a thrown projectile and damage, for levels that want them.
/// </summary>
public sealed class EnemyAiMoveMent : Behaviour
{
    // Closer than this to the player counts as reached, which starts a fight.
    private const float ReachDistance = 0.5f;

    // The walk point lies at the opponent's height, which is the floor's surface, and a ray that starts on a
    // surface does not hit it; so the ground test starts this far above the point (and reaches as far below).
    private const float GroundProbeLift = 0.25f;

    public NavigationAgent agent = null!;
    public SceneObject player = null!;
    public int whatIsGround;
    public int whatIsPlayer;
    public float health;
    public Vector3 walkPoint;
    private bool walkPointSet;
    public float walkPointRange;
    public float timeBetweenAttacks;
    private bool alreadyAttacked;
    public Template projectile = null!;
    public float sightRange;
    public float attackRange;
    public bool playerInSightRange;
    public bool playerInAttackRange;
    public AnimationPlayer EnemyAnim = null!;

    private enemyManager controller = null!;

    protected override void OnFirstFrame() => controller = GetBehaviour<enemyManager>()!;

    protected override void OnFrame()
    {
        pathComplete();
        EnemyAnim.SetBool("walk", agent.Velocity.Length() >= 0.5f);
    }

    private void pathComplete() =>
        controller.reachedAtPlayer = Vector3.Distance(player.Transform.Position, agent.Transform.Position) < ReachDistance;

    /// <summary>Heads for the player, unless already there.</summary>
    public void ChasePlayer()
    {
        if (controller.reachedAtPlayer) return;
        agent.SetDestination(player.Transform.Position);
    }

    /// <summary>Heads for a block's current position.</summary>
    public void ChaseBlock(SceneObject t) => agent.SetDestination(t.Transform.Position);

    /// <summary>Walks to random nearby points that have ground under them.</summary>
    public void Patroling()
    {
        if (!walkPointSet) SearchWalkPoint();
        if (walkPointSet) agent.SetDestination(walkPoint);
        if (Vector3.Distance(Transform.Position, walkPoint) < 1f)
        {
            GetBehaviour<enemyManager>()!.DoPatrol = false;
            walkPointSet = false;
        }
    }

    private void SearchWalkPoint()
    {
        float dz = Random.Range(-walkPointRange, walkPointRange);
        float dx = Random.Range(-walkPointRange, walkPointRange);
        Vector3 at = Transform.Position;
        walkPoint = new Vector3(at.X + dx, at.Y, at.Z + dz);
        Vector3 down = -Transform.Up;
        if (Runtime.Physics.Raycast(new Ray(walkPoint - down * GroundProbeLift, down), out _, 2f + GroundProbeLift, whatIsGround)) walkPointSet = true;
    }

    /// <summary>Stops, faces the player and throws a projectile, at most once per <see cref="timeBetweenAttacks"/>.</summary>
    public void AttackPlayer()
    {
        agent.SetDestination(Transform.Position);
        Transform.LookAt(player.Transform.Position);
        if (alreadyAttacked) return;
        var thrown = Clone(projectile, Transform.Position, Quaternion.Identity);
        var body = thrown.GetBehaviour<RigidBody>()!;
        body.ApplyImpulse(Transform.Forward * 32f);
        body.ApplyImpulse(Transform.Up * 8f);
        alreadyAttacked = true;
        Schedule(nameof(ResetAttack), timeBetweenAttacks);
    }

    private void ResetAttack() => alreadyAttacked = false;

    /// <summary>Loses health; at 0 or below the opponent is removed half a second later.</summary>
    public void TakeDamage(int damage)
    {
        health -= damage;
        if (health <= 0f) Schedule(nameof(DestroyEnemy), 0.5f);
    }

    private void DestroyEnemy() => Destroy(SceneObject);
}
