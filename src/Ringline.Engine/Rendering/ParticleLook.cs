namespace Ringline.Engine.Rendering;

/// <summary>How the renderer draws each particle's camera-facing square.</summary>
public enum ParticleLook
{
    /// <summary>A round dot that fades toward its edge: sparks, glows, drops, dust and smoke.</summary>
    Soft,

    /// <summary>A flat, hard-edged square that spins: confetti.</summary>
    Square,
}
