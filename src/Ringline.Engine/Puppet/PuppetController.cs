using Ringline.Engine.Core;

namespace Ringline.Engine.Puppet;

/// <summary>
/// A fighter's active ragdoll. Alive, its body parts follow the animated skeleton; dead, it stops holding
/// the body up and the fighter collapses under physics onto the floor; frozen, the body keeps its pose.
/// </summary>
public sealed class PuppetController : Behaviour
{
    private PuppetState _state = PuppetState.Alive;

    public PuppetState State
    {
        get => _state;
        set => _state = value;
    }
}
