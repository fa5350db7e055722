using System.Globalization;
using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Physics;
using Ringline.Engine.Rendering;

namespace Ringline.Game;

/// <summary>
/// A numbered power block. Shown, it spins, grows to full size and takes a green or red look; its first
/// contact of any kind plays the drop effect. A fighter who touches it takes its number (see <see cref="getTrigger"/>).
/// </summary>
public sealed class power : Behaviour, IContactListener
{
    private static readonly Vector4 PureGreen = new(0f, 1f, 0f, 1f);
    private static readonly Vector4 PureRed = new(1f, 0f, 0f, 1f);

    /// <summary>Set once a fighter has taken the block: it is taken only once.</summary>
    public bool trigger;

    /// <summary>Set at the block's first contact: the drop effect plays only once.</summary>
    public bool etrigger;

    /// <summary>The numbers on the block's faces.</summary>
    public WorldText[] valueText = Array.Empty<WorldText>();

    /// <summary>What the block adds to its taker's power.</summary>
    public int value;

    public Template dropEffect = null!;
    public Template getEffectGreen = null!;
    public Template getEffectRed = null!;
    public Template? currentGetEffect;
    public Vector4 Greencolor;
    public Vector4 Redcolor;
    public SceneObject? Text;

    protected override void OnFirstFrame()
    {
        GetBehaviour<RigidBody>()!.AddTorque(new Vector3(Random.Range(0f, 90f), Random.Range(0f, 90f), Random.Range(0f, 90f)));
        Tweens.Scale(Transform, Vector3.One, 0.4f);

        var m = gameManager.Instance!;
        if (m.playerScore < m.enemyScore)
        {
            // The player is behind: the block shows honestly whether it helps or hurts.
            if (value >= 1)
            {
                GreenLook();
                TrailStart(PureGreen);
            }
            else
            {
                TrailStart(PureRed);
                currentGetEffect = getEffectRed;
                BodyColour(Redcolor);
            }
        }
        else
        {
            if (value < 0) value = -value;
            GreenLook();
        }

        string shown = value.ToString(CultureInfo.InvariantCulture);
        foreach (var label in valueText) label.Text = shown;
    }

    private void GreenLook()
    {
        currentGetEffect = getEffectGreen;
        BodyColour(Greencolor);
    }

    // The two body parts under child 0, each with its own copy of its material.
    private void BodyColour(Vector4 colour)
    {
        var body = Transform.GetChild(0);
        for (int i = 0; i < 2; i++)
        {
            var renderer = body.GetChild(i).SceneObject.GetBehaviour<MeshRenderer>()!;
            renderer.Material = renderer.Material?.Copy() ?? new Material("block");
            renderer.Material.Color = colour;
        }
    }

    private void TrailStart(Vector4 colour) => Transform.GetChild(4).SceneObject.GetBehaviour<TrailRenderer>()!.StartColor = colour;

    /// <summary>Any first contact plays the drop effect and may show the collect hint.</summary>
    public void OnContactBegin(in Contact contact)
    {
        Log.Diagnostic(contact.Other.SceneObject.Name);
        if (etrigger) return;
        etrigger = true;
        gameManager.Instance!.PlayEffect(dropEffect, Transform.Position, Rotations.Euler(-90f, 0f, 0f), null, 2f);
        gameManager.Instance!.checkForCollectTut();
    }

    /// <summary>A random block number: 8 in 10 from 1 to 5, the rest from −5 to −1, never 0.</summary>
    public int getRandom()
    {
        int d = Random.Range(0, 9);
        return d < 8 ? Random.Range(1, 5) : Random.Range(-5, -1);
    }

    /// <summary>Hands the block to physics.</summary>
    public void falseKm() => GetBehaviour<RigidBody>()!.IsKinematic = false;
}
