using System.Numerics;
using Ringline.Engine.Core;

namespace Ringline.Engine.Rendering;

/// <summary>
/// Draws one built-in shape on its object, in its material's colours. The shape is <see cref="Size"/> big in
/// the object's local units and centred on <see cref="Center"/>; a camera draws it when the object's layer is
/// in the camera's culling mask.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    public PrimitiveShape Shape = PrimitiveShape.Box;

    /// <summary>Dimensions of the shape in the object's local units (see <see cref="PrimitiveShape"/>).</summary>
    public Vector3 Size = Vector3.One;

    /// <summary>Where the shape's centre sits in the object's local space.</summary>
    public Vector3 Center;

    /// <summary>
    /// How the shape is turned about <see cref="Center"/> in the object's local space: several shapes can then ride
    /// on one object (a figure's pieces on its bones) instead of each on an object of its own.
    /// </summary>
    public Quaternion Rotation = Quaternion.Identity;

    /// <summary>The look of the surface; often shared with other renderers. Null draws a plain grey.</summary>
    public Material? Material;

    /// <summary>Hides the shape without touching the object or its behaviours.</summary>
    public bool Visible = true;

    /// <summary>
    /// From the unit shape (1 wide, centred on the origin) to world space, row-vector form. For a capsule the
    /// scale is not uniform, so the renderer takes its proportions from <see cref="Size"/> as well.
    /// </summary>
    public Matrix4x4 ShapeMatrix => Matrix4x4.CreateScale(Size) * LocalPlacement * Transform.WorldMatrix;

    /// <summary>From the shape's own space (centred, before <see cref="Size"/>) to the object's local space: the turn, then the centre.</summary>
    public Matrix4x4 LocalPlacement => Rotation.IsIdentity
        ? Matrix4x4.CreateTranslation(Center)
        : Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Center);

    /// <summary>The world-space centre of the shape.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    /// <summary>A sphere around the shape in world space, for skipping what the camera cannot see.</summary>
    public float BoundingRadius
    {
        get
        {
            Vector3 s = Size * Transform.LossyScale;
            return 0.5f * MathF.Sqrt(s.X * s.X + s.Y * s.Y + s.Z * s.Z);
        }
    }

    /// <summary>Whether the camera draws this renderer now: shown, live and enabled, and its layer in the culling mask.</summary>
    public bool IsDrawnBy(Camera camera) => Visible && IsActiveAndEnabled && camera.DrawsLayer(SceneObject.Layer);

    protected override void OnCreate() => Runtime.Rendering.Register(this);
}
