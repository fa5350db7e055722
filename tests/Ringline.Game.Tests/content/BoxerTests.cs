using System.Numerics;
using Ringline.Engine.Animation;
using Ringline.Engine.Core;
using Ringline.Engine.Physics;
using Ringline.Engine.Puppet;
using Ringline.Game.Content.Boxers;
using Ringline.Game.Content.Fight;
using Ringline.Game.Content.Shared;

namespace Ringline.Game.Tests.content;

public class BoxerTests
{
    private const float Frame = 1f / 60f;

    /// <summary>A hook that ends the exchange as the fight's does: clears both bools on the controller whose state was left.</summary>
    private sealed class ExchangeEnd : StateHook
    {
        public int Exits;

        public override void OnStateExit(AnimationPlayer player, int layer)
        {
            Exits++;
            player.SetBool("takeHit", false);
            player.SetBool("hit", false);
        }
    }

    /// <summary>Takes the blocks a body part touches, as the fight's contact trigger does.</summary>
    private sealed class Toucher : Behaviour, IContactListener
    {
        public readonly List<string> Touched = new();
        public void OnContactBegin(in Contact contact)
        {
            if (contact.Other.SceneObject.CompareTag("Power")) Touched.Add(contact.Other.SceneObject.Name);
        }
    }

    private static (SceneRuntime Rt, BoxerParts Boxer, FighterControllers Controllers) Ring(ExchangeEnd? hook = null)
    {
        var rt = new SceneRuntime();
        rt.BeginBuild();
        var floor = rt.Create("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddBehaviour(new BoxCollider { Size = new Vector3(20, 1, 20) });
        var controllers = FighterControllers.Create(hook ?? new ExchangeEnd());
        var boxer = Boxer.Build(rt, Palette.Player, isPlayer: true, controllers.Controller);
        rt.EndBuild();
        return (rt, boxer, controllers);
    }

    private static void Run(SceneRuntime rt, float seconds, Action? eachFrame = null)
    {
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            eachFrame?.Invoke();
            rt.Tick(Frame);
        }
    }

    private static void AssertPartsOnBones(BoxerParts b, float tolerance)
    {
        foreach (var m in b.Puppet.Muscles)
        {
            Vector3 want = m.Bone.Position + Vector3.Transform(m.CenterOffset, m.Bone.Rotation);
            Assert.True(Vector3.Distance(m.Body.Transform.Position, want) < tolerance, $"{m.Body.Name} is {Vector3.Distance(m.Body.Transform.Position, want)} off its bone");
        }
    }

    [Fact]
    public void A_boxer_is_laid_out_as_the_fight_expects()
    {
        var (_, b, _) = Ring();
        Assert.Equal("Player", b.Root.Name);
        Assert.Same(b.Model, b.Root.Transform.GetChild(Boxer.ModelIndex).SceneObject);
        Assert.Same(b.Animation, b.Model.GetBehaviour<AnimationPlayer>());
        Assert.Same(b.Puppet, b.Root.Transform.GetChild(Boxer.PuppetIndex).SceneObject.GetBehaviour<PuppetController>());
        Assert.Same(b.LabelAnchor, b.Root.Transform.GetChild(Boxer.LabelIndex).SceneObject);

        // The fighter's rigid bodies are exactly the 11 body parts: kinematic, on the body layer, all under the puppet.
        var all = new List<RigidBody>();
        b.Root.GetBehavioursInChildren(all);
        Assert.Equal(11, all.Count);
        Assert.Equal(all.ToHashSet(), b.Bodies.ToHashSet());
        Assert.All(all, body =>
        {
            Assert.True(body.IsKinematic);
            Assert.Equal(Boxer.BodyLayer, body.SceneObject.Layer);
            Assert.True(body.Transform.IsChildOf(b.PuppetObject.Transform));
        });
        Assert.Equal(11, b.Puppet.Muscles.Count);

        // Head position, gloves and the tinted skin belong to the animated figure.
        Assert.True(b.HeadPosition.Transform.IsChildOf(b.Bones.Head.Transform));
        Assert.NotNull(b.LeftGlove);
        Assert.NotNull(b.RightGlove);
        Assert.True(b.LeftGlove.Transform.IsChildOf(b.Bones.HandL.Transform));
        Assert.True(b.RightGlove.Transform.IsChildOf(b.Bones.HandR.Transform));
        Assert.Same(b.Skin, b.BodyMaterial);
        Assert.NotSame(b.Skin, b.Trunks);
        Assert.NotSame(b.Skin, b.Gloves);
        var other = Boxer.Build(new SceneRuntime(), Palette.Player, isPlayer: false, glovePoints: false);
        Assert.Equal("Enemy", other.Root.Name);
        // Asked for none (the fight follows no glove), a boxer has no glove points, and his head position still.
        Assert.Null(other.LeftGlove);
        Assert.Null(other.RightGlove);
        Assert.Equal(0, other.Bones.HandL.Transform.ChildCount + other.Bones.HandR.Transform.ChildCount);
        Assert.True(other.HeadPosition.Transform.IsChildOf(other.Bones.Head.Transform));
        Assert.NotSame(b.Skin, other.Skin); // tinting one boxer leaves the other alone
    }

