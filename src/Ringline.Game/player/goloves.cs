using Ringline.Engine.Core;

namespace Ringline.Game;

/// <summary>Keeps the object's forward axis on its target, with world up.</summary>
public sealed class goloves : Behaviour
{
    public SceneObject? target;

    protected override void OnFrame() => Transform.LookAt(target!.Transform.Position);
}
