using System.Numerics;
using Ringline.Engine.Animation;
using Ringline.Engine.Core;
using Ringline.Engine.Rendering;
using static Ringline.Game.Content.Shared.ScenePieces;

namespace Ringline.Game.Content.Boxers;

/// <summary>
/// A figure standing by the ring who cheers and throws power blocks in: the shared skeleton in a shirt and
/// trousers, no gloves.
/// <para>Contract of <see cref="Build"/>:</para>
/// <code>
/// Root           the animated object: AnimationPlayer (boxer rig, the given controller, e.g. SideFigureController);
///  │             the fight's callCourotine goes here (it receives callSpawn). Stands at its origin, faces +z:
///  │             place it outside the ropes facing into the ring.
///  ├ 0 "Hips"    the skeleton without hand bones (<see cref="BoxerRig.SideFigureBones"/>; the root's
///  │             ShapeSetRenderer draws the pieces on it)
///  ├ 1 "Shadow"
///  └ 2 "Throw Point"   where a thrown block appears, 2 m up in front of the right shoulder (where the hand lets
///                      go in the throwing clip), its forward axis pointing into the ring and
///                      <see cref="ThrowPitch"/> degrees up: a block of <see cref="PowerBlock.Mass"/> kg launched
///                      along it with an impulse of 12 to 16 comes down on the ring floor 2.5 to 5 m ahead
///                      (from a figure standing on the hall floor, 1.1 m below the canvas)
/// </code>
/// </summary>
public static class SideFigure
{
    /// <summary>Child indices of the root.</summary>
    public const int SkeletonIndex = 0, ShadowIndex = 1, ThrowPointIndex = 2;

    /// <summary>How far above level a block is thrown, degrees.</summary>
    public const float ThrowPitch = 45f;

    public static readonly Vector3 ThrowPointPosition = new(0.22f, 2.05f, 0.42f);

    public static SideFigureParts Build(SceneRuntime rt, string name, BoxerLook look, ControllerAsset? controller = null)
    {
        var root = rt.Create(name);
        var bones = BoxerRig.BuildSkeleton(rt, root, hands: false);
        // Nothing changes a side figure's colours: its materials are shared by every load of the runtime.
        var m = FigureMaterials.Of(rt, look, sideFigure: true);
        Boxer.Dress(rt, root, bones, m.Worn!, boxingGloves: false);
        var animation = root.AddBehaviour(new AnimationPlayer { Rig = BoxerRig.SideFigure, Controller = controller });

        Shape(rt, "Shadow", root, PrimitiveShape.Cylinder, new Vector3(0.8f, 0.004f, 0.7f), new Vector3(0, SimpleFigure.ShadowHeight, 0.03f), m.Shadow);
        var point = rt.Create("Throw Point", root);
        point.Transform.LocalPosition = ThrowPointPosition;
        point.Transform.LocalRotation = Rotations.Euler(-ThrowPitch, 0, 0);
        return new SideFigureParts(root, animation, point, bones.HandR, bones);
    }
}
