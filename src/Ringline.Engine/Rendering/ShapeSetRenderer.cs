using Ringline.Engine.Core;

namespace Ringline.Engine.Rendering;

/// <summary>
/// Draws every shape of a <see cref="ShapeSet"/>, placed relative to its object, as solid shapes drawn by mesh
/// renderers would be; a camera draws them when the object's layer is in its culling mask.
/// </summary>
public sealed class ShapeSetRenderer : Behaviour
{
    public ShapeSet? Set;

    /// <summary>Hides the shapes without touching the object or its behaviours.</summary>
    public bool Visible = true;

    /// <summary>Whether the camera draws the set now: shown, live and enabled, and its layer in the culling mask.</summary>
    public bool IsDrawnBy(Camera camera) => Visible && Set != null && IsActiveAndEnabled && camera.DrawsLayer(SceneObject.Layer);

    protected override void OnCreate() => Runtime.Rendering.Register(this);
}
