using System.Numerics;
using Ringline.Engine.Cameras;
using Ringline.Engine.Core;
using Ringline.Engine.Physics;
using Ringline.Engine.Storage;

namespace Ringline.Game;

/// <summary>
/// The exchange view: when the boxers start trading blows this virtual camera cuts in and films the pair from
/// the side, near enough that each blow reads in a wide window and a tall one alike, the two heads inside the
/// middle of the screen; when the exchange ends it steps back and the play view blends in again. Should the
/// exchange end with a knock-out it stays on and frames the downed boxer's whole body from where nothing of the
/// ring stands between lens and body, until the close-up on the winner takes over. A blow can shake it.
/// It takes over by priority through the camera facility: raised to 1 it is the latest change, so it shows over
/// the play view; the close-up, raised to 1 later, shows over it in turn.
/// </summary>
public sealed class ExchangeView : Behaviour
{
    private enum Mode { Off, Exchange, KnockOut }

    public VirtualCamera cam = null!;
    public ExchangeSpacing spacing = null!;
    public playerState playerStatus = null!;
    public enemyManager opponent = null!;

    /// <summary>The points the camera aims at on each boxer's face (they ride on the head bones).</summary>
    public SceneObject playerHead = null!;
    public SceneObject enemyHead = null!;

    /// <summary>Each boxer's body parts: the knock-out view keeps them all in the frame.</summary>
    public RigidBody[] playerBodies = Array.Empty<RigidBody>();
    public RigidBody[] enemyBodies = Array.Empty<RigidBody>();

    public RingSight sight = new();

    /// <summary>Height above the floor the exchange view aims at, and the highest point it keeps in the frame.</summary>
    public float focusHeight = 1.45f;
    public float topHeight = 2.7f;

    /// <summary>Share of the half-screen the heads may reach across (0.55 keeps them in the middle 55 %).</summary>
    public float headReach = 0.55f;

    /// <summary>How far a head may sway beyond its feet along the line between the boxers (a blow's recoil).</summary>
    public float headSway = 0.5f;

    /// <summary>The narrowest the view may be across, in degrees: a tall window widens the lens to keep it.</summary>
    public float minHorizontalFieldOfView = 36f;
    public float fieldOfView = 38f;

    /// <summary>The knock-out view's lens: wider, so it stands near enough to look between the ropes if it must.</summary>
    public float downFieldOfView = 56f;

    /// <summary>Where the downed body sits on the screen's height (-1 bottom, 1 top) and how much of the half-height
    /// it may take each way: low, clear of the result banner above the middle.</summary>
    public float downCentre = -0.42f;
    public float downReach = 0.5f;

    /// <summary>Farthest the lens may stand from the ring's centre along x or z (the stands begin beyond).</summary>
    public float hallLimit = 9.5f;

    /// <summary>Camera shake: the strongest offset in units, and the seconds a shake takes to die away.</summary>
    public float shakeReach = 0.14f;
    public float shakeTime = 0.35f;

    /// <summary>Seconds the play view takes to blend back in after an exchange.</summary>
    public float blendBack = 0.45f;

    /// <summary>No shake at all (the player asked for less motion).</summary>
    public bool reducedMotion;

    // Turns about the pair tried in order (degrees from the side chosen), and the heights (degrees of elevation).
    // Side on first, raised over the ropes before turned away from the side.
    private static readonly (float Turn, float Rise)[] ExchangeViews =
    [
        (0f, 8f), (0f, 18f), (20f, 8f), (-20f, 8f), (0f, 30f), (20f, 18f), (-20f, 18f), (20f, 30f), (-20f, 30f),
        (180f, 8f), (180f, 18f), (160f, 8f), (-160f, 8f), (180f, 30f), (40f, 18f), (-40f, 18f), (140f, 18f), (-140f, 18f),
        (40f, 35f), (-40f, 35f), (60f, 35f), (-60f, 35f), (0f, 45f), (180f, 45f),
    ];
    private static readonly float[] DownTurns = [0f, 30f, -30f, 60f, -60f, 90f, -90f, 120f, -120f, 150f, -150f, 180f];
    // Low ones last: a boxer who falls into the ropes is seen between them, from inside the ring.
    private static readonly float[] DownRises = [35f, 50f, 65f, 80f, 18f, 8f];

