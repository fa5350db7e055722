using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Rendering;

namespace Ringline.Game;

/// <summary>
/// Copies of one template that are hidden after their time instead of destroyed and shown again for the next
/// use, so that effects and pop-ups played on every punch build nothing once the pool has grown to the pace
/// of play. One-shot particle effects in the pool stop ending themselves; the pool hides them. A pool that
/// outlives scenes (<see cref="EffectPools"/>) keeps its copies across scene loads: as a scene is torn down it
/// takes back the copies still shown, even those lent to one of the scene's objects as their parent.
/// </summary>
public sealed class ClonePool
{
    private readonly Stack<SceneObject> _free = new();
    private readonly List<SceneObject> _shown = new();
    private readonly List<ParticleSystem> _systems = new();

    public ClonePool(Template template, bool outlivesScenes = false)
    {
        Template = template;
        OutlivesScenes = outlivesScenes;
    }

    public Template Template { get; }

    /// <summary>Whether the copies are kept across scene loads.</summary>
    public bool OutlivesScenes { get; }

    /// <summary>Copies built so far (shown and hidden).</summary>
    public int Built { get; private set; }

    /// <summary>Hidden copies waiting for their next use.</summary>
    public int Waiting => _free.Count;

    /// <summary>
    /// Shows a copy at a world position and rotation, under <paramref name="parent"/> when given, and hides it
    /// again after <paramref name="lifetime"/> scaled seconds.
    /// </summary>
    public SceneObject Take(SceneRuntime runtime, Vector3 position, Quaternion rotation, Transform? parent, float lifetime)
    {
        SceneObject? copy = null;
        while (_free.Count > 0)
        {
            var candidate = _free.Pop();
            if (SceneObject.Exists(candidate)) { copy = candidate; break; }
        }
        PooledClone keeper;
        if (copy == null)
        {
            copy = Template.Clone(runtime, position, rotation, parent);
            if (OutlivesScenes)
            {
                runtime.KeepAcrossLoads(copy);
                if (parent != null) copy.Transform.SetParent(parent, keepWorld: false);
                copy.Transform.SetPositionAndRotation(position, rotation);
            }
            Built++;
            _systems.Clear();
            copy.GetBehavioursInChildren(_systems, includeInactive: true);
            foreach (var system in _systems) system.StopAction = ParticleStopAction.None;
            _systems.Clear();
            keeper = copy.AddBehaviour(new PooledClone { Pool = this });
        }
        else
        {
            if (copy.Transform.Parent != parent) copy.Transform.SetParent(parent, keepWorld: false);
            copy.Transform.SetPositionAndRotation(position, rotation);
            copy.SetActive(true);
            keeper = copy.GetBehaviour<PooledClone>()!;
        }
        keeper.HideAfter(lifetime);
        if (OutlivesScenes) _shown.Add(copy);
        return copy;
    }

    /// <summary>Hides every copy still shown (the scene they play in is going).</summary>
    public void HideAll()
    {
        for (int i = _shown.Count - 1; i >= 0; i--)
        {
            var copy = _shown[i];
            if (SceneObject.Exists(copy)) copy.GetBehaviour<PooledClone>()?.CancelScheduled();
            Return(copy);
        }
        _shown.Clear();
    }

    internal void Return(SceneObject copy)
    {
        if (OutlivesScenes) _shown.Remove(copy);
        if (!SceneObject.Exists(copy)) return;
        copy.SetActive(false);
        // A copy kept across loads must not go down with the object it was shown on.
        if (OutlivesScenes && copy.Transform.Parent != null) copy.Transform.SetParent(null, keepWorld: false);
        _free.Push(copy);
    }
}
