namespace Ringline.Engine.Rendering;

/// <summary>What a particle system does once it has stopped emitting and its last particle has died.</summary>
public enum ParticleStopAction
{
    None,

    /// <summary>Destroys the system's object (and its children), so one-shot effects clean up after themselves.</summary>
    DestroyObject,
}
