/*
 * Provides a contact recorder and the scene builders that the physics tests share. The physics
 * world calls the recorder when a contact begins, and tests read its lists after running some
 * ticks. Builders only create and place objects; nothing is simulated until Run or a direct tick.
 */
using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Physics;

namespace Ringline.Engine.Tests.Physics;

/// <summary>Writes every contact begin it is told about into a journal (its own, or one shared between several).</summary>
internal sealed class ContactLog : Behaviour, IContactListener
{
    /// <summary>
    /// May be one list shared by several logs to capture the order between listeners; Contacts
    /// stays separate unless it is replaced as well.
    /// </summary>
    public List<string> Journal = new();
    public List<Contact> Contacts = new();
    public bool Throw;
    public Action<Contact>? OnBegin;

    public void OnContactBegin(in Contact contact)
    {
        Journal.Add($"{contact.Collider.SceneObject.Name}>{contact.Other.SceneObject.Name}");
        Contacts.Add(contact);
        OnBegin?.Invoke(contact);
        // Thrown last, so a failing listener has already recorded the contact and run its
        // callback.
        if (Throw) throw new InvalidOperationException("listener failure");
    }
}

/// <summary>Small builders for physics scenes.</summary>
internal static class PhysicsScene
{
    public const float Frame = 1f / 60f;
    public const int FloorLayer = 8;
    public const int BlockLayer = 9;

    /// <summary>A static floor box whose top face is at y = 0.</summary>
    public static SceneObject Floor(SceneRuntime rt, float size = 20f, string name = "Floor")
    {
        var floor = rt.Create(name);
        floor.Layer = FloorLayer;
        // The box is 1 high, so a centre at -0.5 puts its top face at 0.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddBehaviour(new BoxCollider { Size = new Vector3(size, 1, size) });
        return floor;
    }

    /// <summary>A dynamic cube of edge 0.4 with a contact journal.</summary>
    public static SceneObject Block(SceneRuntime rt, string name, Vector3 position, List<string>? journal = null)
    {
        var block = rt.Create(name);
        block.Layer = BlockLayer;
        block.Tag = "Power";
        block.Transform.Position = position;
        block.AddBehaviour(new BoxCollider { Size = new Vector3(0.4f) });
        block.AddBehaviour<RigidBody>();
        var log = block.AddBehaviour<ContactLog>();
        // Swapped in before any tick, so no contact can land in the list that is dropped.
        if (journal != null) log.Journal = journal;
        return block;
    }

    /// <summary>
    /// Advances in fixed steps of 1/60 s, so 60 frames are one simulated second.
    /// </summary>
    public static void Run(SceneRuntime rt, int frames)
    {
        for (int i = 0; i < frames; i++) rt.Tick(Frame);
    }

    /// <summary>
    /// No rigid body is added, which leaves the box static, and it stays on the default layer.
    /// </summary>
    public static void Wall(SceneRuntime rt, string name, Vector3 center, Vector3 size, Quaternion? rotation = null)
    {
        var wall = rt.Create(name);
        wall.Transform.Position = center;
        if (rotation is { } r) wall.Transform.Rotation = r;
        wall.AddBehaviour(new BoxCollider { Size = size });
    }
}
