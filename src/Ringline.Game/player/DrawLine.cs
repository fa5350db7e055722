using System.Numerics;
using Ringline.Engine.Animation;
using Ringline.Engine.Core;
using Ringline.Engine.Logging;
using Ringline.Engine.Physics;
using Ringline.Engine.Rendering;

namespace Ringline.Game;

/// <summary>
/// The player's control in a fight: a drag over the ring floor draws a red line and records path points,
/// every new line vertex costs ink, and on release the boxer walks the points in order, always turned toward
/// the opponent, with walking animations that say which way it moves relative to the opponent.
/// </summary>
public sealed class DrawLine : Behaviour
{
    // A path point is recorded only this far from the last one (a fixed step, apart from the line's own spacing).
    private const float PathPointDistance = 0.1f;
    private static readonly Vector4 Red = new(1f, 0f, 0f, 1f);

    public static DrawLine? instance;

    public LineRenderer Line = null!;
    public float lineWidth = 0.04f;

    /// <summary>A new line vertex is added only farther than this from the line's last vertex.</summary>
    public float minimumVertexDistance = 0.1f;

    /// <summary>Layers the stroke's rays may hit: the ring floor.</summary>
    public int drawMask;

    public bool isLineStarted;
    public bool canMove;
    public List<Vector3> linePosList = new();
    public Vector3 prevPos;
    public RaycastHit hit;
    public RaycastHit hitDrag;

    /// <summary>Index of the path point the boxer is walking to; 0 when idle.</summary>
    public int index;

    public SceneObject objectToMove = null!;

    /// <summary>Walking speed in world units per second of game time.</summary>
    public float speed;

    public SceneObject Enemy = null!;
    public AnimationPlayer playerAnim = null!;
    public float playerRotY;
    public TrailRenderer Trail = null!;
    public SceneObject gloves = null!;
    public Vector3 oldPos;
    public Vector3 newPos;
    public bool goingFront;
    public bool goingBack;
    public float prevDist;

    /// <summary>An aiming pivot kept at the gloves and turned toward the finger.</summary>
    public SceneObject t = null!;

    /// <summary>Height at which the trail follows the finger.</summary>
    public float TrailYPos;

    public inkManager inkManager = null!;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    protected override void OnFirstFrame()
    {
        linePosList = new List<Vector3>();
        Line.StartColor = Red;
        Line.EndColor = Red;
        Line.StartWidth = lineWidth;
        Line.EndWidth = lineWidth;
        isLineStarted = false;
        Line.PositionCount = 0;
    }

    private static playerState PlayerOf(gameManager m) => m.player.GetBehaviour<playerState>()!;

    // ----- the stroke -----

    /// <summary>Opens a stroke where the pointer meets the floor; only when standing and while play is on.</summary>
    public void pointerDown()
    {
        var m = gameManager.Instance!;
        if (PlayerOf(m).PlayerState != playerState.pState.idle || !m.startGame || m.EndGame) return;

        // The old line goes even when this press misses the floor, and an open stroke goes with its line: a
        // stroke is open only while its line has the press's vertices to extend.
        linePosList.Clear();
        Line.PositionCount = 0;
        bool wasOpen = isLineStarted;
        isLineStarted = false;
        if (!CastAtPointer(out hit))
        {
            if (wasOpen)
            {
                gloves.SetActive(false);
                Trail.SceneObject.SetActive(false);
            }
            return;
        }

        Vector3 p = hit.Point;
        linePosList.Add(p);
        prevPos = p;
        Line.PositionCount = 2;
        Line.SetPosition(0, p);
        Line.SetPosition(1, p);

        isLineStarted = true;
        Trail.SceneObject.SetActive(true);
        gloves.SetActive(true);
        Trail.SegmentLifetime = float.PositiveInfinity;
        Trail.Transform.Position = p;
    }

    /// <summary>Extends the open stroke: at most one path point and one line vertex per call.</summary>
    public void onClick()
    {
        if (!isLineStarted) return;
        if (!CastAtPointer(out hitDrag)) return;

        Vector3 p = hitDrag.Point;
        float toLastVertex = Vector3.Distance(p, Line.GetPosition(Line.PositionCount - 1));
        if (Vector3.Distance(p, prevPos) > PathPointDistance)
        {
            t.Transform.LookAt(p);
            gloves.Transform.Rotation = Rotations.Slerp(gloves.Transform.Rotation, t.Transform.Rotation, Time.DeltaTime * 50f);
            linePosList.Add(p);
            Trail.Transform.Position = new Vector3(p.X, TrailYPos, p.Z);
            prevPos = p;
        }
        if (toLastVertex > minimumVertexDistance) UpdateLine(p);
    }

    /// <summary>Closes the stroke and starts the walk, unless the boxer is fighting.</summary>
    public void pointerUp()
    {
        var m = gameManager.Instance!;
        var state = PlayerOf(m);
        if (!isLineStarted || state.PlayerState == playerState.pState.attack) return;

        isLineStarted = false;
        canMove = true;
        playerAnim.SetLayerWeight(1, 1f);
        gloves.SetActive(false);
        state.PlayerState = playerState.pState.walk;

        var opponent = Enemy.GetBehaviour<enemyManager>()!;
        if (opponent.enemyStates == enemyManager.eStates.attack)
        {
            // Walking off after an exchange ends it for the opponent too.
            opponent.enemyStates = enemyManager.eStates.idle;
            opponent.changeAnimator();
            playerAnim.SetTrigger("idle");
            playerAnim.SetBool("hit", false);
        }
    }

