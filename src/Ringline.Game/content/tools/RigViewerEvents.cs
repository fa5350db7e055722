using Ringline.Engine.Core;

namespace Ringline.Game.Content.Tools;

/// <summary>Receives the clips' events on the viewer's boxer and shows their names, so one can see when each fires.</summary>
public sealed class RigViewerEvents : Behaviour
{
    public RigViewer? Viewer;

    public void Blood() => Viewer?.ShowEvent("Blood");
    public void Dec() => Viewer?.ShowEvent("Dec");
    public void Swing() => Viewer?.ShowEvent("Swing");
    public void callSpawn() => Viewer?.ShowEvent("callSpawn");
    public void BagAnim() => Viewer?.ShowEvent("BagAnim");
    public void BagAnimLeft() => Viewer?.ShowEvent("BagAnimLeft");
}
