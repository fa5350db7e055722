using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Input;
using Ringline.Engine.Navigation;
using Ringline.Engine.Ui;
using Ringline.Game;
using Ringline.Game.Content.Fight;

namespace Ringline.Bot;

/// <summary>
/// Plays the player's side of a fight with scripted touches, the same way a person's finger reaches the game:
/// it presses the start control, draws paths over the ring (toward a block when behind, into the opponent when
/// level or ahead, away from him otherwise), and presses the panels' controls, so rounds and levels play out
/// unattended. It looks at the scene to decide, but acts only through the touches.
/// </summary>
internal sealed class FightBot
{
    /// <summary>A person needs a moment to read a control before pressing it.</summary>
    public const float ReactionSeconds = 0.7f;

    /// <summary>How far the finger moves between two frames while drawing, in world units over the ring.</summary>
    public const float StrokeStep = 0.7f;

    /// <summary>Longest single stroke; the bot draws again once the boxer has walked it.</summary>
    public const float MaxStrokeLength = 5f;

    private const int Finger = 0;

    // The controls in the order they are looked for: a panel's control first (it covers the others), and the way
    // to more ink before the control that would fight on without any.
    private static readonly string[] ControlNames =
    [
        "Get More Ink Button", "Next Round Button", "Win Button", "Reward Next Button", "Loss Get More Ink Button", "Loss Button",
        "Start Get More Ink Button", "Start Button",
    ];

    private readonly SceneRuntime _runtime;
    private readonly ScriptedInput _input;
    private readonly UiButton?[] _controls = new UiButton?[ControlNames.Length];
    private readonly float[] _seenSince = new float[ControlNames.Length];
    private readonly List<Vector3> _stroke = new(16);

    private gameManager? _match;
    private bool _buttonHeld;
    private int _strokeIndex = -1;
    private float _idleSince = -1f;

    public FightBot(SceneRuntime runtime, ScriptedInput input)
    {
        _runtime = runtime;
        _input = input;
    }

    /// <summary>Strokes drawn so far.</summary>
    public int Strokes { get; private set; }

    /// <summary>Controls pressed so far.</summary>
    public int Presses { get; private set; }

    /// <summary>Decides and moves the finger for the frame about to run.</summary>
    public void BeforeFrame()
    {
        var match = gameManager.Instance;
        if (match == null || match.IsDestroyed)
        {
            ReleaseAll();
            return;
        }
        if (!ReferenceEquals(match, _match)) EnterScene(match);
        float now = _runtime.Time.UnscaledTime;

        if (_buttonHeld)
        {
            _input.Release(Finger);
            _buttonHeld = false;
            return;
        }
        if (_strokeIndex >= 0)
        {
            ContinueStroke(match);
            return;
        }
        if (PressVisibleControl(now)) return;
        if (match.startGame && !match.EndGame) Play(match, now);
    }

