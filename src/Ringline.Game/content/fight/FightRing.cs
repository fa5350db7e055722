using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Navigation;
using Ringline.Engine.Physics;
using Ringline.Engine.Rendering;
using static Ringline.Game.Content.Shared.ScenePieces;

namespace Ringline.Game.Content.Fight;

/// <summary>
/// The ring and hall of a fight in a level's colours: the canvas (top at y = 0, ropes at ±<see cref="HalfSize"/>),
/// apron, posts and pads (the player's corner at -x -z, the opponent's at +x +z), three ropes a side, stands with
/// a crowd, the light and fog. Physics: the canvas on the floor layer (the only thing a stroke can land on),
/// low invisible walls under the ropes that keep blocks and fallen fighters in, and the hall floor. The
/// opponent's navigation floor is the canvas inside the ropes.
/// </summary>
public static class FightRing
{
    public const float HalfSize = 5f;
    public const float HallFloorHeight = -1.1f;

    /// <summary>Distance from the ring's centre to the first tier of the stands.</summary>
    public const float StandsDistance = 10.5f;

    /// <summary>Half the side of the square a stroke can land on: the boxer's body stays clear of the ropes.</summary>
    public const float DrawHalfSize = 4.7f;

    /// <summary>Height of the surface a stroke lands on (and the boxer walks at) above the canvas.</summary>
    public const float DrawHeight = 0.03f;
    public static readonly float[] RopeHeights = [0.55f, 1.0f, 1.45f];

    // The canvas reaches a little beyond the ropes.
    private const float CanvasEdge = HalfSize + 0.35f;

    // Stands on the far side and both flanks: the camera's side stays open.
    private static readonly Vector3[] FightStandSides = [new(0f, 0f, 1f), new(1f, 0f, 0f), new(-1f, 0f, 0f)];

    public static SceneObject Build(SceneRuntime rt, FightLook look)
    {
        FoggedLight(rt, look.Ambient, look.AmbientGround, look.Fog, 20f, 46f);

        Sun(rt, look.SunDirection, look.SunColor, look.SunIntensity);

        var root = rt.Create("Ring");
        var colours = RingColours.Of(look);
        // Every shape of the ring, stands and crowd is one set, made once per level and drawn from one object.
        root.AddBehaviour(new ShapeSetRenderer { Set = FightSceneCache.Of(rt).Scenery(look) });
        var floor = rt.Create("Canvas", root);
        floor.Transform.LocalPosition = CanvasCentre;
        // The hall floor is drawn on its own, on the hall layer that the round's last view leaves out.
        var hall = rt.Create("Hall Floor", root);
        hall.Transform.LocalPosition = new Vector3(0, HallFloorHeight, 0);
        ShapeOn(hall, PrimitiveShape.Plane, HallFloorSize, Vector3.Zero, HallFloorMaterial(colours));

        // The stroke's ray lands only inside the ropes, so a path never leads out of the ring.
        var drawArea = rt.Create("Draw Area", floor);
        drawArea.Layer = FightLayers.Floor;
        // Its top a hair above the emblem, so the drawn line lies on the canvas without flicker.
        drawArea.Transform.LocalPosition = new Vector3(0, DrawHeight, 0);
        drawArea.AddBehaviour(new BoxCollider { Size = new Vector3(DrawHalfSize * 2, 0.3f, DrawHalfSize * 2) });
        // The canvas itself, out to the apron's edge, for blocks and fallen fighters (a hair under the draw area).
        var solid = rt.Create("Canvas Body", floor);
        solid.Layer = FightLayers.Hall;
        solid.Transform.LocalPosition = new Vector3(0, -0.002f, 0);
        solid.AddBehaviour(new BoxCollider { Size = new Vector3(CanvasEdge * 2, 0.3f, CanvasEdge * 2) });
        hall.Layer = FightLayers.Hall;
        hall.AddBehaviour(new BoxCollider { Size = new Vector3(90, 0.2f, 90), Center = new Vector3(0, -0.1f, 0) });
        for (int side = 0; side < 4; side++)
        {
            bool alongX = side < 2;
            float offset = side % 2 == 0 ? HalfSize + 0.1f : -HalfSize - 0.1f;
            var wall = rt.Create($"Rope Wall {side}", root);
            wall.Layer = FightLayers.Hall;
            wall.Transform.LocalPosition = alongX ? new Vector3(0, 0.75f, offset) : new Vector3(offset, 0.75f, 0);
            wall.AddBehaviour(new BoxCollider { Size = alongX ? new Vector3(HalfSize * 2 + 0.4f, 1.5f, 0.2f) : new Vector3(0.2f, 1.5f, HalfSize * 2 + 0.4f) });
        }

        rt.Navigation.Mesh = FightSceneCache.Of(rt).RingFloor;
        return root;
    }

