using Ringline.Engine.Core;

namespace Ringline.Engine.Navigation;

/// <summary>
/// Moves navigation agents over the scene's navigation mesh once a frame. The scene builder sets
/// <see cref="Mesh"/>; it is dropped when the scene unloads, so every scene brings its own floor.
/// </summary>
public sealed class NavigationSystem
{
    private readonly SceneRuntime _runtime;
    private readonly List<NavigationAgent> _agents = new();

    internal NavigationSystem(SceneRuntime runtime) => _runtime = runtime;

    internal SceneRuntime Runtime => _runtime;

    /// <summary>The walkable floor agents walk on; null lets agents walk straight lines on their own height.</summary>
    public NavigationMesh? Mesh { get; set; }

    /// <summary>Agents in the scene, enabled or not.</summary>
    public int AgentCount => _agents.Count;

    internal void Register(NavigationAgent agent)
    {
        if (!_agents.Contains(agent)) _agents.Add(agent);
    }

    internal void Advance(float seconds)
    {
        if (seconds <= 0f) return;
        var mesh = Mesh;
        for (int i = 0; i < _agents.Count; i++)
        {
            var agent = _agents[i];
            if (!agent.IsActiveAndEnabled) continue;
            try
            {
                agent.Step(seconds, mesh);
            }
            catch (Exception e)
            {
                // A broken agent (say, a transform made non-finite by game code) stops only itself this frame.
                _runtime.ReportException(agent, "navigation step", e);
            }
        }
    }

    internal void RemoveDestroyed() => _agents.RemoveAll(static a => a.IsDestroyed);

    internal void OnSceneUnloaded() => Mesh = null;
}
