using System.Numerics;
using Ringline.Engine.Core;

namespace Ringline.Game;

/// <summary>Follows its parent across the floor but keeps its starting height and rotation.</summary>
public sealed class fixedPos : Behaviour
{
    public Quaternion startRot = Quaternion.Identity;
    public float y;

    protected override void OnFirstFrame()
    {
        startRot = Transform.Rotation;
        y = Transform.Position.Y;
    }

    protected override void OnLateFrame()
    {
        Vector3 p = Transform.Position;
        Transform.Position = new Vector3(p.X, y, p.Z);
        Transform.Rotation = startRot;
    }
}
