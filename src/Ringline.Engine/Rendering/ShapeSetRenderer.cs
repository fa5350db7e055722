using Ringline.Engine.Core;

namespace Ringline.Engine.Rendering;

/// <summary>
/// Draws every shape of a <see cref="ShapeSet"/>, placed relative to its object, as solid shapes drawn by mesh
/// renderers would be; a camera draws them when the object's layer is in its culling mask.
/// <para>
/// A figure's pieces are a set too: each shape rides on one of <see cref="Bones"/> and takes its colour from one of
/// <see cref="Materials"/>, so every figure on one skeleton shares one layout and keeps materials of its own. The
/// materials should stay solid, as a set's own do.
/// </para>
/// </summary>
public sealed class ShapeSetRenderer : Behaviour
{
    public ShapeSet? Set;

    /// <summary>The objects the set's shapes with a bone ride on, by the shapes' <see cref="ShapeInstance.Bone"/>.</summary>
    public Transform[]? Bones;

    /// <summary>The materials of the set's shapes with a slot, by <see cref="ShapeInstance.MaterialSlot"/>.</summary>
    public Material[]? Materials;

    /// <summary>Hides the shapes without touching the object or its behaviours.</summary>
    public bool Visible = true;

    /// <summary>Whether the camera draws the set now: shown, live and enabled, and its layer in the culling mask.</summary>
    public bool IsDrawnBy(Camera camera) => Visible && Set != null && IsActiveAndEnabled && camera.DrawsLayer(SceneObject.Layer);

    /// <summary>What shape <paramref name="index"/> of the set is placed relative to: its bone, or this object.</summary>
    public Transform PlaceOf(int index)
    {
        int bone = Set![index].Bone;
        return bone >= 0 && Bones != null ? Bones[bone] : Transform;
    }

    /// <summary>The material shape <paramref name="index"/> of the set is drawn in.</summary>
    public Material MaterialOf(int index)
    {
        ref readonly var shape = ref Set![index];
        return shape.MaterialSlot >= 0 && Materials != null ? Materials[shape.MaterialSlot] : shape.Material;
    }

    protected override void OnCreate() => Runtime.Rendering.Register(this);
}
