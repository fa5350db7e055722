using System.Numerics;
using Ringline.Engine.Animation;
using Ringline.Engine.Core;
using Ringline.Engine.Rendering;
using Ringline.Game.Content.Boxers;
using Ringline.Game.Content.Shared;
using static Ringline.Game.Content.Shared.ScenePieces;

namespace Ringline.Game.Content.Practice;

/// <summary>
/// The practice scene's heavy bags and their reactions.
/// <para>Contract of <see cref="Build"/>:</para>
/// <code>
/// Root "Punching Bag N"   AnimationPlayer with the bag's controller (<see cref="CreateController"/>); this is the
///  │                      object the practice turns (by yaw) before each reaction. Stands on the floor at its
///  │                      origin; the bag hangs from a chain 2.5 m up, its middle 1.55 m up, 0.56 wide.
///  ├ 0 "Swing"            the pivot at the top of the chain that the clips swing; the bag hangs below it
///  └ 1 "Shadow"
/// states (layer 0)        "Idle" (a slow sway, default) and the reactions <see cref="LeftHits"/> and
///                         <see cref="RightHits"/>: each swings the bag away along its own -z (the hard ones
///                         further, the left ones twisting one way and the right ones the other), settles and goes
///                         back to Idle
/// </code>
/// Build index 0 to 2 picks the bag (light red, blue, heavy black) the way the practice shows one per level band.
/// </summary>
public static class PunchingBag
{
    public const string IdleState = "Idle";

    /// <summary>The reactions to a left-hand hit and to a right-hand hit (state names).</summary>
    public static readonly string[] LeftHits = ["Hit Left", "Hit Left Hard"];
    public static readonly string[] RightHits = ["Hit Right", "Hit Right Hard"];

    public const float PivotHeight = 2.5f;

    public static PunchingBagParts Build(SceneRuntime rt, int index, ControllerAsset? controller = null)
    {
        index = Math.Clamp(index, 0, Palette.Bags.Length - 1);
        var leather = new Material($"bag {index}", Palette.Bags[index]) { Specular = 0.55f };
        var strap = new Material("bag strap", new Vector4(0.1f, 0.09f, 0.08f, 1f)) { Specular = 0.3f };
        var steel = new Material("bag chain", new Vector4(0.7f, 0.7f, 0.72f, 1f)) { Specular = 0.9f };
        float width = 0.52f + 0.04f * index, height = 1.0f + 0.1f * index;

        var root = rt.Create($"Punching Bag {index}");
        var swing = rt.Create("Swing", root);
        swing.Transform.LocalPosition = new Vector3(0, PivotHeight, 0);
        Shape(rt, "Chain", swing, PrimitiveShape.Cylinder, new Vector3(0.03f, 2.6f, 0.03f), new Vector3(0, 1.0f, 0), steel);
        Shape(rt, "Straps", swing, PrimitiveShape.Cylinder, new Vector3(0.3f, 0.32f, 0.3f), new Vector3(0, -0.14f, 0), strap);
        float middle = -0.3f - height / 2f;
        Shape(rt, "Bag", swing, PrimitiveShape.Capsule, new Vector3(width, height + width * 0.3f, width), new Vector3(0, middle, 0), leather);
        Shape(rt, "Band", swing, PrimitiveShape.Cylinder, new Vector3(width + 0.02f, 0.1f, width + 0.02f), new Vector3(0, middle + height * 0.3f, 0), strap);
        Shape(rt, "Band Low", swing, PrimitiveShape.Cylinder, new Vector3(width + 0.02f, 0.1f, width + 0.02f), new Vector3(0, middle - height * 0.3f, 0), strap);
        Shape(rt, "Shadow", root, PrimitiveShape.Cylinder, new Vector3(0.9f, 0.004f, 0.9f), new Vector3(0, SimpleFigure.ShadowHeight, 0), SimpleFigure.ShadowMaterial());
        var animation = root.AddBehaviour(new AnimationPlayer { Controller = controller ?? CreateController() });
        return new PunchingBagParts(root, animation, swing, leather);
    }

    public static AnimationController CreateController()
    {
        var c = new AnimationController("punching bag");
        var layer = c.AddLayer("Base");
        var idle = layer.AddState(IdleState, new AnimationClip("Bag Idle", 3f, loop: true)
            .AddRotationTrack("Swing", KeyInterpolation.Smooth,
                RotationKey.Euler(0f, 1.2f, 0, 0.6f), RotationKey.Euler(1.5f, -1.2f, 0, -0.6f), RotationKey.Euler(3f, 1.2f, 0, 0.6f)));
        foreach (var (name, swing, twist) in new[] { (LeftHits[0], 9f, 10f), (LeftHits[1], 15f, 18f), (RightHits[0], 9f, -10f), (RightHits[1], 15f, -18f) })
        {
            // Knocked back along -z, swinging through and settling, with a twist that unwinds.
            var clip = new AnimationClip(name, 1.6f).AddRotationTrack("Swing", KeyInterpolation.Smooth,
                RotationKey.Euler(0f, 0, 0, 0),
                RotationKey.Euler(0.16f, swing, twist, 0),
                RotationKey.Euler(0.55f, -swing * 0.55f, -twist * 0.4f, 0),
                RotationKey.Euler(0.95f, swing * 0.3f, twist * 0.15f, 0),
                RotationKey.Euler(1.3f, -swing * 0.12f, 0, 0),
                RotationKey.Euler(1.6f, 1.2f, 0, 0.6f));
            layer.AddState(name, clip).AddTransition(idle).AtExitTime(1f).WithDuration(0.2f);
        }
        return c;
    }
}