    private Mode _mode;
    private Vector3 _focus;
    private bool _haveFocus;
    private Vector3 _side;
    private float _turn, _rise;
    private bool _playerDown;
    private RingSight? _narrow;
    private float _shake, _shakeClock;

    /// <summary>How far the shake moved the lens this frame (zero when still).</summary>
    public Vector3 ShakeOffset { get; private set; }

    /// <summary>Whether the exchange view (or its knock-out framing) is the view it wants to be.</summary>
    public bool IsOn => _mode != Mode.Off;

    protected override void OnFirstFrame()
    {
        cam.Priority = 0;
        reducedMotion |= Runtime.Settings.GetBool(SettingKeys.ReducedMotion, false);
    }

    /// <summary>Shakes the view by a share of its strongest shake (1 for the knock-out blow).</summary>
    public void Shake(float strength)
    {
        if (reducedMotion || _mode == Mode.Off) return;
        _shake = MathF.Max(_shake, Math.Clamp(strength, 0f, 1f));
    }

    protected override void OnLateFrame()
    {
        var match = gameManager.Instance;
        if (match == null) return;
        spacing.Settle();
        bool exchange = playerStatus.PlayerState == playerState.pState.attack
            && opponent.enemyStates == enemyManager.eStates.attack;

        switch (_mode)
        {
            case Mode.Off when exchange && !match.EndGame:
                BeginExchange();
                break;
            case Mode.Exchange when match.EndGame:
                _mode = Mode.KnockOut;
                // The turn to the winner takes its own slow blend.
                cam.BlendOutTime = -1f;
                // Only the opponent's power reaching 0 puts him down; anything else (blows or ink) is the player's fall.
                _playerDown = match.enemyScore > 0;
                PickDownView();
                break;
            case Mode.Exchange when !exchange:
                _mode = Mode.Off;
                cam.Priority = 0;
                break;
        }

        if (_mode == Mode.Exchange) PlaceExchange();
        else if (_mode == Mode.KnockOut) PlaceDown();
        if (_mode != Mode.Off) ApplyShake();
        else ShakeOffset = Vector3.Zero;
    }

    private void BeginExchange()
    {
        _mode = Mode.Exchange;
        Vector3 axis = spacing.Axis;
        // The side facing the play view's corner, so the player's boxer keeps the same side of the screen.
        _side = Vector3.Cross(Rotations.Up, axis);
        if (_side.Z > 0f) _side = -_side;
        _focus = Vector3.Zero;
        _haveFocus = false;
        (_turn, _rise) = ExchangeViews[0];
        for (int i = 0; i < ExchangeViews.Length; i++)
        {
            if (!ExchangeClear(ExchangeViews[i].Turn, ExchangeViews[i].Rise)) continue;
            (_turn, _rise) = ExchangeViews[i];
            break;
        }
        // Back to the play view quickly: the player draws on the ring as soon as the exchange is over.
        cam.BlendOutTime = blendBack;
        cam.Priority = 1;
        PlaceExchange();
    }

    private bool ExchangeClear(float turn, float rise)
    {
        Vector3 lens = ExchangeLens(turn, rise, FocusNow());
        if (!InHall(lens)) return false;
        return sight.IsClear(lens, FaceOf(playerHead, spacing.PlayerStance)) && sight.IsClear(lens, FaceOf(enemyHead, spacing.EnemyStance));
    }

    // A head's point, or where it will be (the stance's feet plus a standing head's height) before the bones settle.
    private static Vector3 FaceOf(SceneObject head, Vector3 feet)
    {
        Vector3 p = head.Transform.Position;
        return p.Y > 0.8f ? p : feet + new Vector3(0f, 1.83f, 0f);
    }

    private void PlaceExchange()
    {
        // Eased toward the heads, so a blow's recoil pans the view instead of jerking it.
        Vector3 wanted = FocusNow();
        _focus = _haveFocus ? Vector3.Lerp(_focus, wanted, 1f - MathF.Exp(-Time.UnscaledDeltaTime / 0.12f)) : wanted;
        _haveFocus = true;
        Vector3 lens = ExchangeLens(_turn, _rise, _focus);
        cam.FieldOfView = FieldOfView();
        cam.Transform.SetPositionAndRotation(lens, Rotations.LookRotation(_focus - lens));
    }