    /// <summary>The opponent's navigation floor: the canvas inside the ropes, the posts carved out.</summary>
    public static NavigationMesh NavigationFloor() => NavigationMesh.RingFloor(Vector3.Zero, HalfSize * 2 - 0.4f, 0.6f);

    /// <summary>The shapes of a fight's ring, stands and crowd in a level's look, as one set (the hall floor apart).</summary>
    public static ShapeSet Scenery(FightLook look)
    {
        var colours = RingColours.Of(look);
        var pieces = RingPieces.Shapes();
        LayFloor(pieces, colours, hallFloor: false);
        LayCorners(pieces, colours, "Player Corner", "Opponent Corner");
        LayRopes(pieces, colours);
        LayStands(pieces, colours, FightStandSides, look.CrowdShirts);
        return pieces.ToSet(look.Name);
    }

    private static readonly Vector3 CanvasCentre = new(0, -0.15f, 0);

    /// <summary>The canvas with its emblem, the apron under it and the hall floor.</summary>
    public static void BuildFloor(SceneRuntime rt, SceneObject root, RingColours colours) => LayFloor(RingPieces.Objects(rt, root), colours, hallFloor: true);

    private static readonly Vector3 HallFloorSize = new(90, 1, 90);

    private static Material HallFloorMaterial(RingColours colours) => new("hall floor", colours.HallFloor) { Specular = 0f };

    private static void LayFloor(RingPieces pieces, RingColours colours, bool hallFloor)
    {
        var canvas = new Material("canvas", colours.Canvas) { Specular = 0.05f };
        var emblem = new Material("emblem", colours.Emblem) { Specular = 0.05f };
        var apron = new Material("apron", colours.Apron) { Specular = 0.1f };
        pieces.Shape("Canvas", PrimitiveShape.Box, new Vector3(CanvasEdge * 2, 0.3f, CanvasEdge * 2), CanvasCentre, canvas);
        pieces.Shape("Emblem", PrimitiveShape.Cylinder, new Vector3(3.2f, 0.02f, 3.2f), new Vector3(0, 0.0f, 0), emblem);
        pieces.Shape("Emblem Centre", PrimitiveShape.Cylinder, new Vector3(2.8f, 0.02f, 2.8f), new Vector3(0, 0.012f, 0), canvas);
        pieces.Shape("Apron", PrimitiveShape.Box, new Vector3(CanvasEdge * 2 + 1.0f, 1.1f, CanvasEdge * 2 + 1.0f), new Vector3(0, -0.6f, 0), apron);
        if (hallFloor) pieces.Shape("Hall Floor", PrimitiveShape.Plane, HallFloorSize, new Vector3(0, HallFloorHeight, 0), HallFloorMaterial(colours));
    }

    /// <summary>Four steel posts with padded turnbuckles: the player's corner at -x -z, the opponent's at +x +z.</summary>
    public static void BuildCorners(SceneRuntime rt, SceneObject root, RingColours colours, string playerCorner, string opponentCorner) =>
        LayCorners(RingPieces.Objects(rt, root), colours, playerCorner, opponentCorner);

    private static void LayCorners(RingPieces pieces, RingColours colours, string playerCorner, string opponentCorner)
    {
        var steel = new Material("post", new Vector4(0.72f, 0.73f, 0.76f, 1f)) { Specular = 0.9f };
        var playerPad = new Material(playerCorner.ToLowerInvariant(), colours.PlayerCorner) { Specular = 0.35f };
        var opponentPad = new Material(opponentCorner.ToLowerInvariant(), colours.OpponentCorner) { Specular = 0.35f };
        var neutralPad = new Material("neutral corner", colours.NeutralCorner) { Specular = 0.35f };
        for (int corner = 0; corner < 4; corner++)
        {
            float x = corner is 0 or 3 ? HalfSize : -HalfSize;
            float z = corner is 0 or 1 ? HalfSize : -HalfSize;
            var pad = corner == 0 ? opponentPad : corner == 2 ? playerPad : neutralPad;
            string name = corner == 0 ? opponentCorner : corner == 2 ? playerCorner : $"Neutral Corner {corner}";
            pieces.BeginGroup(name, new Vector3(x, 0, z));
            pieces.Shape("Post", PrimitiveShape.Cylinder, new Vector3(0.16f, 1.95f, 0.16f), new Vector3(0, 0.975f, 0), steel);
            pieces.Shape("Pad", PrimitiveShape.Box, new Vector3(0.34f, 1.25f, 0.34f), new Vector3(0, 1.0f, 0), pad, Rotations.Euler(0, 45, 0));
            pieces.EndGroup();
        }
    }

