/*
 * Lays out a physics playground for path-drawing figures and wires up the input that drives them.
 * Build sets the light, camera and collision rules, then makes the ground, the three figures, the
 * input object and the on-screen hint. The pieces connect through layers: slabs and ramp sit on
 * PathFloor, touch spheres on PathInputObject, capsules on PathFollower or PathMarker, and the
 * input manager receives masks for the first two. The layout constants feed both meshes and
 * colliders, so moving a number moves what is seen and what is solid together.
 */
using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Physics;
using Ringline.Engine.Rendering;
using Ringline.Engine.Ui;
using Ringline.Game.Content.Shared;

namespace Ringline.Game.Content.Tools;

/// <summary>
/// A playground for the tap-path kit (ringline --scene 6): a floor with a ramp up to a platform, a low step and a
/// pit, three followers and the destination-marker template. Press on a figure and drag to lay its path; press its
/// marker to extend it; a quick tap switches the figure between blue and green; R starts over.
/// </summary>
public static class PathKitSandbox
{
    public const int BuildIndex = 6;

    /// <summary>
    /// From height 10.5 down to -0.3 over about 10.9 units of depth, the view tilts roughly 45
    /// degrees and looks toward positive z. Low z is therefore nearest the viewer.
    /// </summary>
    public static readonly Vector3 CameraPosition = new(0f, 10.5f, -10.5f);
    public static readonly Vector3 CameraTarget = new(0f, -0.3f, 0.4f);

    // The layout, in world units; the floor's top is at height 0.
    public const float FloorHalfWidth = 7f;
    public const float FloorHalfDepth = 4.5f;
    /// <summary>
    /// Must stay larger than the pit's depth. The pit bottom fills the space from -1.6 up to -1.2,
    /// so 1.2 or less here would leave that slab with no thickness or a negative one.
    /// </summary>
    public const float FloorThickness = 1.6f;
    /// <summary>
    /// Y holds the height of the pit's bottom surface, so the hole is 2 by 2 units and 1.2 deep. X
    /// and Z also set the inner edges of the floor slabs, which keeps the opening and its bottom
    /// aligned.
    /// </summary>
    public static readonly Vector3 PitMin = new(2f, -1.2f, -2f);
    public static readonly Vector3 PitMax = new(4f, 0f, 0f);
    public const float PlatformHeight = 0.8f;
    /// <summary>
    /// A Vector2 has no Z, so in the XZ corners the Y component carries world z. The platform runs
    /// from z = 1.5 back to 4.5, the far edge of the floor.
    /// </summary>
    public static readonly Vector2 PlatformMinXZ = new(-6.5f, 1.5f);
    public static readonly Vector2 PlatformMaxXZ = new(-2.5f, 4.5f);
    /// <summary>The ramp climbs from the floor at z = RampFootZ to the platform's front edge.</summary>
    public const float RampFootZ = -1.5f;
    /// <summary>
    /// Half of the full width: around x = -4.5 the ramp covers -5.5 to -3.5, inside the platform's
    /// -6.5 to -2.5. Widening it past 2 would let it overhang the platform's sides.
    /// </summary>
    public const float RampHalfWidth = 1f;
    public const float RampCenterX = -4.5f;
    public const float StepHeight = 0.25f;
    public static readonly Vector2 StepMinXZ = new(1.2f, 2.2f);
    public static readonly Vector2 StepMaxXZ = new(4.8f, 4.2f);

    /// <summary>
    /// Start points give the height of the surface under the feet, not the middle of the body.
    /// Orange uses PlatformHeight because its x and z lie on the platform; the other two stand on
    /// the floor at 0.
    /// </summary>
    public static readonly Vector3 BlueStart = new(-0.5f, 0f, -2.6f);
    public static readonly Vector3 OrangeStart = new(-4.5f, PlatformHeight, 3.2f);
    public static readonly Vector3 PurpleStart = new(4.8f, 0f, -3f);

