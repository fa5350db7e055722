using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Physics;

namespace Ringline.Engine.Puppet;

/// <summary>
/// One body part of a puppet: an animated bone, the rigid body that stands for it in the physics world and,
/// for every part but the first, the joint that holds it to its parent part. The body keeps the bone's
/// rotation; its centre (where physics puts the mass) sits <see cref="CenterOffset"/> from the bone's origin,
/// in the bone's frame, so that a limb hangs from its joint instead of balancing on it.
/// </summary>
public sealed class PuppetMuscle
{
    internal PuppetMuscle(Transform bone, RigidBody body, Vector3 centerOffset, TargetRotationJoint? joint, float sag, int depth)
    {
        Bone = bone;
        Body = body;
        CenterOffset = centerOffset;
        Joint = joint;
        Sag = sag;
        Depth = depth;
    }

    /// <summary>The animated bone this part follows while alive and moves while loose.</summary>
    public Transform Bone { get; }

    public RigidBody Body { get; }

    /// <summary>The body's centre relative to the bone's origin, in the bone's frame.</summary>
    public Vector3 CenterOffset { get; }

    /// <summary>The joint to the parent part (on the body's object), or null for the root part.</summary>
    public TargetRotationJoint? Joint { get; }

    /// <summary>
    /// Degrees about the joint's axis toward which the dead joint keeps giving way (a knee buckles, an elbow
    /// folds), so that a body standing straight does not stay balanced on its legs when it goes limp.
    /// </summary>
    public float Sag { get; }

    /// <summary>How deep the bone sits below the puppet's figure: parents are written before their children.</summary>
    internal int Depth { get; }

    /// <summary>Where the body belongs for the bone's pose now.</summary>
    internal void PoseFromBone(out Vector3 position, out Quaternion rotation)
    {
        rotation = Bone.Rotation;
        position = Bone.Position + Vector3.Transform(CenterOffset, rotation);
    }

    /// <summary>Puts the bone where the body is.</summary>
    internal void BoneFromBody()
    {
        var t = Body.Transform;
        Quaternion rotation = t.Rotation;
        Bone.SetPositionAndRotation(t.Position - Vector3.Transform(CenterOffset, rotation), rotation);
    }
}
