using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Physics;

namespace Ringline.Game;

/// <summary>Drives this body part's joint so that it follows the rotation of its animated counterpart.</summary>
public sealed class copyLimb : Behaviour
{
    public SceneObject targetLimb = null!;
    private TargetRotationJoint joint = null!;
    public Quaternion targetInitialRotation = Quaternion.Identity;

    protected override void OnFirstFrame()
    {
        joint = GetBehaviour<TargetRotationJoint>()!;
        targetInitialRotation = targetLimb.Transform.LocalRotation;
    }

    protected override void OnPhysicsStep() => joint.TargetRotation = copyRotation();

    /// <summary>The joint's target: the animated limb's turn away from where it started, undone.</summary>
    public Quaternion copyRotation() => Quaternion.Inverse(targetLimb.Transform.LocalRotation) * targetInitialRotation;
}