    /// <summary>
    /// Drives the capsule, body, visor and shadow sizes together. The touch sphere has its own
    /// fixed radius, so check that one as well when changing this.
    /// </summary>
    public const float FollowerRadius = 0.35f;
    public const float FollowerHeight = 1.3f;

    /// <summary>The destination marker: a flat ring with a pin, its capsule and a touchable sphere.</summary>
    public static readonly Template MarkerTemplate = new("Destination Marker", BuildMarker);

    /// <summary>
    /// The ground reads its sizes from the constants above, and the figures are placed from the
    /// same constants, so a layout change needs no edits here unless a start point ends up inside a
    /// slab or over the pit.
    /// </summary>
    public static void Build(SceneRuntime rt)
    {
        var lighting = rt.Rendering.Lighting;
        lighting.AmbientColor = new Vector3(0.5f, 0.52f, 0.58f);
        lighting.AmbientGroundColor = new Vector3(0.22f, 0.2f, 0.2f);
        lighting.FogEnabled = false;

        ScenePieces.MainCamera(rt, CameraPosition, CameraTarget, new Camera { FieldOfView = 45f, NearPlane = 0.3f, FarPlane = 80f, Background = new Vector4(0.1f, 0.12f, 0.16f, 1f) });

        ScenePieces.Sun(rt, new Vector3(0.4f, -1f, 0.6f), new Vector3(1f, 0.96f, 0.88f), 0.85f);

        var analytics = rt.Create("Analytics");
        analytics.AddBehaviour<GameAnalyticsController>();
        analytics.AddBehaviour<AppsFlyerController>();

        // Markers pass through followers (a new marker starts inside its follower) and through each other.
        rt.Physics.SetLayersCollide(LayerNames.PathMarker, LayerNames.PathFollower, false);
        rt.Physics.SetLayersCollide(LayerNames.PathMarker, LayerNames.PathMarker, false);

        BuildGround(rt);

        var figures = rt.Create("Followers");
        // The three figures differ in their two movement flags so the variants can be compared
        // side by side: blue has neither, orange looks down its path, purple may move offscreen.
        Follower(rt, figures, "Blue Follower", BlueStart, new Vector4(0f, 0f, 1f, 1f), lookDownPath: false, allowOffscreen: false);
        Follower(rt, figures, "Orange Follower", OrangeStart, new Vector4(1f, 0.5f, 0.08f, 1f), lookDownPath: true, allowOffscreen: false);
        Follower(rt, figures, "Purple Follower", PurpleStart, new Vector4(0.62f, 0.22f, 0.9f, 1f), lookDownPath: false, allowOffscreen: true);

        var input = rt.Create("Path Input");
        // The two masks split the work: one selects the touch spheres of figures and markers, the
        // other the surfaces a path can lie on. A new walkable piece must be on PathFloor to be
        // included.
        input.AddBehaviour(new PathInputManager
        {
            destObjectPrefab = MarkerTemplate,
            pathInputObjectLayer = LayerNames.Mask(LayerNames.PathInputObject),
            pathFloorLayer = LayerNames.Mask(LayerNames.PathFloor),
        });
        input.AddBehaviour<PathKitReset>();

        BuildHint(rt);
    }

