using System.Numerics;
using Ringline.Engine.Animation;
using Ringline.Engine.Core;
using Ringline.Engine.Physics;
using Ringline.Engine.Rendering;

namespace Ringline.Game.Content;

/// <summary>
/// Simple animation content and props the fight scene uses where nothing richer is built yet: the fighters'
/// shared graph (idle guard, an exchange of straight punches, being hit, walking, knocked out, victory),
/// a side figure that cheers and throws, and the power block.
/// </summary>
public static class FightStandIns
{
    /// <summary>Seconds between two blows of an exchange.</summary>
    public const float BlowSpacing = 0.42f;

    /// <summary>
    /// The fighters' graph and the opponent's fighting override, with <paramref name="blows"/> blows per exchange.
    /// "hit": the player's Fight A plays the punches while the override plays the being-hit clip, whose events land
    /// the blows on the opponent; "takeHit" (Fight B) the other way round.
    /// </summary>
    public static (AnimationController Controller, AnimationOverride Fighting) Fighter(int blows)
    {
        // Zero or a negative count still gives an exchange of one blow, so the clips below have at
        // least one peak and one event.
        blows = Math.Max(1, blows);
        // The last blow falls 0.52 seconds before the end whatever the count, which leaves room
        // for the 0.3 second recoil. With 3 blows the clip lasts 1.61 seconds and the last blow
        // lands at 1.09.
        float length = 0.35f + blows * BlowSpacing;
        var idleClip = Guard(new AnimationClip("idle", 1.2f, loop: true), 0f)
            .AddRotationTrack(BoxerRig.Chest, RotationKey.Euler(0f, 6, 0, 0), RotationKey.Euler(0.6f, 10, 0, 0), RotationKey.Euler(1.2f, 6, 0, 0));
        var attack = Punches(new AnimationClip("attack combination", length), blows);
        var beingHit = Recoils(new AnimationClip("being hit", length), blows);
        // Only the being-hit clip carries the events, so a blow is reported once, by the fighter
        // who takes it. The event finds its method by name, and nameof keeps that name in step
        // with a rename.
        for (int i = 0; i < blows; i++) beingHit.AddEvent(BlowTime(i), nameof(eventCall.Blood));
        var knocked = new AnimationClip("knocked out", 1.2f)
            .AddRotationTrack(BoxerRig.Chest, RotationKey.Euler(0f, 0, 0, 0), RotationKey.Euler(0.5f, -35, 0, 10))
            .AddRotationTrack(BoxerRig.Head, RotationKey.Euler(0f, 0, 0, 0), RotationKey.Euler(0.4f, -40, 0, 0))
            .AddRotationTrack(BoxerRig.UpperArmL, RotationKey.Euler(0f, -50, 0, -20), RotationKey.Euler(0.5f, 20, 0, -60))
            .AddRotationTrack(BoxerRig.UpperArmR, RotationKey.Euler(0f, -50, 0, 20), RotationKey.Euler(0.5f, 20, 0, 60))
            .SetRootMotion([new VectorKey(0f, 0, 0, 0), new VectorKey(1.2f, 0, 0, -0.8f)]);
        var victory = new AnimationClip("victory", 1f, loop: true)
            .AddRotationTrack(BoxerRig.UpperArmL, RotationKey.Euler(0f, -165, 0, -15), RotationKey.Euler(0.5f, -175, 0, -25), RotationKey.Euler(1f, -165, 0, -15))
            .AddRotationTrack(BoxerRig.UpperArmR, RotationKey.Euler(0f, -165, 0, 15), RotationKey.Euler(0.5f, -175, 0, 25), RotationKey.Euler(1f, -165, 0, 15))
            .AddRotationTrack(BoxerRig.Chest, RotationKey.Euler(0f, -8, 0, 0));

        var c = new AnimationController("fighter")
            .AddFloat("x").AddFloat("z").AddFloat("playerHit").AddFloat("enemyHit")
            .AddBool("hit").AddBool("takeHit").AddBool("walk")
            .AddTrigger("idle").AddTrigger("win");
        var body = c.AddLayer("base");
        var idle = body.AddState("Idle", idleClip);
        // The state is bound to the punching clip here, but under the override the same state
        // plays the recoil, so its name does not tell who is hitting.
        var fightA = body.AddState("Fight A", attack).AddHook(new check());
        var fightB = body.AddState("Fight B", beingHit).AddHook(new check());
        // No transition leads into this state, so it has to be entered by name. It has no exit of
        // its own either: only the "idle" and "win" triggers below lead out.
        body.AddState("Knocked Out", knocked);
        var victoryState = body.AddState("Victory", victory);
        // "hit" and "takeHit" are bools, not triggers: one that is still set when the exchange has
        // returned to Idle starts the next exchange at once.
        idle.AddTransition(fightA).WhenTrue("hit").WithDuration(0.08f);
        idle.AddTransition(fightB).WhenTrue("takeHit").WithDuration(0.08f);
        fightA.AddTransition(idle).AtExitTime(1f).WithDuration(0.15f);
        fightB.AddTransition(idle).AtExitTime(1f).WithDuration(0.15f);
        // These two start from any state, so they can cut an exchange short, and "idle" is the way
        // out of the looping victory.
        body.AddAnyStateTransition(idle).WhenTriggered("idle").WithDuration(0.1f);
        body.AddAnyStateTransition(victoryState).WhenTriggered("win").WithDuration(0.2f);

        // At weight 0 the walk does not show; the layer's weight has to be raised before "x" and
        // "z" have a visible effect.
        var walking = c.AddLayer("walking", weight: 0f);
        // Full steps sit at 0.5 on each axis, so a z of 0.25 blends standing and walking forward
        // about equally. The five clips have the same length, which keeps their feet in phase
        // while they blend.
        walking.AddState("Walk", new BlendTree2D("walk", "x", "z")
            .Add(Step("stand", 0f), 0f, 0f)
            .Add(Step("forward", 1f), 0f, 0.5f)
            .Add(Step("back", -1f), 0f, -0.5f)
            .Add(Step("right", 0.7f), 0.5f, 0f)
            .Add(Step("left", 0.7f), -0.5f, 0f));

        // A two-way swap: for a fighter with the override, Fight A plays the recoil and Fight B
        // the punches. Both clips have the same length, so the exit times of the two fighters
        // still agree.
        var fighting = new AnimationOverride(c, "fighting").Override(attack, beingHit).Override(beingHit, attack);
        return (c, fighting);
    }

