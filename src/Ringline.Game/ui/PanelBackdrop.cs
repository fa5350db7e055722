using Ringline.Engine.Core;
using Ringline.Engine.Ui;

namespace Ringline.Game;

/// <summary>
/// The dimming of the ring behind the result panels: it fades in while any of the panels is shown and out
/// when none is, by alpha and at full speed whatever the time scale, so it never grows in as a hard-edged box
/// (the panels themselves may pop in by scale).
/// </summary>
public sealed class PanelBackdrop : Behaviour
{
    public UiGroup group = null!;
    public SceneObject[] panels = Array.Empty<SceneObject>();
    public float fadeSeconds = 0.3f;

    protected override void OnFirstFrame() => group.Alpha = AnyShown() ? 1f : 0f;

    protected override void OnFrame()
    {
        float target = AnyShown() ? 1f : 0f;
        float step = fadeSeconds > 0f ? Runtime.Time.UnscaledDeltaTime / fadeSeconds : 1f;
        group.Alpha = target > group.Alpha ? MathF.Min(target, group.Alpha + step) : MathF.Max(target, group.Alpha - step);
    }

    private bool AnyShown()
    {
        for (int i = 0; i < panels.Length; i++)
            if (panels[i].ActiveInHierarchy) return true;
        return false;
    }
}