    // The middle of the stance at chest height, moved along the line between the boxers to the middle of their
    // heads: the one who leans in and the one knocked back stay balanced on the screen.
    private Vector3 FocusNow()
    {
        Vector3 a = spacing.PlayerStance, b = spacing.EnemyStance;
        Vector3 middle = (a + b) * 0.5f + new Vector3(0f, focusHeight, 0f);
        Vector3 faces = 0.5f * (FaceOf(playerHead, a) + FaceOf(enemyHead, b));
        Vector3 along = spacing.Axis;
        return middle + along * Vector3.Dot(faces - middle, along);
    }

    private Vector3 ExchangeLens(float turn, float rise, Vector3 focus)
    {
        Vector3 a = spacing.PlayerStance, b = spacing.EnemyStance;
        float halfApart = 0.5f * Vector3.Distance(new Vector3(a.X, 0f, a.Z), new Vector3(b.X, 0f, b.Z));
        float tanV = MathF.Tan(FieldOfView() * 0.5f * Rotations.DegToRad);
        float tanH = tanV * Aspect();
        // Far enough that the heads stay inside the middle of the screen and the pair's tops stay in the frame.
        float distance = MathF.Max((topHeight - focusHeight) / (0.85f * tanV), (halfApart + headSway) / (headReach * tanH));
        distance = MathF.Max(distance, 2.4f);
        return focus + Direction(_side, turn, rise) * distance;
    }

    private void PickDownView()
    {
        Vector3 away = cam.Transform.Position - DownCentre(out _);
        away.Y = 0f;
        _side = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : -Vector3.UnitZ;
        _turn = DownTurns[0];
        _rise = DownRises[0];
        // Room to spare first; a body lying over the ropes may leave only lines that pass close by one.
        for (int pass = 0; pass < 2; pass++)
        {
            var seeing = pass == 0 ? sight : Narrow();
            for (int r = 0; r < DownRises.Length; r++)
            {
                for (int t = 0; t < DownTurns.Length; t++)
                {
                    if (!DownClear(DownTurns[t], DownRises[r], seeing)) continue;
                    _turn = DownTurns[t];
                    _rise = DownRises[r];
                    return;
                }
            }
        }
    }

    // The ring as the narrow look sees it: the ropes and posts with only a few centimetres to spare.
    private RingSight Narrow()
    {
        if (_narrow == null || _narrow.halfSize != sight.halfSize)
        {
            _narrow = new RingSight
            {
                halfSize = sight.halfSize,
                ropeHeights = sight.ropeHeights,
                ropeClearance = 0.05f,
                postHeight = sight.postHeight,
                postClearance = 0.27f,
            };
        }
        return _narrow;
    }

    private void PlaceDown()
    {
        // A body that rolls behind something mid-fall gets a fresh angle.
        if (!DownClear(_turn, _rise, sight) && !DownClear(_turn, _rise, Narrow())) PickDownView();
        DownLens(_turn, _rise, out Vector3 lens, out Vector3 centre);
        float fov = FieldOfView(downFieldOfView);
        cam.FieldOfView = fov;
        // Aimed above the body, so it lies in the lower part of the screen, under the result banner.
        Vector3 toBody = centre - lens;
        float distance = toBody.Length();
        Vector3 forward = toBody / distance;
        Vector3 up = Vector3.Normalize(Rotations.Up - forward * Vector3.Dot(Rotations.Up, forward));
        float lift = -downCentre * MathF.Tan(fov * 0.5f * Rotations.DegToRad) * distance;
        cam.Transform.SetPositionAndRotation(lens, Rotations.LookRotation(toBody + up * lift));
    }