    /// <summary>
    /// Blows fall at 0.25, 0.67, 1.09 seconds and so on. Punches, Recoils and the blood events all
    /// take their times from here; a time written out in one of them would part the glove from the
    /// reaction.
    /// </summary>
    private static float BlowTime(int i) => 0.25f + i * BlowSpacing;

    // Both arms up in a guard; the chest key is left to the caller.
    private static AnimationClip Guard(AnimationClip clip, float t) => clip
        .AddRotationTrack(BoxerRig.UpperArmL, RotationKey.Euler(t, -55, 0, -12))
        .AddRotationTrack(BoxerRig.ForearmL, RotationKey.Euler(t, -105, 0, 0))
        .AddRotationTrack(BoxerRig.UpperArmR, RotationKey.Euler(t, -55, 0, 12))
        .AddRotationTrack(BoxerRig.ForearmR, RotationKey.Euler(t, -105, 0, 0));

    // Straight punches, right and left in turn, each peaking at its blow time.
    private static AnimationClip Punches(AnimationClip clip, int blows)
    {
        // Each list opens with the guard pose at time 0. The arms are keyed here without Guard,
        // because they leave the guard for each punch.
        var upperL = new List<RotationKey> { RotationKey.Euler(0f, -55, 0, -12) };
        var foreL = new List<RotationKey> { RotationKey.Euler(0f, -105, 0, 0) };
        var upperR = new List<RotationKey> { RotationKey.Euler(0f, -55, 0, 12) };
        var foreR = new List<RotationKey> { RotationKey.Euler(0f, -105, 0, 0) };
        var chest = new List<RotationKey> { RotationKey.Euler(0f, 8, 0, 0) };
        for (int i = 0; i < blows; i++)
        {
            float peak = BlowTime(i);
            // Even blows go to the right arm, odd ones to the left, so each arm has 0.84 seconds
            // between its own peaks and its keys stay in rising time order.
            bool right = i % 2 == 0;
            var upper = right ? upperR : upperL;
            var fore = right ? foreR : foreL;
            float side = right ? 12 : -12;
            // Guard keys on both sides of the peak keep the arm still between its punches. For the
            // first blow they lie at 0.11 and 0.41 seconds, with the arm almost straight at 0.25.
            upper.Add(RotationKey.Euler(peak - 0.14f, -55, 0, side));
            upper.Add(RotationKey.Euler(peak, -92, 0, side * 0.3f));
            upper.Add(RotationKey.Euler(peak + 0.16f, -55, 0, side));
            fore.Add(RotationKey.Euler(peak - 0.14f, -105, 0, 0));
            fore.Add(RotationKey.Euler(peak, -8, 0, 0));
            fore.Add(RotationKey.Euler(peak + 0.16f, -105, 0, 0));
            // The chest has one key per blow and none between, so it turns steadily from one side
            // to the other, and it gets no key back to its starting pose.
            chest.Add(RotationKey.Euler(peak, 14, right ? -18 : 18, 0));
        }
        return clip
            .AddRotationTrack(BoxerRig.UpperArmL, upperL.ToArray()).AddRotationTrack(BoxerRig.ForearmL, foreL.ToArray())
            .AddRotationTrack(BoxerRig.UpperArmR, upperR.ToArray()).AddRotationTrack(BoxerRig.ForearmR, foreR.ToArray())
            .AddRotationTrack(BoxerRig.Chest, chest.ToArray());
    }

