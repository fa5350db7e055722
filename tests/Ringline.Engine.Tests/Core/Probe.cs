/*
 * Turns callbacks, named calls and routine steps into "label.event" entries, so a test can compare
 * the exact order in which a runtime ran them.
 */
using Ringline.Engine.Core;

namespace Ringline.Engine.Tests.Core;

/// <summary>A behaviour that writes each callback it gets into a shared journal.</summary>
internal sealed class Probe : Behaviour
{
    /// <summary>
    /// Each probe starts with its own list; a test that needs the order across several probes
    /// assigns them one list.
    /// </summary>
    public List<string> Journal = new();
    public string Label = "p";
    public bool ThrowInFrame;
    public int Frames;

    protected override void OnCreate() => Journal.Add(Label + ".create");
    protected override void OnFirstFrame() => Journal.Add(Label + ".first");
    protected override void OnFrame()
    {
        // Counted and journaled before the throw, so a failing frame still leaves its trace.
        Frames++;
        Journal.Add(Label + ".frame");
        if (ThrowInFrame) throw new InvalidOperationException("boom");
    }
    protected override void OnLateFrame() => Journal.Add(Label + ".late");
    protected override void OnEnabled() => Journal.Add(Label + ".enabled");
    protected override void OnDisabled() => Journal.Add(Label + ".disabled");
    protected override void OnDestroyed() => Journal.Add(Label + ".destroyed");

    public void Ping() => Journal.Add(Label + ".ping");
    public void Echo(string text) => Journal.Add(Label + ".echo:" + text);
    public void Fail() => throw new InvalidOperationException("scheduled failure");

    /// <summary>
    /// Passes through a timed wait, a next-frame wait and an end-of-frame wait, with an entry on
    /// each side to show when it resumed.
    /// </summary>
    public IEnumerator<Wait> Steps()
    {
        Journal.Add(Label + ".r0");
        yield return Wait.ForSeconds(1f);
        Journal.Add(Label + ".r1");
        yield return Wait.NextFrame;
        Journal.Add(Label + ".r2");
        yield return Wait.EndOfFrame;
        Journal.Add(Label + ".r3");
    }
}