    private bool CastAtPointer(out RaycastHit result)
    {
        var camera = Runtime.Rendering.MainCamera!;
        Ray ray = camera.ScreenPointToRay(Input.PointerPosition);
        return Runtime.Physics.Raycast(ray, out result, float.PositiveInfinity, drawMask);
    }

    private void UpdateLine(Vector3 newPos)
    {
        int n = Line.PositionCount + 1;
        Line.PositionCount = n;
        Line.SetPosition(n - 1, newPos);
        inkManager.reduceInk();
    }

    // ----- the walk -----

    protected override void OnFrame()
    {
        var boxer = objectToMove.Transform;
        Vector3 at = boxer.Position;
        Vector3 enemyAt = Enemy.Transform.Position;
        Quaternion facing = Rotations.LookRotation(new Vector3(enemyAt.X - at.X, 0f, enemyAt.Z - at.Z), Rotations.Up);
        boxer.Rotation = Rotations.Slerp(boxer.Rotation, facing, Time.DeltaTime * 40f);

        t.Transform.Position = gloves.Transform.Position;

        if (canMove && !gameManager.Instance!.EndGame) Move();
    }

    private void Move()
    {
        var state = PlayerOf(gameManager.Instance!);
        if (state.PlayerState == playerState.pState.attack) return;

        // A stroke held through the start of a fight loses its points at the halt; a walk with nothing to
        // walk ends at once, as at the end of a path.
        if (index >= linePosList.Count)
        {
            EndWalk(state);
            return;
        }

        var boxer = objectToMove.Transform;
        playerRotY = Rotations.Yaw(boxer.Rotation);
        oldPos = boxer.Position;
        newPos = linePosList[index];
        boxer.Position = Rotations.MoveTowards(oldPos, newPos, speed * Time.DeltaTime);
        state.PlayerState = playerState.pState.walk;
        checkDirection(newPos - oldPos);
        checkFrontBackDir();
        if ((boxer.Position - newPos).LengthSquared() < 1e-10f) index++;
        if (index == linePosList.Count) EndWalk(state);
    }

    private void EndWalk(playerState state)
    {
        canMove = false;
        index = 0;
        linePosList.Clear();
        setAnimatorMoveValue(0f, 0f);
        playerAnim.SetLayerWeight(1, 0f);
        Trail.SegmentLifetime = 0.05f;
        state.PlayerState = playerState.pState.idle;
        Schedule(nameof(trailFalse), 0.02f);
    }

    // Sideways by the facing band and the sign of x; forward or back by the last approach test.
    private void checkDirection(Vector3 movement)
    {
        Log.Diagnostic(LogLevel.Debug, "CheckingDire");
        bool facingBack = playerRotY > 90f && playerRotY < 270f;
        float x;
        if (movement.X > 0f) x = facingBack ? -0.5f : 0.5f;
        else if (movement.X < 0f) x = facingBack ? 0.5f : -0.5f;
        else return;

        float z = goingFront && !goingBack ? 0.5f : goingBack && !goingFront ? -0.5f : 0f;
        setAnimatorMoveValue(x, z);
    }

    private void checkFrontBackDir()
    {
        float d = Vector3.Distance(objectToMove.Transform.Position, Enemy.Transform.Position);
        if (d > prevDist)
        {
            goingFront = false;
            goingBack = true;
        }
        else if (d < prevDist)
        {
            goingFront = true;
            goingBack = false;
        }
        else
        {
            goingFront = false;
            goingBack = false;
        }
        prevDist = d;
    }

    /// <summary>Glides the walking blend's "x" and "z" toward new targets over 0.3 s.</summary>
    public void setAnimatorMoveValue(float xx, float z)
    {
        Log.Diagnostic(LogLevel.Debug, "Setttinh");
        // Earlier glides keep running; each writes until it ends, so the values settle on the latest targets.
        Tweens.Float(playerAnim, playerAnim.GetFloat("x"), xx, 0.3f, static (anim, v) => anim.SetFloat("x", v));
        Tweens.Float(playerAnim, playerAnim.GetFloat("z"), z, 0.3f, static (anim, v) => anim.SetFloat("z", v));
    }

    /// <summary>Halts the walk when a fight starts; the player's state and an open stroke are left as they are.</summary>
    public void whenBothStop()
    {
        canMove = false;
        index = 0;
        linePosList.Clear();
        setAnimatorMoveValue(0f, 0f);
        playerAnim.SetLayerWeight(1, 0f);
        Trail.SegmentLifetime = 0.05f;
        Schedule(nameof(trailFalse), 0.02f);
    }

    /// <summary>Hides the finger trail.</summary>
    public void trailFalse() => Trail.SceneObject.SetActive(false);
}
