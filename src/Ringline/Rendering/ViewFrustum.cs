using System.Numerics;
using EngineCamera = Ringline.Engine.Rendering.Camera;

namespace Ringline.Rendering;

/// <summary>The camera's view volume, for skipping shapes that are wholly outside it (tested in view space).</summary>
internal readonly struct ViewFrustum
{
    private readonly Matrix4x4 _view;
    private readonly float _near, _far, _tanX, _tanY, _secX, _secY;

    public ViewFrustum(EngineCamera camera, float aspect)
    {
        _view = camera.ViewMatrix;
        _near = camera.NearPlane;
        _far = camera.FarPlane;
        _tanY = MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
        _tanX = _tanY * aspect;
        _secX = MathF.Sqrt(1f + _tanX * _tanX);
        _secY = MathF.Sqrt(1f + _tanY * _tanY);
    }

    public bool MayContain(Vector3 centre, float radius)
    {
        Vector3 v = Vector3.Transform(centre, _view);
        if (v.Z < _near - radius || v.Z > _far + radius) return false;
        // Distance to each side plane is (z * tan - |x|) / sec; the sphere is out when it is below -radius.
        if (v.Z * _tanX - MathF.Abs(v.X) < -radius * _secX) return false;
        if (v.Z * _tanY - MathF.Abs(v.Y) < -radius * _secY) return false;
        return true;
    }
}
