using System.Numerics;
using Ringline.Engine.Core;

namespace Ringline.Game;

/// <summary>Keeps the object facing a point one unit behind its target, with the target's up.</summary>
public sealed class lookAt : Behaviour
{
    public SceneObject? target;

    protected override void OnFrame()
    {
        var t = target!.Transform;
        Quaternion r = t.Rotation;
        Vector3 point = t.Position + Vector3.Transform(new Vector3(0, 0, -1), r);
        Transform.LookAt(point, Vector3.Transform(Vector3.UnitY, r));
    }
}