    private static void BuildGround(SceneRuntime rt)
    {
        var ground = rt.Create("Ground");
        var floor = new Material("sandbox floor", new Vector4(0.62f, 0.64f, 0.6f, 1f)) { Specular = 0.1f };
        var raised = new Material("sandbox platform", new Vector4(0.72f, 0.62f, 0.46f, 1f)) { Specular = 0.1f };
        var step = new Material("sandbox step", new Vector4(0.5f, 0.62f, 0.72f, 1f)) { Specular = 0.1f };
        var pit = new Material("sandbox pit", new Vector4(0.24f, 0.22f, 0.24f, 1f)) { Specular = 0.05f };

        // The floor is four slabs around the pit.
        float bottom = -FloorThickness;
        // West and East run the full depth, while South and North fill only the pit's x range of 2
        // to 4. The four meet edge to edge without overlapping, so no two top faces share the same
        // area.
        Slab(rt, ground, "Floor West", new Vector3(-FloorHalfWidth, bottom, -FloorHalfDepth), new Vector3(PitMin.X, 0f, FloorHalfDepth), floor);
        Slab(rt, ground, "Floor East", new Vector3(PitMax.X, bottom, -FloorHalfDepth), new Vector3(FloorHalfWidth, 0f, FloorHalfDepth), floor);
        Slab(rt, ground, "Floor South", new Vector3(PitMin.X, bottom, -FloorHalfDepth), new Vector3(PitMax.X, 0f, PitMin.Z), floor);
        Slab(rt, ground, "Floor North", new Vector3(PitMin.X, bottom, PitMax.Z), new Vector3(PitMax.X, 0f, FloorHalfDepth), floor);
        // Spans the same x and z as the hole, with its top at PitMin.Y and its underside level
        // with the floor slabs.
        Slab(rt, ground, "Pit Bottom", new Vector3(PitMin.X, bottom, PitMin.Z), new Vector3(PitMax.X, PitMin.Y, PitMax.Z), pit);

        // The base is sunk 0.05 into the floor, so its underside does not lie in the same plane as
        // the floor's top. The height above the floor is still exactly PlatformHeight.
        Slab(rt, ground, "Platform", new Vector3(PlatformMinXZ.X, -0.05f, PlatformMinXZ.Y), new Vector3(PlatformMaxXZ.X, PlatformHeight, PlatformMaxXZ.Y), raised);
        Slab(rt, ground, "Step", new Vector3(StepMinXZ.X, -0.05f, StepMinXZ.Y), new Vector3(StepMaxXZ.X, StepHeight, StepMaxXZ.Y), step);

        // The ramp: a tilted slab whose top runs from the floor up to the platform's front edge.
        var foot = new Vector3(RampCenterX, 0f, RampFootZ);
        var head = new Vector3(RampCenterX, PlatformHeight, PlatformMinXZ.Y);
        Vector3 along = head - foot;
        // The slope measures about 3.1 (0.8 up over 3 forward). The extra 0.3 is shared by the two
        // ends because the slab is centred on the midpoint, so it overlaps floor and platform by
        // 0.15 instead of leaving a seam.
        float length = along.Length() + 0.3f;
        // Turns the slab's local z axis along the slope, which is why the length goes in the Z
        // component of the size below.
        Quaternion tilt = Rotations.LookRotation(along);
        const float thickness = 0.2f;
        // The midpoint of foot and head lies on the walking surface, but a box is placed by its
        // middle. Moving it half the thickness against its own tilted up axis brings the top face
        // back onto that line; moving it straight down would miss slightly.
        Vector3 center = (foot + head) * 0.5f - Vector3.Transform(Vector3.UnitY, tilt) * (thickness * 0.5f);
        var ramp = rt.Create("Ramp", ground);
        ramp.Layer = LayerNames.PathFloor;
        ramp.Transform.Position = center;
        ramp.Transform.Rotation = tilt;
        var size = new Vector3(RampHalfWidth * 2f, thickness, length);
        ramp.AddBehaviour(new MeshRenderer { Shape = PrimitiveShape.Box, Size = size, Material = raised });
        ramp.AddBehaviour(new BoxCollider { Size = size });
    }

    /// <summary>A solid box between two corners, on the path floor layer.</summary>
    private static void Slab(SceneRuntime rt, SceneObject parent, string name, Vector3 min, Vector3 max, Material material)
    {
        // Expects min to be below max on the three axes, since the size is their difference. Mesh
        // and collider share that size and sit at the midpoint, so what is drawn matches what is
        // solid.
        var obj = rt.Create(name, parent);
        obj.Layer = LayerNames.PathFloor;
        obj.Transform.Position = (min + max) * 0.5f;
        var size = max - min;
        obj.AddBehaviour(new MeshRenderer { Shape = PrimitiveShape.Box, Size = size, Material = material });
        obj.AddBehaviour(new BoxCollider { Size = size });
    }

