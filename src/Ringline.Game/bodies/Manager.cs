using Ringline.Engine.Core;
using Ringline.Engine.Physics;

namespace Ringline.Game;

/// <summary>On a fighter's root: holds its ragdoll and makes every physical body part take power blocks.</summary>
public sealed class Manager : Behaviour
{
    public RigidBody[] rb = Array.Empty<RigidBody>();
    public myRagdoll myRagdoll = null!;

    protected override void OnFirstFrame()
    {
        rb = myRagdoll.ActiveBodies(SceneObject);
        foreach (var body in rb) body.SceneObject.AddBehaviour(new getTrigger { Parent = SceneObject });
    }
}
