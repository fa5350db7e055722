namespace Ringline.Engine.Core;

/// <summary>Which per-frame callbacks a behaviour type overrides, so the tick calls only those.</summary>
[Flags]
internal enum BehaviourCallbacks : byte
{
    None = 0,
    Frame = 1,
    LateFrame = 2,
    PhysicsStep = 4,
    FirstFrame = 8,
}