    [Fact]
    public void While_alive_the_body_parts_follow_the_animation_and_take_blocks_they_touch()
    {
        var (rt, b, _) = Ring();
        // A contact listener on every part, as the fight's Manager adds.
        var touchers = new List<Toucher>();
        foreach (var m in b.Puppet.Muscles) touchers.Add(m.Body.SceneObject.AddBehaviour(new Toucher()));
        b.Animation.SetFloat("playerHit", 2f);
        b.Animation.SetBool("hit", true);
        Run(rt, 0.9f);
        AssertPartsOnBones(b, 0.06f); // within a frame's motion of a punch
        Run(rt, Frame);

        // A block resting in front of the boxer, in the way of the walk.
        var block = PowerBlock.Build(rt);
        block.Root.Transform.LocalScale = Vector3.One;
        block.Root.Transform.Position = new Vector3(0, 0.25f, 1.4f);
        Run(rt, 0.5f);
        Assert.All(touchers, t => Assert.Empty(t.Touched));
        Run(rt, 1.5f, () => b.Root.Transform.Position += new Vector3(0, 0, 1.2f * Frame));
        int touches = 0;
        foreach (var t in touchers) touches += t.Touched.Count;
        Assert.True(touches > 0, "walking into the block, the boxer's legs touched it");
    }

    [Fact]
    public void A_knocked_out_boxer_collapses_onto_the_floor_within_three_seconds_and_stays_there()
    {
        var (rt, b, _) = Ring();
        Run(rt, 0.5f);
        // The knock-out: the clip with root motion, and 0.8 s later the body handed to physics.
        b.Animation.CrossFade(FighterControllers.KnockedOutState, 0.1f, 0);
        b.Animation.ApplyRootMotion = true;
        Run(rt, 0.8f);
        b.Puppet.State = PuppetState.Dead;
        foreach (var body in b.Bodies)
        {
            body.IsKinematic = false;
            body.Velocity = Vector3.Zero;
        }
        b.Animation.Enabled = false;

        float fastest = 0f, clock = 0f, restedAt = -1f;
        Run(rt, 3f, () =>
        {
            clock += Frame;
            fastest = MathF.Max(fastest, b.Puppet.FastestSpeed);
            foreach (var body in b.Bodies) Assert.True(body.Transform.Position.Y > 0.03f, $"{body.Name} sank to {body.Transform.Position.Y}");
            if (restedAt < 0 && b.Puppet.IsResting) restedAt = clock;
        });
        Assert.True(restedAt > 0f, "the body never came to rest");
        Assert.InRange(fastest, 0.5f, 8f);
        Assert.True(b.Bones.Head.Transform.Position.Y < 0.45f, $"the head lies low: {b.Bones.Head.Transform.Position}");
        Assert.True(b.Bones.Hips.Transform.Position.Y < 0.4f, $"the hips lie low: {b.Bones.Hips.Transform.Position}");
        // The drawn figure is where the bodies are.
        Assert.True(Vector3.Distance(b.Bones.Head.Transform.Position + Vector3.Transform(new Vector3(0, 0.19f, 0.01f), b.Bones.Head.Transform.Rotation),
            b.Puppet.Muscles.First(m => m.Bone == b.Bones.Head.Transform).Body.Transform.Position) < 1e-3f);

        var lying = b.Bodies.Select(x => x.Transform.Position).ToArray();
        Run(rt, 2f);
        for (int i = 0; i < lying.Length; i++) Assert.True(Vector3.Distance(lying[i], b.Bodies[i].Transform.Position) < 0.002f);

        // And back: kinematic bodies and the animation on again bring the boxer back to his feet.
        foreach (var body in b.Bodies) body.IsKinematic = true;
        b.Animation.Enabled = true;
        b.Animation.ApplyRootMotion = false;
        b.Model.Transform.LocalPosition = Vector3.Zero;
        b.Animation.Play(FighterControllers.IdleState, 0, 0f);
        Run(rt, 0.5f);
        Assert.InRange(b.Bones.Head.Transform.Position.Y, 1.5f, 1.75f);
        AssertPartsOnBones(b, 0.05f);
    }
}
