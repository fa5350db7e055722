using System.Numerics;
using Ringline.Engine.Core;

namespace Ringline.Game;

/// <summary>A plain spinner about the object's own axes.</summary>
public sealed class Rotate : Behaviour
{
    public float rotateSpeed = 360f;
    public Vector3 turnIn;

    protected override void OnFrame() => Transform.Rotate(turnIn * rotateSpeed * Time.SmoothDeltaTime);
}
