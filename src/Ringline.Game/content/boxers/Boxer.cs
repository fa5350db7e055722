using System.Numerics;
using Ringline.Engine.Animation;
using Ringline.Engine.Core;
using Ringline.Engine.Physics;
using Ringline.Engine.Puppet;
using Ringline.Engine.Rendering;
using static Ringline.Game.Content.Shared.ScenePieces;

namespace Ringline.Game.Content.Boxers;

/// <summary>
/// A stylised boxer made of shapes on the shared skeleton (<see cref="BoxerRig"/>), with its knock-out ragdoll.
/// <para>Contract of <see cref="Build"/> (scene builders and the fight's behaviours rely on it):</para>
/// <code>
/// Root "Player" / "Enemy"   stands on the floor at its origin, faces +z; no behaviours (the scene adds
///  │                        changeMaterial, Manager, myRagdoll, getPower, playerState ... here)
///  ├ 0 "Model"              AnimationPlayer (Rig = the boxer rig, Controller as given), the skeleton, and the ShapeSetRenderer that
///  │                        draws the pieces on its bones; the fight's eventCall goes here (it receives Blood and Dec). Root motion, when
///  │                        switched on, moves this object.
///  ├ 1 "Puppet"             PuppetController; its children are the 11 body parts ("Hips Body", "Chest Body",
///  │                        "Head Body", "UpperArm.L Body" ...), each a kinematic RigidBody on layer
///  │                        <see cref="BodyLayer"/> with its colliders and (but the hips) a TargetRotationJoint.
///  │                        These are the fighter's only rigid bodies: the Manager's and myRagdoll's "every rigid
///  │                        body of the fighter" are exactly these.
///  ├ 2 "Shadow"             a soft disc on the floor
///  └ 3 "Label Anchor"       a point above the head for the power label
/// </code>
/// <see cref="BoxerParts.HeadPosition"/> sits on the face (for the blow effect), the gloves are
/// <see cref="BoxerParts.LeftGlove"/> / <see cref="BoxerParts.RightGlove"/> (glove centres, moving with the
/// hands; made unless the builder is told that nothing follows them), and <see cref="BoxerParts.Skin"/> is the
/// material the colour stages tint (also the one whose "_RimColor" glows in the practice scene). Skin, trunks and gloves are each boxer's own; the materials nothing
/// changes (shoes, trim, hair, eyes, shadow) are shared per runtime and look (<see cref="FigureMaterials"/>).
/// Alive, the body parts follow the animated bones (blocks touching them get contacts); set the puppet Dead
/// (or make the bodies non-kinematic, turn the animation off and set it Dead, as the knock-out does) and the
/// boxer collapses onto whatever floor collider is below; make the bodies kinematic and turn the animation back
/// on to bring him back. The puppet drives the body parts' joints itself (limp, braking a little, when dead), so the
/// parts need no copyLimb.
/// </summary>
public static class Boxer
{
    /// <summary>The physics layer of every boxer's body parts.</summary>
    public const int BodyLayer = 8;

    /// <summary>Child indices of the root.</summary>
    public const int ModelIndex = 0, PuppetIndex = 1, ShadowIndex = 2, LabelIndex = 3;

    /// <summary>Body part masses in kilograms (about 65 kg in all).</summary>
    public const float HipsMass = 11f, ChestMass = 16f, HeadMass = 5f, UpperArmMass = 2.3f, ForearmMass = 1.8f, ThighMass = 8f, ShinMass = 4.5f;

    /// <param name="glovePoints">Whether to make the glove centres' points (<see cref="BoxerParts.LeftGlove"/>,
    /// <see cref="BoxerParts.RightGlove"/>): the fight follows none, and builds two boxers every round.</param>
    public static BoxerParts Build(SceneRuntime rt, BoxerLook look, bool isPlayer, ControllerAsset? controller = null, bool glovePoints = true) =>
        Build(rt, isPlayer ? "Player" : "Enemy", look, controller, glovePoints);

