using System.Numerics;
using Ringline.Engine.Core;

namespace Ringline.Engine.Rendering;

/// <summary>
/// Text drawn in the 3D scene on the plane of its object (facing along the object's -z axis, so it reads
/// from in front of the object's forward face), like the number printed on a power block's faces. The text is
/// centred on the object's origin; lines run along the object's +x axis with +y up.
/// </summary>
public sealed class WorldText : Behaviour
{
    public string Text = "";

    /// <summary>Height of a line of text in world units.</summary>
    public float Size = 0.3f;

    public Vector4 Color = new(1, 1, 1, 1);
    public bool Bold = true;

    public bool Visible = true;

    /// <summary>Whether the camera draws this text now: not empty, shown, live, its layer in the culling mask.</summary>
    public bool IsDrawnBy(Camera camera) => Text.Length > 0 && Visible && IsActiveAndEnabled && camera.DrawsLayer(SceneObject.Layer);

    protected override void OnCreate() => Runtime.Rendering.Register(this);
}
