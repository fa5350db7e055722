namespace Ringline.Engine.Puppet;

/// <summary>What holds a fighter's body up: the animation (alive), nothing (dead), or nothing moves (frozen).</summary>
public enum PuppetState
{
    Alive = 0,
    Dead = 1,
    Frozen = 2,
}