    public static BoxerParts Build(SceneRuntime rt, string name, BoxerLook look, ControllerAsset? controller = null, bool glovePoints = true)
    {
        // Skin, trunks and gloves are the boxer's own (the round tints and flashes them); the rest is shared.
        var shared = FigureMaterials.Of(rt, look, sideFigure: false);
        var skin = new Material(shared.SkinName, look.Skin) { Specular = 0.3f };
        var trunks = new Material(shared.TrunksName, look.Trunks) { Specular = 0.45f };
        var gloves = new Material(shared.GlovesName, look.Gloves) { Specular = 0.85f };
        var (shoes, trim, hair, eyes) = (shared.Shoes, shared.Trim, shared.Hair, shared.Eyes);

        var root = rt.Create(name);
        var model = rt.Create("Model", root);
        var bones = BoxerRig.BuildSkeleton(rt, model);
        var dressed = Dress(rt, model, bones, [skin, skin, trunks, skin, gloves, shoes, trim, hair, eyes], boxingGloves: true, glovePoints);
        var animation = model.AddBehaviour(new AnimationPlayer { Rig = BoxerRig.Shared, Controller = controller });

        var puppetObject = rt.Create("Puppet", root);
        var puppet = puppetObject.AddBehaviour<PuppetController>();
        var bodies = BuildBody(rt, puppetObject, puppet, bones);

        Shape(rt, "Shadow", root, PrimitiveShape.Cylinder, new Vector3(0.95f, 0.004f, 0.8f), new Vector3(0, SimpleFigure.ShadowHeight, 0.05f), shared.Shadow);
        var label = rt.Create("Label Anchor", root);
        label.Transform.LocalPosition = new Vector3(0, 2.35f, 0);

        return new BoxerParts(root, model, animation, puppetObject, puppet, bones, dressed.HeadPosition!, dressed.LeftGlove, dressed.RightGlove,
            label, skin, trunks, gloves, bodies);
    }

    /// <summary>
    /// The pieces on a skeleton: what the figure looks like, drawn by one shape set on <paramref name="owner"/> whose
    /// shapes ride on the bones (<see cref="FigurePieces"/>; no object or renderer per piece: a fight builds six
    /// figures every round). Side figures wear wraps instead of gloves and have no head or glove points (null).
    /// </summary>
    /// <param name="materials">The figure's materials by <see cref="FigurePieces"/> slot.</param>
    internal static (SceneObject? HeadPosition, SceneObject? LeftGlove, SceneObject? RightGlove) Dress(SceneRuntime rt, SceneObject owner, BoxerBones b,
        Material[] materials, bool boxingGloves, bool glovePoints = false)
    {
        owner.AddBehaviour(new ShapeSetRenderer
        {
            Set = boxingGloves ? FigurePieces.Boxer : FigurePieces.SideFigure,
            Bones = BoxerRig.TransformsOf(b),
            Materials = materials,
        });
        if (!boxingGloves) return (null, null, null);

        // The points the fight follows: the face (blow effects) and the glove centres.
        var headPosition = rt.Create("Head Position", b.Head);
        headPosition.Transform.LocalPosition = new Vector3(0, 0.19f, 0.17f);
        if (!glovePoints) return (headPosition, null, null);
        var leftGlove = rt.Create("Glove.L", b.HandL);
        leftGlove.Transform.LocalPosition = FigurePieces.GloveCentre;
        var rightGlove = rt.Create("Glove.R", b.HandR);
        rightGlove.Transform.LocalPosition = FigurePieces.GloveCentre;
        return (headPosition, leftGlove, rightGlove);
    }

    /// <summary>Body parts of a boxer: hips, chest, head, and upper and lower parts of each limb.</summary>
    private const int PartCount = 11;

    // The body parts' names, made once rather than for every boxer of every round.
    private static readonly Dictionary<string, string> BodyNames = BoxerRig.Bones.ToDictionary(bone => bone, bone => bone + " Body");

