using System.Numerics;
using Ringline.Engine.Rendering;
using Ringline.Game.Content.Shared;
using static Ringline.Game.Content.Boxers.BoxerRig;

namespace Ringline.Game.Content.Boxers;

/// <summary>
/// What a figure on the shared skeleton looks like: its pieces, each on the bone it moves with and in one of the
/// figure's materials (<see cref="Skin"/> to <see cref="Eyes"/>). One layout serves every boxer, another every side
/// figure, in every scene load: a figure brings only its bones and its materials
/// (<see cref="ShapeSetRenderer.Bones"/>, <see cref="ShapeSetRenderer.Materials"/>).
/// </summary>
internal static class FigurePieces
{
    /// <summary>The figure's material slots: skin; shirt (torso and shoulders); trunks (hips and tops of the legs);
    /// trousers (the rest of the legs); hands (gloves or wraps); shoes; trim (belt, cuffs, socks); hair; eyes.</summary>
    public const int Skin = 0, Shirt = 1, Trunks = 2, Trousers = 3, Hands = 4, Shoes = 5, Trim = 6, Hair = 7, Eyes = 8, SlotCount = 9;

    /// <summary>Where a boxer's glove sits on its hand bone (the glove point and the glove's shell).</summary>
    public static readonly Vector3 GloveCentre = new(0, -0.09f, 0.01f);

    public static ShapeSet Boxer { get; } = Layout(boxingGloves: true);

    /// <summary>A side figure wears wraps instead of gloves.</summary>
    public static ShapeSet SideFigure { get; } = Layout(boxingGloves: false);

    private static ShapeSet Layout(bool boxingGloves)
    {
        var pieces = new List<ShapeInstance>(24);
        // Never drawn: every figure brings its own materials.
        var unset = new Material("figure piece");

        void On(string bone, string name, PrimitiveShape shape, Vector3 size, Vector3 centre, int slot, Quaternion? rotation = null) =>
            pieces.Add(new ShapeInstance(name, shape, size, centre, rotation ?? Quaternion.Identity, unset, Array.IndexOf(Bones, bone), slot));

        // A capsule from the bone's origin to a point on it (an arm, a leg).
        void Limb(string bone, string name, Vector3 to, float diameter, int slot) =>
            On(bone, name, PrimitiveShape.Capsule, new Vector3(diameter, to.Length() + diameter, diameter), to * 0.5f, slot, ScenePieces.UpTo(to));

        // Hips and trunks (or trousers' top for side figures).
        On(Hips, "trunks", PrimitiveShape.Cylinder, new Vector3(0.46f, 0.30f, 0.32f), new Vector3(0, -0.03f, 0), Trunks);
        On(Hips, "belt", PrimitiveShape.Cylinder, new Vector3(0.47f, 0.075f, 0.33f), new Vector3(0, 0.11f, 0), Trim);

        // Torso, neck, head.
        On(Chest, "waist", PrimitiveShape.Capsule, new Vector3(0.40f, 0.50f, 0.27f), new Vector3(0, 0.22f, 0), Shirt);
        On(Chest, "upper chest", PrimitiveShape.Capsule, new Vector3(0.30f, 0.58f, 0.30f), new Vector3(0, 0.40f, 0.0f), Shirt,
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f));
        On(Chest, "neck", PrimitiveShape.Capsule, new Vector3(0.14f, 0.18f, 0.14f), new Vector3(0, 0.55f, 0.0f), Skin);
        On(Head, "face", PrimitiveShape.Sphere, new Vector3(0.29f, 0.33f, 0.31f), new Vector3(0, 0.19f, 0.01f), Skin);
        On(Head, "hair", PrimitiveShape.Sphere, new Vector3(0.305f, 0.18f, 0.31f), new Vector3(0, 0.295f, -0.015f), Hair);
        On(Head, "nose", PrimitiveShape.Sphere, new Vector3(0.055f, 0.07f, 0.065f), new Vector3(0, 0.175f, 0.16f), Skin);
        for (int side = -1; side <= 1; side += 2)
        {
            On(Head, "eye", PrimitiveShape.Sphere, new Vector3(0.048f, 0.055f, 0.03f), new Vector3(0.06f * side, 0.215f, 0.15f), Eyes);
            On(Head, "ear", PrimitiveShape.Sphere, new Vector3(0.04f, 0.08f, 0.06f), new Vector3(0.147f * side, 0.19f, 0.0f), Skin);
        }

        // Arms.
        for (int side = 0; side < 2; side++)
        {
            bool left = side == 0;
            var (upper, fore, hand) = left ? (UpperArmL, ForearmL, HandL) : (UpperArmR, ForearmR, HandR);
            Limb(upper, "upper arm", ElbowOffset, 0.145f, Skin);
            On(upper, "shoulder", PrimitiveShape.Sphere, new Vector3(0.17f, 0.17f, 0.17f), new Vector3(0, -0.02f, 0), Shirt);
            Limb(fore, "forearm", WristOffset, 0.125f, Skin);
            if (boxingGloves)
            {
                On(hand, "glove", PrimitiveShape.Sphere, new Vector3(0.22f, 0.25f, 0.25f), GloveCentre, Hands);
                On(hand, "thumb", PrimitiveShape.Sphere, new Vector3(0.08f, 0.12f, 0.08f), GloveCentre + new Vector3(left ? 0.09f : -0.09f, 0.03f, 0.07f), Hands);
                On(hand, "cuff", PrimitiveShape.Cylinder, new Vector3(0.16f, 0.07f, 0.16f), new Vector3(0, 0.01f, 0), Trim);
            }
            else
            {
                // A side figure's hand never turns at the wrist: it rides on the forearm, where the wrist would be.
                On(fore, "hand", PrimitiveShape.Sphere, new Vector3(0.11f, 0.14f, 0.11f), WristOffset + new Vector3(0, -0.06f, 0.0f), Hands);
            }
        }

        // Legs.
        for (int side = 0; side < 2; side++)
        {
            var (thigh, shin, foot) = side == 0 ? (ThighL, ShinL, FootL) : (ThighR, ShinR, FootR);
            Limb(thigh, "thigh", KneeOffset, 0.195f, Trousers);
            On(thigh, "trunk leg", PrimitiveShape.Cylinder, new Vector3(0.225f, 0.2f, 0.225f), new Vector3(0, -0.07f, 0), Trunks);
            Limb(shin, "shin", AnkleOffset, 0.16f, Trousers);
            On(shin, "sock", PrimitiveShape.Cylinder, new Vector3(0.15f, 0.09f, 0.15f), new Vector3(0, -0.34f, 0), Trim);
            On(foot, "shoe", PrimitiveShape.Box, new Vector3(0.15f, 0.11f, 0.29f), new Vector3(0, -0.025f, 0.06f), Shoes);
            On(foot, "shoe top", PrimitiveShape.Cylinder, new Vector3(0.145f, 0.13f, 0.15f), new Vector3(0, 0.03f, 0), Shoes);
        }
        return new ShapeSet(boxingGloves ? "boxer" : "side figure", pieces);
    }
}
