namespace Ringline.Engine.Animation;

/// <summary>
/// Game code attached to a controller state, called when a player enters or leaves the state. A faded
/// transition enters the new state when it starts and leaves the old one when it ends; an instant switch
/// (a play by name, a transition of duration 0) leaves the old state first and then enters the new one.
/// One hook instance serves every player of the controller: keep per-object data on the object
/// (<see cref="AnimationPlayer.SceneObject"/>), not in the hook.
/// </summary>
public abstract class StateHook
{
    /// <summary>The player has entered the state on <paramref name="layer"/>.</summary>
    public virtual void OnStateEnter(AnimationPlayer player, int layer) { }

    /// <summary>The player has left the state on <paramref name="layer"/>.</summary>
    public virtual void OnStateExit(AnimationPlayer player, int layer) { }
}