    // The head and chest snap back at every blow time.
    private static AnimationClip Recoils(AnimationClip clip, int blows)
    {
        var chest = new List<RotationKey> { RotationKey.Euler(0f, 6, 0, 0) };
        var head = new List<RotationKey> { RotationKey.Euler(0f, 0, 0, 0) };
        for (int i = 0; i < blows; i++)
        {
            float at = BlowTime(i);
            float side = i % 2 == 0 ? 12 : -12;
            // The rest key at the blow itself holds the pose until contact; without it the snap
            // would begin early. A recoil ends 0.3 seconds after its blow, so BlowSpacing must
            // stay above 0.3 or the keys of two blows would overlap.
            chest.Add(RotationKey.Euler(at, 6, 0, 0));
            chest.Add(RotationKey.Euler(at + 0.08f, -14, side, 0));
            chest.Add(RotationKey.Euler(at + 0.3f, 6, 0, 0));
            head.Add(RotationKey.Euler(at, 0, 0, 0));
            head.Add(RotationKey.Euler(at + 0.07f, -28, side * 1.5f, 0));
            head.Add(RotationKey.Euler(at + 0.3f, 0, 0, 0));
        }
        return Guard(clip, 0f).AddRotationTrack(BoxerRig.Chest, chest.ToArray()).AddRotationTrack(BoxerRig.Head, head.ToArray());
    }

    // A walking step cycle in place; the drawn path itself moves the fighter.
    private static AnimationClip Step(string name, float stride)
    {
        // The sign of the stride decides which leg leads, so -1 gives the backward step. The shins
        // use the absolute value, since a knee bends the same way in both directions; a stride of
        // 0 leaves the legs still.
        float a = 28f * stride;
        return Guard(new AnimationClip(name, 0.6f, loop: true), 0f)
            .AddRotationTrack(BoxerRig.ThighL, RotationKey.Euler(0f, -a, 0, 0), RotationKey.Euler(0.3f, a, 0, 0), RotationKey.Euler(0.6f, -a, 0, 0))
            .AddRotationTrack(BoxerRig.ThighR, RotationKey.Euler(0f, a, 0, 0), RotationKey.Euler(0.3f, -a, 0, 0), RotationKey.Euler(0.6f, a, 0, 0))
            .AddRotationTrack(BoxerRig.ShinL, RotationKey.Euler(0f, 10, 0, 0), RotationKey.Euler(0.15f, MathF.Abs(a) + 10, 0, 0), RotationKey.Euler(0.3f, 10, 0, 0), RotationKey.Euler(0.6f, 10, 0, 0))
            .AddRotationTrack(BoxerRig.ShinR, RotationKey.Euler(0f, 10, 0, 0), RotationKey.Euler(0.3f, 10, 0, 0), RotationKey.Euler(0.45f, MathF.Abs(a) + 10, 0, 0), RotationKey.Euler(0.6f, 10, 0, 0));
    }

