using Ringline.Engine.Core;
using Ringline.Engine.Physics;

namespace Ringline.Game;

/// <summary>A fighter's body part that takes the power blocks it touches.</summary>
public sealed class getTrigger : Behaviour, IContactListener
{
    /// <summary>The fighter's root object, which carries its <see cref="getPower"/>.</summary>
    public SceneObject Parent = null!;

    /// <summary>The pickup effect to play; taken from the block at each pickup.</summary>
    public Template? getEffect;

    public void OnContactBegin(in Contact contact)
    {
        var other = contact.Other.SceneObject;
        if (!other.CompareTag("Power")) return;
        var block = other.GetBehaviourInParent<power>();
        if (block == null || block.trigger) return;

        getEffect = block.currentGetEffect;
        newPowerSpawner.Instance!.Spawn();
        block.trigger = true;
        Parent.GetBehaviour<getPower>()!.SetPower(block.value);
        Destroy(block.SceneObject);
        var manager = gameManager.Instance;
        if (manager != null) manager.PlayEffect(getEffect!, contact.Point, System.Numerics.Quaternion.Identity, null, 2f);
        else Destroy(Clone(getEffect!, contact.Point, System.Numerics.Quaternion.Identity), 2f);
    }
}
