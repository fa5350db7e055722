using System.Numerics;
using Ringline.Engine.Animation;
using Ringline.Engine.Core;
using Ringline.Engine.Input;
using Ringline.Engine.Puppet;
using Ringline.Engine.Ui;
using Ringline.Game.Content.Boxers;

namespace Ringline.Game.Content.Tools;

/// <summary>
/// Runs the rig viewer: the boxer plays every clip of the game in turn (each state of the viewer's controller,
/// see <see cref="RigViewerScene"/>), Right and Left step through them, K knocks the boxer out as a fight does
/// (the knock-out clip with root motion, then the ragdoll 0.8 s later), R stands him back up, Space pauses the
/// cycle. Left alone, the viewer knocks the boxer out by itself <see cref="AutoKnockOutAt"/> seconds in and
/// again after every full cycle, and stands him up <see cref="LieFor"/> seconds later.
/// </summary>
public sealed class RigViewer : Behaviour
{
    /// <summary>A clip to show: a state of layer 1 and, for the practice punches, the matching state of layer 2.</summary>
    public readonly record struct Entry(string Label, string State, string? LegsState, float Seconds);

    public const string NothingState = "Nothing";
    public const float RagdollDelay = 0.8f;

    public BoxerParts? Boxer;
    public UiLabel? ClipLabel;
    public UiLabel? EventLabel;
    public List<Entry> Entries = new();

    /// <summary>Seconds after the start at which the viewer knocks the boxer out on its own (unless a key was pressed).</summary>
    public float AutoKnockOutAt = 5f;

    /// <summary>How long a knocked-out boxer lies before the cycle stands him up again.</summary>
    public float LieFor = 4.5f;

    private int _index;
    private float _shownFor;
    private float _knockedOutFor = -1f;
    private bool _paused;
    private bool _touched;
    private bool _autoDone;
    private float _eventFor;
    private Vector3 _modelPosition;
    private Quaternion _modelRotation;

    /// <summary>The entry on show.</summary>
    public int Index => _index;

    /// <summary>Whether the boxer is knocked out (from the knock-out until he stands up).</summary>
    public bool IsKnockedOut => _knockedOutFor >= 0f;

    protected override void OnFirstFrame()
    {
        var model = Boxer!.Model.Transform;
        _modelPosition = model.LocalPosition;
        _modelRotation = model.LocalRotation;
        Show(0);
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        if (Input.IsKeyPressed(GameKey.Right)) { _touched = true; StandUpIfDown(); Show(_index + 1); }
        if (Input.IsKeyPressed(GameKey.Left)) { _touched = true; StandUpIfDown(); Show(_index - 1); }
        if (Input.IsKeyPressed(GameKey.K)) { _touched = true; if (!IsKnockedOut) KnockOut(); }
        if (Input.IsKeyPressed(GameKey.R)) { _touched = true; StandUpIfDown(); Show(_index); }
        if (Input.IsKeyPressed(GameKey.Space)) { _touched = true; _paused = !_paused; UpdateLabel(); }

        if (_eventFor > 0f)
        {
            _eventFor -= dt;
            if (_eventFor <= 0f && EventLabel != null) EventLabel.Text = "";
        }

        if (IsKnockedOut)
        {
            float before = _knockedOutFor;
            _knockedOutFor += dt;
            if (before < RagdollDelay && _knockedOutFor >= RagdollDelay) GoLimp();
            if (!_paused && !_touched && _knockedOutFor >= LieFor) { StandUpIfDown(); Show(_index + 1); }
            return;
        }

        if (!_touched && !_autoDone && Time.Time >= AutoKnockOutAt)
        {
            _autoDone = true;
            KnockOut();
            return;
        }
        if (_paused) return;
        _shownFor += dt;
        if (_shownFor >= Entries[_index].Seconds)
        {
            // After the last clip the cycle ends with a knock-out, then starts over.
            if (_index == Entries.Count - 1 && !_touched) { KnockOut(); return; }
            Show(_index + 1);
        }
    }

    /// <summary>An event of the clip on show (Blood, callSpawn, BagAnim ...) flashes on screen.</summary>
    public void ShowEvent(string name)
    {
        if (EventLabel == null) return;
        EventLabel.Text = name;
        _eventFor = 0.45f;
    }

    public void Show(int index)
    {
        var anim = Boxer!.Animation;
        _index = ((index % Entries.Count) + Entries.Count) % Entries.Count;
        _shownFor = 0f;
        var e = Entries[_index];
        anim.CrossFadeInSeconds(e.State, 0.2f, 1);
        anim.CrossFadeInSeconds(e.LegsState ?? NothingState, 0.2f, 2);
        UpdateLabel();
    }

    public void KnockOut()
    {
        var anim = Boxer!.Animation;
        anim.CrossFadeInSeconds(NothingState, 0.1f, 1);
        anim.CrossFadeInSeconds(NothingState, 0.1f, 2);
        anim.CrossFade(FighterControllers.KnockedOutState, 0.1f, 0);
        anim.ApplyRootMotion = true;
        _knockedOutFor = 0f;
        if (ClipLabel != null) ClipLabel.Text = "Knocked Out  (the body goes limp after 0.8 s)";
    }

    /// <summary>What the fight's knock-out does 0.8 s in: the puppet dead, every body part loose and still, the animation off.</summary>
    private void GoLimp()
    {
        var b = Boxer!;
        b.Puppet.State = PuppetState.Dead;
        foreach (var body in b.Bodies)
        {
            body.IsKinematic = false;
            body.Velocity = Vector3.Zero;
        }
        b.Animation.Enabled = false;
    }

    private void StandUpIfDown()
    {
        if (!IsKnockedOut) return;
        var b = Boxer!;
        _knockedOutFor = -1f;
        b.Animation.ApplyRootMotion = false;
        b.Model.Transform.LocalPosition = _modelPosition;
        b.Model.Transform.LocalRotation = _modelRotation;
        b.Animation.Enabled = true;
        b.Animation.Play(FighterControllers.IdleState, 0, 0f);
        b.Puppet.State = PuppetState.Alive;
    }

    private void UpdateLabel()
    {
        if (ClipLabel == null) return;
        var e = Entries[_index];
        ClipLabel.Text = $"{_index + 1}/{Entries.Count}  {e.Label}{(_paused ? "   (paused)" : "")}";
    }
}
