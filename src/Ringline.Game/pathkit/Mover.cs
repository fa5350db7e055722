using System.Numerics;
using Ringline.Engine.Core;

namespace Ringline.Game;

/// <summary>
/// Something that takes its object to one point at a time. A path follower hands it the nodes through the
/// "SetDestination" message; the mover answers "MoverMoveComplete" on arrival.
/// </summary>
public abstract class Mover : Behaviour
{
    /// <summary>A destination is set and not reached yet.</summary>
    protected bool hasDestination;

    /// <summary>The point to reach.</summary>
    protected Vector3 destination;

    /// <summary>Travel speed in units per second.</summary>
    public float moveSpeed = 1f;

    /// <summary>How far the object still has to go, as this mover measures it.</summary>
    public abstract float distToDestination { get; }

    /// <summary>Seconds left to the destination at the travel speed.</summary>
    public float timeToDestination => distToDestination / moveSpeed;

    /// <summary>Sets the point to reach (also the "SetDestination" message).</summary>
    public virtual void SetDestination(Vector3 newDest)
    {
        destination = newDest;
        hasDestination = true;
    }
}
