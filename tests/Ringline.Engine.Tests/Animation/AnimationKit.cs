using System.Numerics;
using Ringline.Engine.Animation;
using Ringline.Engine.Core;

namespace Ringline.Engine.Tests.Animation;

/// <summary>Receives clip events and writes them into a journal (with the frame they came in).</summary>
internal sealed class EventReceiver : Behaviour
{
    public readonly List<string> Journal = new();

    public void Start() => Journal.Add("start");
    public void Middle() => Journal.Add("middle");
    public void End() => Journal.Add("end");
    public void Blood() => Journal.Add("Blood");
    public void Hit(string side) => Journal.Add("Hit:" + side);
    public void Boom() => throw new InvalidOperationException("event failure");

    public int Count(string entry)
    {
        int n = 0;
        foreach (var e in Journal) if (e == entry) n++;
        return n;
    }
}

/// <summary>A state hook that writes "enter:state" and "exit:state" into a shared journal.</summary>
internal sealed class JournalHook : StateHook
{
    private readonly List<string> _journal;
    private readonly string _state;

    public JournalHook(List<string> journal, string state)
    {
        _journal = journal;
        _state = state;
    }

    public override void OnStateEnter(AnimationPlayer player, int layer) => _journal.Add($"enter:{_state}@{layer}");
    public override void OnStateExit(AnimationPlayer player, int layer) => _journal.Add($"exit:{_state}@{layer}");
}

/// <summary>A behaviour with a number that float tracks key (like an image's colour alpha).</summary>
internal sealed class Tint : Behaviour
{
    public float Alpha = 1f;
}

/// <summary>A figure: a root object with an animation player and a chain of named bones under it.</summary>
internal sealed class Figure
{
    public static readonly string[] BoneNames = { "Hips", "Spine", "Head", "ArmL", "ArmR" };

    /// <param name="rig">The bones' description, shared by figures built alike; a rig of its own when null.</param>
    public Figure(SceneRuntime runtime, ControllerAsset controller, string name = "Figure", Rig? rig = null)
    {
        Root = runtime.Create(name);
        var parent = Root;
        foreach (var bone in BoneNames)
        {
            // Hips/Spine/Head in a chain, the arms under the spine.
            var p = bone.StartsWith("Arm") ? Bones[1].SceneObject : parent;
            var b = runtime.Create(bone, p);
            Bones.Add(b.Transform);
            if (!bone.StartsWith("Arm")) parent = b;
        }
        Receiver = Root.AddBehaviour<EventReceiver>();
        Player = Root.AddBehaviour(new AnimationPlayer { Controller = controller, Rig = rig ?? NewRig() });
    }

    public static Rig NewRig()
    {
        var rig = new Rig("figure");
        foreach (var bone in BoneNames) rig.AddBone(bone);
        return rig;
    }

    public SceneObject Root { get; }
    public List<Transform> Bones { get; } = new();
    public EventReceiver Receiver { get; }
    public AnimationPlayer Player { get; }

    public Transform Bone(string name) => Bones[Array.IndexOf(BoneNames, name)];

    /// <summary>The yaw in degrees of a bone's local rotation (the test clips turn bones about y).</summary>
    public float Yaw(string bone) => Signed(Rotations.Yaw(Bone(bone).LocalRotation));

    private static float Signed(float deg) => deg > 180f ? deg - 360f : deg;
}

internal static class Clips
{
    /// <summary>A clip that holds every named bone at a yaw (degrees) for its whole length.</summary>
    public static AnimationClip Hold(string name, float length, bool loop, float yaw, params string[] bones)
    {
        var clip = new AnimationClip(name, length, loop);
        foreach (var b in bones) clip.AddRotationTrack(b, RotationKey.Euler(0f, 0f, yaw, 0f));
        return clip;
    }

    /// <summary>A clip that turns a bone about y from one yaw to another over its length.</summary>
    public static AnimationClip Sweep(string name, float length, bool loop, string bone, float fromYaw, float toYaw) =>
        new AnimationClip(name, length, loop).AddRotationTrack(bone,
            RotationKey.Euler(0f, 0f, fromYaw, 0f), RotationKey.Euler(length, 0f, toYaw, 0f));

    public static Quaternion Yaw(float degrees) => Rotations.Euler(0f, degrees, 0f);
}
