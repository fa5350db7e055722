namespace Ringline.Engine.Rendering;

/// <summary>Whether live particles stay where they were emitted or travel with the emitting object.</summary>
public enum ParticleSpace
{
    /// <summary>Particles move freely in the world once emitted.</summary>
    World,

    /// <summary>Particles move in the object's frame and follow it as it moves and turns.</summary>
    Local,
}