    private static SceneObject Follower(SceneRuntime rt, SceneObject parent, string name, Vector3 at, Vector4 color, bool lookDownPath, bool allowOffscreen)
    {
        var root = rt.Create(name, parent);
        root.Layer = LayerNames.PathFollower;
        // Starts 0.02 above the surface so the capsule does not begin in contact with the slab
        // beneath it.
        root.Transform.Position = at + new Vector3(0f, 0.02f, 0f);
        // The visor is on the local positive z side, so half a turn makes the figure face the
        // camera.
        root.Transform.Rotation = Rotations.Euler(0f, 180f, 0f);
        // Raising the centre by half the height puts the object's origin at the feet, with the
        // capsule from 0 to 1.3. The body and touch sphere use the same offset.
        root.AddBehaviour(new CharacterController { Radius = FollowerRadius, Height = FollowerHeight, Center = new Vector3(0f, FollowerHeight * 0.5f, 0f) });
        root.AddBehaviour<PathFollower>();
        root.AddBehaviour(new Walker { moveSpeed = 1.6f, lookDownPath = lookDownPath, allowOffscreenMovement = allowOffscreen });

        // The body comes first: a tap recolours the first shape found on the follower.
        var body = new Material(name + " body", color) { Specular = 0.45f };
        var body3d = rt.Create("Body", root);
        body3d.Layer = LayerNames.PathFollower;
        body3d.Transform.LocalPosition = new Vector3(0f, FollowerHeight * 0.5f, 0f);
        body3d.AddBehaviour(new MeshRenderer { Shape = PrimitiveShape.Capsule, Size = new Vector3(FollowerRadius * 2f, FollowerHeight, FollowerRadius * 2f), Material = body });

        // A visor shows which way the figure faces.
        var visor = new Material(name + " visor", new Vector4(0.95f, 0.95f, 0.9f, 1f)) { Specular = 0.8f };
        var face = rt.Create("Visor", root);
        face.Layer = LayerNames.PathFollower;
        // At 0.28 forward with a depth of 0.16, the visor reaches 0.36, just past the body's
        // radius of 0.35. Much further back and it would vanish inside the capsule.
        face.Transform.LocalPosition = new Vector3(0f, FollowerHeight * 0.75f, FollowerRadius * 0.8f);
        face.AddBehaviour(new MeshRenderer { Shape = PrimitiveShape.Box, Size = new Vector3(FollowerRadius * 1.3f, 0.14f, 0.16f), Material = visor });

        var shadow = new Material("follower shadow", new Vector4(0f, 0f, 0f, 0.3f)) { Unlit = true };
        var blob = rt.Create("Shadow", root);
        // Lifted slightly so the thin disc does not coincide with the surface under the feet. As a
        // child of the root, it moves with the figure.
        blob.Transform.LocalPosition = new Vector3(0f, 0.01f, 0f);
        blob.AddBehaviour(new MeshRenderer { Shape = PrimitiveShape.Cylinder, Size = new Vector3(FollowerRadius * 2.2f, 0.005f, FollowerRadius * 2.2f), Material = shadow });

        var touch = rt.Create("Touch", root);
        touch.Layer = LayerNames.PathInputObject;
        touch.Transform.LocalPosition = new Vector3(0f, FollowerHeight * 0.5f, 0f);
        // Wider than the 0.35 capsule, which makes a moving figure easier to press. As a trigger
        // it detects without pushing anything, and its own layer lets the input mask find it apart
        // from the body.
        touch.AddBehaviour(new SphereCollider { Radius = 0.6f, IsTrigger = true });
        return root;
    }