    /// <summary>Three ropes a side at <see cref="RopeHeights"/>, bottom to top in the colours' rope order.</summary>
    public static void BuildRopes(SceneRuntime rt, SceneObject root, RingColours colours) => LayRopes(RingPieces.Objects(rt, root), colours);

    private static void LayRopes(RingPieces pieces, RingColours colours)
    {
        var ropes = new Material[RopeHeights.Length];
        for (int i = 0; i < ropes.Length; i++) ropes[i] = new Material($"rope {i}", colours.Ropes[i % colours.Ropes.Length]) { Specular = 0.5f };
        for (int side = 0; side < 4; side++)
        {
            bool alongX = side < 2;
            float offset = side % 2 == 0 ? HalfSize : -HalfSize;
            for (int level = 0; level < RopeHeights.Length; level++)
            {
                var at = alongX ? new Vector3(0, RopeHeights[level], offset) : new Vector3(offset, RopeHeights[level], 0);
                var turn = alongX ? Rotations.Euler(0, 0, 90) : Rotations.Euler(90, 0, 0);
                pieces.Shape($"Rope {side}.{level}", PrimitiveShape.Cylinder, new Vector3(0.07f, HalfSize * 2, 0.07f), at, ropes[level], turn);
            }
        }
    }

    /// <summary>
    /// Three rising tiers on each of <paramref name="sides"/> (unit directions from the ring's centre along x or z),
    /// with a row of spectators on every tier when <paramref name="crowdShirts"/> are given.
    /// </summary>
    public static void BuildStands(SceneRuntime rt, SceneObject root, RingColours colours, Vector3[] sides, Vector4[]? crowdShirts) =>
        LayStands(RingPieces.Objects(rt, root), colours, sides, crowdShirts);

    private static void LayStands(RingPieces pieces, RingColours colours, Vector3[] sides, Vector4[]? crowdShirts)
    {
        var stands = new Material("stands", colours.Stands) { Specular = 0.05f };
        var skin = new Material("crowd skin", new Vector4(0.72f, 0.54f, 0.42f, 1f)) { Specular = 0.2f };
        var shirts = new Material[crowdShirts?.Length ?? 0];
        for (int i = 0; i < shirts.Length; i++) shirts[i] = new Material($"crowd shirt {i}", crowdShirts![i]) { Specular = 0.15f };
        int person = 0;
        for (int side = 0; side < sides.Length; side++)
        {
            Vector3 facing = sides[side];
            // A stand beyond the far (or near) ropes runs along x; one on a flank runs along z.
            bool alongX = facing.X == 0f;
            for (int tier = 0; tier < 3; tier++)
            {
                float distance = StandsDistance + tier * 1.8f;
                float height = 0.5f + tier * 0.7f;
                float length = 2 * distance + 2f;
                Vector3 size = alongX ? new Vector3(length, height, 1.8f) : new Vector3(1.8f, height, length);
                Vector3 at = new(facing.X * distance, HallFloorHeight + height / 2, facing.Z * distance);
                pieces.Shape($"Stand {side}.{tier}", PrimitiveShape.Box, size, at, stands);
                if (shirts.Length == 0) continue;

                // A row of spectators along the tier, spaced unevenly so the rows do not look stamped.
                int seats = alongX ? 7 : 4;
                float span = alongX ? 14f : 9f;
                for (int s = 0; s < seats; s++)
                {
                    float along = -span / 2 + span * (s + 0.5f) / seats + ((person * 37) % 7 - 3) * 0.08f;
                    float top = HallFloorHeight + height;
                    Vector3 seat = alongX ? new Vector3(along, top, facing.Z * distance) : new Vector3(facing.X * distance, top, along);
                    var shirt = shirts[person % shirts.Length];
                    pieces.Shape("Spectator", PrimitiveShape.Capsule, new Vector3(0.55f, 0.9f, 0.4f), seat + new Vector3(0, 0.45f, 0), shirt);
                    pieces.Shape("Spectator Head", PrimitiveShape.Sphere, new Vector3(0.32f, 0.34f, 0.32f), seat + new Vector3(0, 1.05f, 0), skin);
                    person++;
                }
            }
        }
    }
}
