using System.Numerics;

namespace Ringline.Engine.Cameras;

/// <summary>
/// Frames the view while the camera facility blends into a virtual camera, for a subject that a plain blend of
/// place, turn and lens would let slip past the window's edges on the way.
/// </summary>
public interface IBlendFraming
{
    /// <summary>
    /// Given the camera the blend comes from (null when it starts from a view left part-way, or from a camera gone
    /// off), the blended place, turn and vertical field of view (degrees) and how far the blend has come after easing
    /// (0 to 1), may widen the lens or move the place to show instead. Leaving both as they are keeps the plain blend.
    /// </summary>
    void FrameBlend(VirtualCamera? from, ref Vector3 position, Quaternion rotation, ref float fieldOfView, float progress);
}
