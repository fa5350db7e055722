using Ringline.Engine.Core;

namespace Ringline.Engine.Ui;

/// <summary>Lays out the canvases and turns this frame's touches into pointer events on interface elements.</summary>
public sealed class UiSystem
{
    private readonly SceneRuntime _runtime;

    internal UiSystem(SceneRuntime runtime) => _runtime = runtime;

    internal SceneRuntime Runtime => _runtime;

    internal void DispatchPointer()
    {
    }

    internal void RemoveDestroyed()
    {
    }

    internal void OnSceneUnloaded()
    {
    }
}
