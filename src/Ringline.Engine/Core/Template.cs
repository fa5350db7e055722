using System.Numerics;

namespace Ringline.Engine.Core;

/// <summary>
/// A builder of an object graph. Each clone is a fresh graph made by the builder; creation callbacks of
/// the new objects run after the whole graph is built, so builders can wire fields freely.
/// </summary>
public sealed class Template
{
    private readonly Func<SceneRuntime, SceneObject> _build;

    public Template(string name, Func<SceneRuntime, SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>Builds a copy placed at a world position and rotation, optionally under a parent.</summary>
    public SceneObject Clone(SceneRuntime runtime, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        runtime.BeginBuild();
        SceneObject root;
        try
        {
            root = _build(runtime);
            if (parent != null) root.Transform.SetParent(parent, keepWorld: false);
            root.Transform.SetPositionAndRotation(position, rotation);
        }
        finally
        {
            runtime.EndBuild();
        }
        return root;
    }

    /// <summary>Builds a copy where the builder placed it.</summary>
    public SceneObject Clone(SceneRuntime runtime)
    {
        runtime.BeginBuild();
        try
        {
            return _build(runtime);
        }
        finally
        {
            runtime.EndBuild();
        }
    }

    public override string ToString() => Name;
}