    private bool DownClear(float turn, float rise, RingSight seeing)
    {
        DownLens(turn, rise, out Vector3 lens, out _);
        if (!InHall(lens)) return false;
        var bodies = _playerDown ? playerBodies : enemyBodies;
        Vector3 winnerFeet = _playerDown ? spacing.EnemyStance : spacing.PlayerStance;
        for (int i = 0; i < bodies.Length; i++)
        {
            Vector3 p = bodies[i].Transform.Position;
            if (!seeing.IsClear(lens, p) || !seeing.IsClearOf(lens, p, winnerFeet, 2.1f, 0.3f)) return false;
        }
        return true;
    }

    private void DownLens(float turn, float rise, out Vector3 lens, out Vector3 centre)
    {
        centre = DownCentre(out float radius);
        float fov = FieldOfView(downFieldOfView);
        float tanV = MathF.Tan(fov * 0.5f * Rotations.DegToRad);
        // The body's bounding sphere fits in the band below the banner (downReach of the half-height about
        // downCentre) and in four fifths of the half-width.
        float room = MathF.Min(downReach * tanV, 0.8f * tanV * Aspect());
        float distance = MathF.Max((radius + 0.3f) * MathF.Sqrt(1f + room * room) / room, 3f);
        lens = centre + Direction(_side, turn, rise) * distance;
    }

    private Vector3 DownCentre(out float radius)
    {
        var bodies = _playerDown ? playerBodies : enemyBodies;
        radius = 1f;
        if (bodies.Length == 0) return (_playerDown ? spacing.PlayerStance : spacing.EnemyStance) + new Vector3(0f, 0.9f, 0f);
        Vector3 sum = Vector3.Zero;
        for (int i = 0; i < bodies.Length; i++) sum += bodies[i].Transform.Position;
        Vector3 centre = sum / bodies.Length;
        float far = 0f;
        for (int i = 0; i < bodies.Length; i++) far = MathF.Max(far, Vector3.Distance(centre, bodies[i].Transform.Position));
        radius = far + 0.25f;
        return centre;
    }

    private static Vector3 Direction(Vector3 side, float turn, float rise)
    {
        Vector3 flat = Vector3.Transform(side, Quaternion.CreateFromAxisAngle(Rotations.Up, turn * Rotations.DegToRad));
        float r = rise * Rotations.DegToRad;
        return Vector3.Normalize(flat * MathF.Cos(r) + Rotations.Up * MathF.Sin(r));
    }

    private bool InHall(Vector3 lens) => MathF.Abs(lens.X) <= hallLimit && MathF.Abs(lens.Z) <= hallLimit && lens.Y > 0.4f;

    private float Aspect()
    {
        var screen = Runtime.Screen;
        return screen.Width > 0 && screen.Height > 0 ? screen.Width / (float)screen.Height : 16f / 9f;
    }

    /// <summary>The vertical lens: a tall window widens it so the view stays wide enough across.</summary>
    public float FieldOfView() => FieldOfView(fieldOfView);

    private float FieldOfView(float wide)
    {
        float across = MathF.Tan(minHorizontalFieldOfView * 0.5f * Rotations.DegToRad) / MathF.Max(Aspect(), 0.1f);
        return MathF.Max(wide, 2f * MathF.Atan(across) * Rotations.RadToDeg);
    }

    // A decaying wobble on real time (a knock-out's slow motion does not drag it out), from smooth waves rather
    // than the game's random numbers, so a seeded fight plays the same with or without it.
    private void ApplyShake()
    {
        ShakeOffset = Vector3.Zero;
        if (_shake <= 0f) return;
        float dt = Time.UnscaledDeltaTime;
        _shakeClock += dt;
        _shake = MathF.Max(0f, _shake - dt / shakeTime);
        float amount = _shake * _shake * shakeReach;
        float t = _shakeClock * 40f;
        var offset = new Vector3(MathF.Sin(t * 1.3f) + 0.5f * MathF.Sin(t * 2.9f), MathF.Sin(t * 1.7f + 1f), MathF.Sin(t * 1.1f + 2f)) * amount;
        var transform = cam.Transform;
        transform.Position += offset;
        ShakeOffset = offset;
        transform.Rotation *= Quaternion.CreateFromAxisAngle(Rotations.Forward, MathF.Sin(t * 0.9f) * amount * 0.5f);
    }
}
