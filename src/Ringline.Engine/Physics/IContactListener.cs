namespace Ringline.Engine.Physics;

/// <summary>
/// Implemented by a behaviour that wants to know when its object's colliders start touching something. It is told
/// once per new pair of touching colliders, after the physics step, for colliders on its own object and, when it
/// sits on a body's object, for every collider of that body.
/// </summary>
public interface IContactListener
{
    void OnContactBegin(in Contact contact);
}