    /// <summary>
    /// The factory behind MarkerTemplate: it returns the root of a freshly built marker and does
    /// not position it.
    /// </summary>
    private static SceneObject BuildMarker(SceneRuntime rt)
    {
        var root = rt.Create("Destination Marker");
        root.Layer = LayerNames.PathMarker;
        root.AddBehaviour<DestinationObject>();
        root.AddBehaviour(new CharacterController { Radius = 0.3f, Height = 1f, Center = new Vector3(0f, 0.5f, 0f) });

        // Unit sized: the input manager scales it to its follower's width.
        var look = new Material("marker", new Vector4(1f, 0.86f, 0.2f, 1f)) { Unlit = true };
        var marker = rt.Create("Marker", root);
        marker.Layer = LayerNames.PathMarker;
        // The disc is 1 wide, so a scale of 0.7 gives a width of 0.7. It occupies heights 0.005 to
        // 0.035, just clear of the ground.
        marker.AddBehaviour(new MeshRenderer { Shape = PrimitiveShape.Cylinder, Size = new Vector3(1f, 0.03f, 1f), Center = new Vector3(0f, 0.02f, 0f), Material = look });
        var pin = rt.Create("Pin", marker);
        pin.Layer = LayerNames.PathMarker;
        pin.AddBehaviour(new MeshRenderer { Shape = PrimitiveShape.Cylinder, Size = new Vector3(0.06f, 0.8f, 0.06f), Center = new Vector3(0f, 0.4f, 0f), Material = look });
        // The ball spans 0.74 to 0.96 and so overlaps the top of the pin, which ends at 0.8. Both
        // hang under Marker and scale with it.
        pin.AddBehaviour(new MeshRenderer { Shape = PrimitiveShape.Sphere, Size = new Vector3(0.22f), Center = new Vector3(0f, 0.85f, 0f), Material = look });

        var touch = rt.Create("Touch", root);
        touch.Layer = LayerNames.PathInputObject;
        touch.Transform.LocalPosition = new Vector3(0f, 0.4f, 0f);
        // Hangs from the root rather than from Marker, so scaling the visible part leaves the
        // press area at 0.45.
        touch.AddBehaviour(new SphereCollider { Radius = 0.45f, IsTrigger = true });
        return root;
    }

    private static void BuildHint(SceneRuntime rt)
    {
        // Scaled by the window's shorter side; the panel spans the width, so the lines fit a portrait window too.
        var canvas = rt.Create("Hint Canvas").AddBehaviour(new UiCanvas { ReferenceResolution = new Vector2(1920, 1080), MatchShorterSide = true });
        // Anchored along the top edge, so the width is the canvas width plus SizeDelta.X: on a
        // 1920 canvas that gives 1872, or 24 units free on either side.
        var panel = rt.Create("Hint Panel", canvas.SceneObject).AddBehaviour(new UiRect
        {
            AnchorMin = new Vector2(0f, 1f),
            AnchorMax = new Vector2(1f, 1f),
            Pivot = new Vector2(0.5f, 1f),
            AnchoredPosition = new Vector2(0f, -24f),
            SizeDelta = new Vector2(-48f, 150f),
        });
        // Not a raycast target, so the panel does not take presses meant for figures behind it.
        panel.SceneObject.AddBehaviour(new UiImage { Color = new Vector4(0.04f, 0.05f, 0.08f, 0.6f), Shape = UiImageShape.RoundedRectangle, CornerRadius = 30f, RaycastTarget = false });
        var text = rt.Create("Hint", panel.SceneObject).AddBehaviour(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = new Vector2(-40f, -20f) });
        text.SceneObject.AddBehaviour(new UiLabel
        {
            Text = "Press a figure and drag to lay its path\ndrag its marker to extend it  |  tap to switch blue / green\nR: start over",
            FontSize = 34f,
            Color = new Vector4(1f, 0.97f, 0.9f, 1f),
        });
    }
}
