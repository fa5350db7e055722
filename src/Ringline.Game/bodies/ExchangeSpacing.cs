using System.Numerics;
using Ringline.Engine.Animation;
using Ringline.Engine.Core;

namespace Ringline.Game;

/// <summary>
/// Keeps the two boxers' drawn bodies at arm's length. The fight meets when the boxers' positions come within
/// half a unit, far closer than two bodies can stand, so whenever their positions are closer than
/// <see cref="stance"/> each boxer's model (and the body parts that follow its bones) is drawn back along the
/// line between them until the two stand exactly <see cref="stance"/> apart, shifted as a pair so neither is
/// pushed into the ropes. The boxers' positions, which the fight's logic reads, are left alone. Once a fighter
/// is down the models stay where they were, so the fall and the winner's celebration start from the stance,
/// except that the knock-out's stagger is stopped short of the ropes.
/// </summary>
public sealed class ExchangeSpacing : Behaviour
{
    public SceneObject player = null!;
    public SceneObject enemy = null!;

    /// <summary>The animated models under the boxers' roots (their first children).</summary>
    public SceneObject playerModel = null!;
    public SceneObject enemyModel = null!;

    /// <summary>Distance between the two models' feet in an exchange: gloves reach, bodies do not touch.</summary>
    public float stance = 0.95f;

    /// <summary>Farthest a model's feet may stand from the ring's centre along x or z.</summary>
    public float ringLimit = 4.55f;

    private Vector3 _playerApplied, _enemyApplied;
    private Vector3 _axis = Vector3.UnitZ;

    /// <summary>Where the player's and the opponent's models stand now, feet on the floor.</summary>
    public Vector3 PlayerStance => player.Transform.Position + Vector3.Transform(_playerApplied, player.Transform.Rotation);
    public Vector3 EnemyStance => enemy.Transform.Position + Vector3.Transform(_enemyApplied, enemy.Transform.Rotation);

    /// <summary>Unit direction on the floor from the player toward the opponent.</summary>
    public Vector3 Axis => _axis;

    protected override void OnLateFrame() => Settle();

    /// <summary>
    /// Puts the models where the boxers' positions say they stand now. Views that film the stance call it before
    /// they aim, so they see this frame's stance whichever of them runs first; a second call changes nothing.
    /// </summary>
    public void Settle()
    {
        var m = gameManager.Instance;
        if (m != null && m.EndGame)
        {
            // The knock-out's stagger back must not carry a boxer through the ropes before he falls.
            KeepInside(playerModel);
            KeepInside(enemyModel);
            return;
        }
        Vector3 p = player.Transform.Position;
        Vector3 e = enemy.Transform.Position;
        Vector3 between = new(e.X - p.X, 0f, e.Z - p.Z);
        float d = between.Length();
        if (d > 1e-4f) _axis = between / d;

        Vector3 wantPlayer = Vector3.Zero, wantEnemy = Vector3.Zero;
        if (d < stance)
        {
            Vector3 mid = new((p.X + e.X) * 0.5f, 0f, (p.Z + e.Z) * 0.5f);
            Vector3 half = _axis * (stance * 0.5f);
            mid += Inward(mid - half) + Inward(mid + half);
            wantPlayer = new Vector3(mid.X - half.X - p.X, 0f, mid.Z - half.Z - p.Z);
            wantEnemy = new Vector3(mid.X + half.X - e.X, 0f, mid.Z + half.Z - e.Z);
        }
        Move(player, playerModel, ref _playerApplied, wantPlayer);
        Move(enemy, enemyModel, ref _enemyApplied, wantEnemy);
    }

    /// <summary>Farthest a model may stagger toward the ropes once a fighter is down, before the body falls.</summary>
    public float fallLimit = 4.2f;

    private void KeepInside(SceneObject model)
    {
        // Once the body is handed to physics the model no longer leads it.
        var animation = model.GetBehaviour<AnimationPlayer>();
        if (animation != null && !animation.Enabled) return;
        Vector3 at = model.Transform.Position;
        float x = Math.Clamp(at.X, -fallLimit, fallLimit), z = Math.Clamp(at.Z, -fallLimit, fallLimit);
        if (x != at.X || z != at.Z) model.Transform.Position = new Vector3(x, at.Y, z);
    }

    // The shift that brings a point past the ring limit back onto it (zero inside).
    private Vector3 Inward(Vector3 at)
    {
        float x = at.X > ringLimit ? ringLimit - at.X : at.X < -ringLimit ? -ringLimit - at.X : 0f;
        float z = at.Z > ringLimit ? ringLimit - at.Z : at.Z < -ringLimit ? -ringLimit - at.Z : 0f;
        return new Vector3(x, 0f, z);
    }

    // Changes the model's local position by the difference only, so root motion (the knock-out's stagger) adds
    // up; the offset is kept in the root's axes, so it stays right however the boxer turns.
    private static void Move(SceneObject root, SceneObject model, ref Vector3 applied, Vector3 wantedWorld)
    {
        Vector3 wanted = Vector3.Transform(wantedWorld, Quaternion.Inverse(root.Transform.Rotation));
        if (wanted == applied) return;
        model.Transform.LocalPosition += wanted - applied;
        applied = wanted;
    }
}
