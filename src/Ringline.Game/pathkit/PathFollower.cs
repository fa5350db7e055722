using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Rendering;

namespace Ringline.Game;

/// <summary>
/// Keeps a follower's path: the nodes laid by the finger, handed one at a time to the mover on the same object
/// ("SetDestination"), and a line over the nodes still to walk. A path runs exactly while its line is shown.
/// </summary>
public sealed class PathFollower : Behaviour
{
    private const float LineWidth = 0.05f;
    private const float LineLift = 0.1f;

    /// <summary>True while the follower has nodes.</summary>
    public bool hasPath { get; private set; }

    /// <summary>This follower's destination marker; set by the path input manager.</summary>
    public SceneObject? destObject { get; set; }

    /// <summary>Kept for the look of the path; the line draws in plain white.</summary>
    public Material? pathMaterial;

    /// <summary>The path nodes in order.</summary>
    public List<Vector3> currentPath = new();

    /// <summary>Index of the node the mover is heading for.</summary>
    public int currentNode;

    /// <summary>The drawn path, made at creation.</summary>
    public LineRenderer? pathLine;

    private bool pathLineEnabled
    {
        get => pathLine != null && pathLine.Enabled;
        set
        {
            if (pathLine != null) pathLine.Enabled = value;
        }
    }

    protected override void OnCreate()
    {
        // The line's own material: white and unlit, so the path reads the same under any light.
        var lineMaterial = new Material("path line", Vector4.One) { Unlit = true };
        pathLine = SceneObject.AddBehaviour(new LineRenderer
        {
            StartWidth = LineWidth,
            EndWidth = LineWidth,
            StartColor = lineMaterial.Color,
            EndColor = lineMaterial.Color,
            UseWorldSpace = true,
        });
        hasPath = false;
        pathLineEnabled = false;
    }

    protected override void OnDisabled() => pathLineEnabled = false;

    protected override void OnDestroyed()
    {
        // The line lives on this object and goes with it; the marker is an object of its own.
        pathLineEnabled = false;
        if (SceneObject.Exists(destObject)) Destroy(destObject);
    }

    /// <summary>Appends a node; the first node of an idle follower starts its path. Always true.</summary>
    public bool AddPathNode(Vector3 newNode)
    {
        hasPath = true;
        currentPath.Add(newNode);
        if (!pathLineEnabled)
        {
            currentNode = 0;
            SceneObject.SendMessage("SetDestination", currentPath[0], requireReceiver: true);
            pathLineEnabled = true;
            SceneObject.SendMessage("PathStarted");
            Log.Diagnostic($"{Name}: Path started!");
        }
        UpdateLine();
        return true;
    }

    /// <summary>Drops the path without a message and keeps the marker; the next node starts a new path.</summary>
    public void ClearPath()
    {
        pathLineEnabled = false;
        currentPath.Clear();
        hasPath = false;
    }

    /// <summary>The mover reached the node it was given: on to the next one, or the path is done.</summary>
    public void MoverMoveComplete()
    {
        // An arrival left over from a path that was cleared has no node to move on from.
        if (currentNode + 1 > currentPath.Count) return;
        if (currentNode + 1 == currentPath.Count)
        {
            currentPath.Clear();
            currentNode = 0;
            pathLineEnabled = false;
            hasPath = false;
            if (SceneObject.Exists(destObject)) Destroy(destObject);
            SceneObject.SendMessage("PathComplete");
            Log.Diagnostic($"{Name}: Path complete!");
            return;
        }
        currentNode++;
        SceneObject.SendMessage("SetDestination", currentPath[currentNode], requireReceiver: true);
        UpdateLine();
    }

    /// <summary>The line over the nodes still ahead, from the one being walked to, a little above the floor.</summary>
    private void UpdateLine()
    {
        if (pathLine == null || !pathLineEnabled) return;
        int count = currentPath.Count - currentNode;
        if (count < 0) count = 0;
        pathLine.PositionCount = count;
        for (int k = 0; k < count; k++)
            pathLine.SetPosition(k, currentPath[currentNode + k] + Vector3.UnitY * LineLift);
    }
}