    private void EnterScene(gameManager match)
    {
        _match = match;
        ReleaseAll();
        var objects = _runtime.Objects;
        for (int c = 0; c < ControlNames.Length; c++)
        {
            _controls[c] = null;
            _seenSince[c] = -1f;
        }
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            for (int c = 0; c < ControlNames.Length; c++)
                if (_controls[c] == null && o.Name == ControlNames[c]) _controls[c] = o.GetBehaviour<UiButton>();
        }
        _idleSince = -1f;
    }

    private void ReleaseAll()
    {
        if (_input.IsDown(Finger)) _input.Release(Finger);
        _buttonHeld = false;
        _strokeIndex = -1;
    }

    // A control that has been on screen, whole and pressable, for a moment gets a tap at its centre.
    private bool PressVisibleControl(float now)
    {
        for (int c = 0; c < _controls.Length; c++)
        {
            var button = _controls[c];
            if (button == null || button.IsDestroyed || !button.AcceptsClicks || !button.Rect.IsLaidOut || !FullSize(button))
            {
                _seenSince[c] = -1f;
                continue;
            }
            if (_seenSince[c] < 0f) _seenSince[c] = now;
            if (now - _seenSince[c] < ReactionSeconds) continue;
            var rect = button.Rect.ScreenRect;
            if (_runtime.Ui.HitTest(rect.Center) != button.Rect) continue;
            _input.Press(Finger, rect.Center);
            _buttonHeld = true;
            _seenSince[c] = -1f;
            Presses++;
            return true;
        }
        return false;
    }

    // A control still growing in (the lost panel pops from nothing) is left until it has its size.
    private static bool FullSize(UiButton button)
    {
        for (var t = button.Transform; t != null; t = t.Parent)
            if (t.LocalScale.X < 0.98f) return false;
        return true;
    }

    private void Play(gameManager match, float now)
    {
        var state = match.player.GetBehaviour<playerState>();
        if (state == null || state.PlayerState != playerState.pState.idle)
        {
            _idleSince = -1f;
            return;
        }
        // A short look before each new stroke, as a person would take.
        if (_idleSince < 0f) _idleSince = now;
        float waited = now - _idleSince;
        if (waited < 0.25f) return;
        // A fleeing opponent settles where the player's bearing sends him; a straight walk at him from there keeps
        // that bearing, so he stays put and is caught. Drawing while he is still on the move only chases.
        if (match.playerScore >= match.enemyScore && OpponentSpeed(match) > 0.5f && waited < 2f) return;
        if (!PlanStroke(match)) return;
        _idleSince = -1f;
        var camera = _runtime.Rendering.MainCamera;
        if (camera == null) return;
        _input.Press(Finger, Screen(camera, _stroke[0]));
        _strokeIndex = 1;
        Strokes++;
    }

    private void ContinueStroke(gameManager match)
    {
        var camera = _runtime.Rendering.MainCamera;
        if (camera == null || match.EndGame || _strokeIndex >= _stroke.Count)
        {
            _input.Release(Finger);
            _strokeIndex = -1;
            return;
        }
        _input.Move(Finger, Screen(camera, _stroke[_strokeIndex]));
        _strokeIndex++;
    }

    private static float OpponentSpeed(gameManager match)
    {
        var agent = match.enemy.GetBehaviour<NavigationAgent>();
        return agent == null ? 0f : agent.Velocity.Length();
    }

    private static Vector2 Screen(Engine.Rendering.Camera camera, Vector3 world)
    {
        Vector3 s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// The stroke for this moment: straight from the boxer to a block when behind, through the opponent when level
    /// or ahead (a tie lets the player throw the blows), and away from the opponent when behind with no block.
    /// </summary>
    private bool PlanStroke(gameManager match)
    {
        Vector3 me = Flat(match.player.Transform.Position);
        Vector3 him = Flat(match.enemy.Transform.Position);
        Vector3 target;
        if (match.playerScore >= match.enemyScore)
        {
            Vector3 toward = him - me;
            float d = toward.Length();
            target = d > 1e-3f ? him + toward / d * 0.4f : him;
        }
        else if (LiveBlock() is Vector3 block)
        {
            Vector3 toward = block - me;
            float d = toward.Length();
            target = d > 1e-3f ? block + toward / d * 0.3f : block;
        }
        else
        {
            Vector3 away = me - him;
            if (away.LengthSquared() < 1e-4f) away = new Vector3(1f, 0f, 0f);
            away = Vector3.Normalize(away);
            target = me + away * 3f;
            // Near a rope, slip along it instead of into it.
            if (!InsideRing(target)) target = me + new Vector3(-away.Z, 0f, away.X) * 3f;
            if (!InsideRing(target)) target = me - new Vector3(-away.Z, 0f, away.X) * 3f;
        }
        target = ClampToRing(target);
        Vector3 path = target - me;
        float length = path.Length();
        if (length < 0.3f) return false;
        if (length > MaxStrokeLength)
        {
            path *= MaxStrokeLength / length;
            length = MaxStrokeLength;
        }
        _stroke.Clear();
        int steps = Math.Max(1, (int)MathF.Ceiling(length / StrokeStep));
        for (int i = 0; i <= steps; i++) _stroke.Add(me + path * (i / (float)steps) + new Vector3(0f, FightRing.DrawHeight, 0f));
        return true;
    }

    private static Vector3? LiveBlock()
    {
        var spawner = newPowerSpawner.Instance;
        var block = spawner?.currentPower;
        if (!SceneObject.Exists(block) || !block!.ActiveInHierarchy) return null;
        var p = block.GetBehaviour<power>();
        if (p == null || p.trigger || p.value < 1) return null;
        Vector3 at = Flat(block.Transform.Position);
        return InsideRing(at) && block.Transform.Position.Y < 1.5f ? at : null;
    }

    private const float Reach = FightRing.DrawHalfSize - 0.4f;

    private static bool InsideRing(Vector3 p) => MathF.Abs(p.X) <= Reach && MathF.Abs(p.Z) <= Reach;

    private static Vector3 ClampToRing(Vector3 p) => new(Math.Clamp(p.X, -Reach, Reach), 0f, Math.Clamp(p.Z, -Reach, Reach));

    private static Vector3 Flat(Vector3 p) => new(p.X, 0f, p.Z);
}