    /// <summary>
    /// A side figure at the ring's edge: it cheers now and then and, when its "throw" is set, swings its arm and
    /// releases a block from its hand (child 2) along the hand's forward direction.
    /// Children: 0 the body, 1 the head anchor, 2 the throwing point.
    /// </summary>
    public static SceneObject SideFigure(SceneRuntime rt, string name, BoxerLook look, Vector3 position, Vector3 throwTarget, float throwPitch)
    {
        var root = rt.Create(name);
        root.Transform.Position = position;
        Vector3 toRing = throwTarget - position;
        // Dropping the height difference keeps the figure upright. The target must lie some way
        // off horizontally, as a zero vector has no direction to normalise.
        toRing.Y = 0f;
        root.Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(toRing));

        var skin = new Material($"{name} skin", look.Skin) { Specular = 0.3f };
        var shirt = new Material($"{name} shirt", look.Trunks) { Specular = 0.2f };
        var hands = new Material($"{name} hands", look.Gloves) { Specular = 0.3f };
        var body = SimpleFigure.Build(rt, "Body", skin, shirt, hands);
        // The body is attached before the two anchors are created, which makes it child 0 and the
        // throwing point child 2. The clips below move it by the name "Body".
        body.Transform.SetParent(root.Transform, keepWorld: false);
        var head = rt.Create("Head Anchor", root);
        head.Transform.LocalPosition = new Vector3(0f, 2.1f, 0f);
        var hand = rt.Create("Throw Point", root);
        hand.Transform.LocalPosition = new Vector3(0.2f, 1.95f, 0.35f);
        // The pitch is negated because a positive turn about x tips forward downward; a positive
        // throwPitch therefore aims the throw above the horizontal.
        hand.Transform.LocalRotation = Rotations.Euler(-throwPitch, 0f, 0f);