    /// <summary>The physical body: one part per main bone, joined with human limits, all kinematic to begin with.</summary>
    private static IReadOnlyList<RigidBody> BuildBody(SceneRuntime rt, SceneObject puppetObject, PuppetController puppet, BoxerBones b)
    {
        var bodies = new List<RigidBody>(PartCount);
        puppet.ReserveParts(PartCount);

        RigidBody Part(SceneObject bone, Vector3 center, float mass, Action<SceneObject> shapes, RigidBody? parent, Action<TargetRotationJoint>? limits, float sag = 0f)
        {
            var part = rt.Create(BodyNames[bone.Name], puppetObject);
            part.Layer = BodyLayer;
            shapes(part);
            var body = part.AddBehaviour(new RigidBody { Mass = mass, IsKinematic = true, Friction = 0.9f });
            TargetRotationJoint? joint = null;
            if (parent != null)
            {
                joint = new TargetRotationJoint { ConnectedBody = parent, Anchor = -center, MaximumTorque = 0f };
                limits!(joint);
                part.AddBehaviour(joint);
            }
            puppet.AddMuscle(bone.Transform, body, center, joint, sag);
            bodies.Add(body);
            return body;
        }

        static void Cone(TargetRotationJoint j, float swing, float twist)
        {
            j.Axis = Vector3.UnitY;
            j.SwingLimit = swing;
            j.LowTwistLimit = -twist;
            j.HighTwistLimit = twist;
        }

        // A hinge about the bone's x axis: the twist range is the bend, the swing keeps the axis in line.
        static void Hinge(TargetRotationJoint j, float low, float high)
        {
            j.Axis = Vector3.UnitX;
            j.SwingLimit = 12f;
            j.LowTwistLimit = low;
            j.HighTwistLimit = high;
        }

        var hips = Part(b.Hips, new Vector3(0, -0.02f, 0), HipsMass,
            p => p.AddBehaviour(new BoxCollider { Size = new Vector3(0.42f, 0.28f, 0.28f) }), null, null);
        var chest = Part(b.Chest, new Vector3(0, 0.30f, 0), ChestMass,
            p => p.AddBehaviour(new BoxCollider { Size = new Vector3(0.46f, 0.56f, 0.29f) }), hips, j => Cone(j, 30f, 25f));
        Part(b.Head, new Vector3(0, 0.19f, 0.01f), HeadMass,
            p => p.AddBehaviour(new SphereCollider { Radius = 0.15f }), chest, j => Cone(j, 40f, 50f));
        foreach (var (upperBone, foreBone) in new[] { (b.UpperArmL, b.ForearmL), (b.UpperArmR, b.ForearmR) })
        {
            var upper = Part(upperBone, new Vector3(0, -0.145f, 0), UpperArmMass,
                p => p.AddBehaviour(new CapsuleCollider { Radius = 0.07f, Height = 0.36f }), chest, j => Cone(j, 120f, 70f));
            Part(foreBone, new Vector3(0, -0.13f, 0), ForearmMass, p =>
            {
                p.AddBehaviour(new CapsuleCollider { Radius = 0.06f, Height = 0.30f });
                p.AddBehaviour(new SphereCollider { Radius = 0.12f, Center = new Vector3(0, -0.23f, 0.01f) }); // the glove
            }, upper, j => Hinge(j, -150f, 5f), sag: -20f); // the elbow bends the forearm forward only
        }
        foreach (var (thighBone, shinBone) in new[] { (b.ThighL, b.ShinL), (b.ThighR, b.ShinR) })
        {
            var thigh = Part(thighBone, new Vector3(0, -0.21f, 0), ThighMass,
                p => p.AddBehaviour(new CapsuleCollider { Radius = 0.09f, Height = 0.44f }), hips, j => Cone(j, 80f, 35f));
            Part(shinBone, new Vector3(0, -0.20f, 0), ShinMass, p =>
            {
                p.AddBehaviour(new CapsuleCollider { Radius = 0.075f, Height = 0.42f });
                p.AddBehaviour(new BoxCollider { Size = new Vector3(0.14f, 0.11f, 0.28f), Center = new Vector3(0, -0.225f, 0.06f) }); // the foot
            }, thigh, j => Hinge(j, -5f, 150f), sag: 20f); // the knee bends the shin back only
        }
        return bodies;
    }
}
