namespace Ringline.Engine.Core;

/// <summary>A running stepped routine; it ends by itself, when stopped, or with its owner.</summary>
public sealed class Routine
{
    internal Behaviour Owner = null!;
    internal IEnumerator<Wait> Steps = null!;
    internal WaitKind Kind;
    internal double ResumeAt;
    internal long StartedFrame;

    public bool IsRunning { get; internal set; }

    /// <summary>Stops the routine where it is; it will not resume.</summary>
    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
    }
}