        var cheer = new AnimationClip("cheer", 0.9f)
            .AddPositionTrack("Body", new VectorKey(0f, 0, 0, 0), new VectorKey(0.2f, 0, 0.22f, 0), new VectorKey(0.45f, 0, 0, 0), new VectorKey(0.65f, 0, 0.18f, 0), new VectorKey(0.9f, 0, 0, 0));
        // The body draws back until 0.3 seconds and is furthest forward at 0.42, the moment the
        // event calls for the block. The called method belongs to the callCourotine behaviour
        // added to the root below.
        var throwing = new AnimationClip("throw", 0.8f)
            .AddPositionTrack("Body", new VectorKey(0f, 0, 0, 0), new VectorKey(0.3f, 0, 0.05f, -0.12f), new VectorKey(0.42f, 0, 0.08f, 0.16f), new VectorKey(0.8f, 0, 0, 0))
            .AddEvent(0.42f, nameof(callCourotine.callSpawn));
        var idle = new AnimationClip("crowd idle", 2f, loop: true)
            .AddPositionTrack("Body", new VectorKey(0f, 0, 0, 0), new VectorKey(1f, 0, 0.03f, 0), new VectorKey(2f, 0, 0, 0));
        var graph = new AnimationController("side figure").AddBool("throw").AddBool("rally");
        var layer = graph.AddLayer("base");
        var waiting = layer.AddState("Crowd Idle", idle).AddHook(new goRandom());
        var throwState = layer.AddState("Throwing", throwing).AddHook(new ThrowState()).AddHook(new Throw());
        var cheering = layer.AddState("Cheer", cheer);
        // A throw is taken up from waiting and from cheering alike. Throwing has no transition on
        // "throw", so a request made during it counts only if the bool is still set afterwards.
        waiting.AddTransition(throwState).WhenTrue("throw").WithDuration(0.05f);
        cheering.AddTransition(throwState).WhenTrue("throw").WithDuration(0.05f);
        waiting.AddTransition(cheering).WhenTrue("rally").WithDuration(0.1f);
        throwState.AddTransition(waiting).AtExitTime(1f).WithDuration(0.1f);
        cheering.AddTransition(waiting).AtExitTime(1f).WithDuration(0.1f);
        root.AddBehaviour(new AnimationPlayer { Controller = graph });
        root.AddBehaviour<callCourotine>();
        return root;
    }

    /// <summary>
    /// The power block: tagged "Power" on the block layer, a spinning body that grows in when thrown, two halves
    /// under child 0 whose colour shows the block's look, its number on three faces, and a trail at child 4.
    /// </summary>
    public static Template Block(Template dropEffect, Template pickupGreen, Template pickupRed, Vector4 green, Vector4 red) =>
        new("Power Block", rt =>
        {
            // Creation order matters: the halves' parent becomes child 0, the three numbers
            // children 1 to 3 and the trail child 4.
            var root = rt.Create("Power Block");
            root.Tag = "Power";
            root.Layer = FightLayers.Blocks;
            root.Transform.LocalScale = new Vector3(0.3f, 0.3f, 0.3f);
            root.AddBehaviour(new RigidBody { Mass = BlockMass, Friction = 0.9f, Restitution = 0.15f });
            root.AddBehaviour(new BoxCollider { Size = new Vector3(0.55f, 0.55f, 0.55f) });
            // Created inside the builder, so each run has its own material, shared by the two
            // halves.
            var plain = new Material("block", Palette.BlockPlain) { Specular = 0.6f };
            var halves = rt.Create("Body", root);
            // Each half is 0.275 high and shifted by 0.1375, so together they fill the 0.55 cube
            // of the collider. The root's scale of 0.3 brings that to 0.165 units.
            MeshOn(rt, "Top Half", halves, new Vector3(0.55f, 0.275f, 0.55f), new Vector3(0, 0.1375f, 0), plain);
            MeshOn(rt, "Bottom Half", halves, new Vector3(0.55f, 0.275f, 0.55f), new Vector3(0, -0.1375f, 0), plain);
            var faces = new WorldText[3];
            (Vector3 At, Quaternion Turn)[] spots =
            [
                (new(0, 0.28f, 0), Rotations.Euler(90, 0, 0)),
                (new(0, 0, -0.28f), Quaternion.Identity),
                (new(0, 0, 0.28f), Rotations.Euler(0, 180, 0)),
            ];
            // The numbers sit at 0.28, just outside the faces at 0.275, so the block's surface
            // does not hide them. They go on the top, the -z and the +z face.
            for (int i = 0; i < faces.Length; i++)
            {
                var face = rt.Create($"Value {i + 1}", root);
                face.Transform.LocalPosition = spots[i].At;
                face.Transform.LocalRotation = spots[i].Turn;
                faces[i] = face.AddBehaviour(new WorldText { Text = "1", Size = 0.34f, Color = new Vector4(1f, 1f, 1f, 1f) });
            }
            var trail = rt.Create("Trail", root);
            trail.AddBehaviour(new TrailRenderer { SegmentLifetime = 0.35f, StartWidth = 0.22f, EndWidth = 0f, StartColor = new Vector4(1f, 1f, 1f, 0.8f) });
            root.AddBehaviour(new power
            {
                value = 1,
                valueText = faces,
                dropEffect = dropEffect,
                getEffectGreen = pickupGreen,
                getEffectRed = pickupRed,
                Greencolor = green,
                Redcolor = red,
            });
            return root;
        });

    /// <summary>The block's mass: with the throw's impulse of 12 to 16 it leaves the hand at 4 to 5.3 units a second.</summary>
    public const float BlockMass = 3f;

    /// <summary>
    /// The size goes to the renderer and the object's own scale is left alone; both size and
    /// position are in the parent's units.
    /// </summary>
    private static void MeshOn(SceneRuntime rt, string name, SceneObject parent, Vector3 size, Vector3 at, Material material)
    {
        var o = rt.Create(name, parent);
        o.Transform.LocalPosition = at;
        o.AddBehaviour(new MeshRenderer { Shape = PrimitiveShape.Box, Size = size, Material = material });
    }
}
