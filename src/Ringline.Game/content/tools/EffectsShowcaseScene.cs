/*
 * Builds a self-running stage for the game's particle and trail effects, then drives it from game
 * time. Build lays out the set, clones the effects up front, wraps the one-shot ones in EffectSlot
 * and hands them to ShowcaseLoop. On each frame the loop compares the previous frame's time with
 * the current one to fire whatever fell due in between, and works out the falling blocks' places
 * from the time alone. Sweat takes another path: its drops' collisions go to SweatSplasher, which
 * plays splashes from a fixed ring. CometFlight shares only the clock with the rest.
 */
using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Rendering;
using Ringline.Engine.Ui;
using Ringline.Game.Content.Boxers;
using Ringline.Game.Content.Particles;
using Ringline.Game.Content.Shared;

namespace Ringline.Game.Content.Tools;

/// <summary>
/// A sandbox for looking at the game's effects (ringline --scene 9): two boxers on a small floor with a glow, a
/// loss burst and blow sparks playing on them in a loop, sweat that splashes where it lands, blocks that drop in
/// with a puff and go in a pickup burst, confetti over it all, and a comet flying a figure eight with a trail.
/// Each one-shot effect is cloned once and played again on its beat, so the loop allocates nothing.
/// </summary>
public static class EffectsShowcaseScene
{
    public const int BuildIndex = 9;

    /// <summary>The object that flies the figure eight and leaves the trail.</summary>
    public const string CometName = "Comet";

    public static readonly Vector3 CameraPosition = new(0f, 2.7f, -5.9f);
    public static readonly Vector3 CameraTarget = new(0f, 1.75f, 0.8f);

    // One beat of the loop, in seconds; the confetti has its own, longer one.
    private const float Beat = 4f;
    /// <summary>
    /// Three beats long, so the confetti comes round again at the same point of the four-second
    /// loop.
    /// </summary>
    private const float ConfettiCycle = 12f;
    /// <summary>
    /// Seconds of rain in each cycle; the other 3 of the 12 let the last pieces fall and the air
    /// clear. It must stay below ConfettiCycle for the stop to come before the restart.
    /// </summary>
    private const float ConfettiRains = 9f;

    private static readonly Vector3 PlayerSpot = new(-0.9f, 0f, 0.6f);
    private static readonly Vector3 OpponentSpot = new(0.9f, 0f, 0.6f);
    /// <summary>
    /// Added to a boxer's spot on the floor to get the point where sparks and sweat start, such as
    /// (0.9, 1.84, 0.6) for the opponent.
    /// </summary>
    private static readonly Vector3 HeadHeight = new(0f, 1.84f, 0f);
    private static readonly Quaternion Upward = Rotations.Euler(-90f, 0f, 0f);
    private static readonly Quaternion Downward = Rotations.Euler(90f, 0f, 0f);

    /// <summary>
    /// Expects a fresh scene and fills it in dependency order: the boxers come before the effects
    /// attached to them, and the loop before the confetti and sweat that are handed to it
    /// afterwards.
    /// </summary>
    public static void Build(SceneRuntime rt)
    {
        // Set directly, because ScenePieces.FoggedLight would also switch the fog on; the backdrop
        // here is the camera's own background colour.
        var lighting = rt.Rendering.Lighting;
        lighting.AmbientColor = new Vector3(0.42f, 0.42f, 0.46f);
        lighting.AmbientGroundColor = new Vector3(0.16f, 0.15f, 0.17f);

        ScenePieces.MainCamera(rt, CameraPosition, CameraTarget, new Camera { FieldOfView = 55f, NearPlane = 0.3f, FarPlane = 60f, Background = new Vector4(0.06f, 0.065f, 0.09f, 1f) });

        ScenePieces.Sun(rt, new Vector3(-0.35f, -1f, 0.55f), new Vector3(1f, 0.94f, 0.85f), 0.85f);

        var floorMaterial = new Material("floor", new Vector4(0.30f, 0.31f, 0.35f, 1f)) { Specular = 0.15f };
        var edgeMaterial = new Material("floor edge", new Vector4(0.16f, 0.17f, 0.2f, 1f)) { Specular = 0.1f };
        // The box is 0.2 thick and centred at -0.1, which puts its top at y = 0, the height that
        // the boxers' spots, the blocks' resting places and Ground count from.
        var floor = ScenePieces.Shape(rt, "Floor", null, PrimitiveShape.Box, new Vector3(10f, 0.2f, 6f), new Vector3(0f, -0.1f, 1f), floorMaterial).SceneObject;
        // A child of the floor, so its centre is at -0.16 in the world and its top at -0.01: just
        // under the floor's top, where the two faces can't flicker through each other, with a rim
        // of 0.2 showing on each side.
        ScenePieces.Shape(rt, "Floor Edge", floor, PrimitiveShape.Box, new Vector3(10.4f, 0.3f, 6.4f), new Vector3(0f, -0.06f, 0f), edgeMaterial);

        var player = SimpleFigure.Build(rt, "Player",
            new Material("skin", new Vector4(0.86f, 0.62f, 0.47f, 1f)) { Specular = 0.3f },
            new Material("player trunks", new Vector4(0.10f, 0.30f, 0.85f, 1f)) { Specular = 0.4f },
            new Material("player gloves", new Vector4(0.12f, 0.36f, 0.95f, 1f)) { Specular = 0.8f });
        // Placed before any effect is attached, since moving a boxer later would carry its
        // attached effects along.
        player.Transform.Position = PlayerSpot;
        player.Transform.Rotation = Rotations.Euler(0f, 90f, 0f);
        var opponent = SimpleFigure.Build(rt, "Opponent",
            new Material("opponent skin", new Vector4(0.62f, 0.42f, 0.31f, 1f)) { Specular = 0.3f },
            new Material("opponent trunks", new Vector4(0.82f, 0.13f, 0.12f, 1f)) { Specular = 0.4f },
            new Material("opponent gloves", new Vector4(0.90f, 0.10f, 0.08f, 1f)) { Specular = 0.8f });
        opponent.Transform.Position = OpponentSpot;
        opponent.Transform.Rotation = Rotations.Euler(0f, -90f, 0f);

        // The glow and the loss burst are attached to the boxers and fire where they are; the
        // spark, puff and pickup bursts have no parent and are moved to a spot each time. Both
        // blocks must be set here, as the loop uses them on each frame without a null check.
        var loop = rt.Create("Effects Loop").AddBehaviour(new ShowcaseLoop
        {
            gainGlow = new EffectSlot(Effects.GainGlow.Clone(rt, PlayerSpot, Upward, player.Transform), 4f),
            lossBurst = new EffectSlot(Effects.LossBurst.Clone(rt, OpponentSpot + new Vector3(0f, 5f, 0f), Downward, opponent.Transform), 4f),
            blowSpark = new EffectSlot(Effects.BlowSpark.Clone(rt, OpponentSpot + HeadHeight, Quaternion.Identity)),
            dropPuff = new EffectSlot(Effects.DropPuff.Clone(rt, Vector3.Zero, Upward)),
            pickupGreen = new EffectSlot(Effects.PickupBurstGreen.Clone(rt, Vector3.Zero, Quaternion.Identity)),
            pickupRed = new EffectSlot(Effects.PickupBurstRed.Clone(rt, Vector3.Zero, Quaternion.Identity)),
            greenBlock = Block(rt, "Green Block", new Vector4(0.25f, 0.85f, 0.35f, 1f), "+5"),
            redBlock = Block(rt, "Red Block", new Vector4(0.9f, 0.2f, 0.15f, 1f), "-3"),
            playerHead = PlayerSpot + HeadHeight,
            opponentHead = OpponentSpot + HeadHeight,
        });

        var confetti = Effects.Confetti.Clone(rt, new Vector3(0f, 5.2f, 1f), Quaternion.Identity);
        // Not wrapped in an EffectSlot, so the clone keeps its own start and stop settings; the
        // loop only stops and restarts it within its longer cycle.
        loop.confetti = confetti.GetBehaviour<ParticleSystem>();

        var sweat = Effects.SweatDrops.Clone(rt, OpponentSpot + HeadHeight, Quaternion.Identity, opponent.Transform);
        // Eight splashes serve all the drops, however many land: the ninth landing takes the first
        // splash again, even if it is still playing.
        var splashes = new EffectSlot[8];
        for (int i = 0; i < splashes.Length; i++) splashes[i] = new EffectSlot(Effects.SweatSplash.Clone(rt, Vector3.Zero, Quaternion.Identity));
        sweat.AddBehaviour(new SweatSplasher { splashes = splashes });
        loop.sweat = sweat.GetBehaviour<ParticleSystem>();

        // Created at the path's starting point, (0, 2.7, 0.8), so that the trail doesn't begin
        // with a streak from somewhere else.
        var comet = ScenePieces.Shape(rt, CometName, null, PrimitiveShape.Sphere, new Vector3(0.16f, 0.16f, 0.16f), CometFlight.At(0f),
            new Material("comet", new Vector4(0.6f, 1f, 0.95f, 1f)) { Unlit = true }).SceneObject;
        comet.AddBehaviour(new CometFlight());
        // The tail holds the last 0.7 seconds of a five-second lap, about a seventh of the figure,
        // and narrows and fades to nothing at its old end.
        comet.AddBehaviour(new TrailRenderer
        {
            SegmentLifetime = 0.7f,
            MinVertexDistance = 0.05f,
            StartWidth = 0.24f,
            EndWidth = 0f,
            StartColor = new Vector4(0.3f, 1f, 0.95f, 0.95f),
            EndColor = new Vector4(0.2f, 0.45f, 1f, 0f),
        });

        BuildHint(rt);

        var analytics = rt.Create("Analytics");
        analytics.AddBehaviour<GameAnalyticsController>();
        analytics.AddBehaviour<AppsFlyerController>();
        analytics.AddBehaviour<FacebookController>();
    }

    /// <summary>
    /// Makes a block with its value on the front. It waits at y = -5, under the floor, until the
    /// loop's first frame places it.
    /// </summary>
    private static BlockProp Block(SceneRuntime rt, string name, Vector4 color, string value)
    {
        var cube = ScenePieces.Shape(rt, name, null, PrimitiveShape.Box, new Vector3(0.5f, 0.5f, 0.5f), new Vector3(0f, -5f, 0f),
            new Material(name, color) { Specular = 0.6f });
        var label = rt.Create("Value", cube.SceneObject);
        // The cube's near face is at z = -0.25, so the text floats 0.005 in front of it, on the
        // camera's side, and isn't buried in the face.
        label.Transform.LocalPosition = new Vector3(0f, 0f, -0.255f);
        var text = label.AddBehaviour(new WorldText { Text = value, Size = 0.28f, Color = new Vector4(0.05f, 0.08f, 0.05f, 1f), Bold = true });
        return new BlockProp(cube, text);
    }

    private static void BuildHint(SceneRuntime rt)
    {
        // Scaled by the window's shorter side; the panel spans the width, so the lines fit a portrait window too.
        var canvas = rt.Create("HUD").AddBehaviour(new UiCanvas { ReferenceResolution = new Vector2(1920, 1080), MatchShorterSide = true });
        // Anchored to the bottom edge across the full width: the -48 leaves 24 units free at each
        // side, matching the 24 below.
        var panel = rt.Create("Hint Panel", canvas.SceneObject).AddBehaviour(new UiRect
        {
            AnchorMin = new Vector2(0f, 0f),
            AnchorMax = new Vector2(1f, 0f),
            Pivot = new Vector2(0.5f, 0f),
            AnchoredPosition = new Vector2(0f, 24f),
            SizeDelta = new Vector2(-48f, 170f),
        });
        panel.SceneObject.AddBehaviour(new UiImage { Color = new Vector4(0.05f, 0.06f, 0.09f, 0.62f), Shape = UiImageShape.RoundedRectangle, CornerRadius = 30 });
        Line(rt, panel.SceneObject, "Title", "EFFECTS SHOWCASE", 40f, true, 0.62f, 0.95f);
        Line(rt, panel.SceneObject, "Hint", "gain glow, loss burst, blow spark, sweat and splashes,\ndrop puff, pickup bursts, confetti, trail - Esc leaves",
            32f, false, 0.05f, 0.62f);
    }

    /// <summary>
    /// Bottom and top are fractions of the panel's height, so the title's 0.62 to 0.95 gives it
    /// about 56 of the 170 units. The hint ends at 0.62, where the title begins, so the two can't
    /// overlap.
    /// </summary>
    private static void Line(SceneRuntime rt, SceneObject panel, string name, string text, float size, bool bold, float bottom, float top)
    {
        var rect = rt.Create(name, panel).AddBehaviour(new UiRect
        {
            AnchorMin = new Vector2(0f, bottom),
            AnchorMax = new Vector2(1f, top),
            SizeDelta = new Vector2(-40f, 0f),
        });
        rect.SceneObject.AddBehaviour(new UiLabel { Text = text, FontSize = size, Bold = bold, Color = new Vector4(1f, 0.96f, 0.88f, 1f) });
    }

    /// <summary>A one-shot effect kept for replaying: its systems (the root's and its children's) no longer end the object.</summary>
    private sealed class EffectSlot
    {
        private readonly ParticleSystem[] _systems;

        /// <summary>
        /// Takes over a freshly cloned effect. A scale other than 1 replaces the root's local scale
        /// and doesn't multiply it.
        /// </summary>
        public EffectSlot(SceneObject root, float scale = 1f)
        {
            Root = root;
            if (scale != 1f) root.Transform.LocalScale = new Vector3(scale);
            var found = new List<ParticleSystem>();
            // Inactive children are searched too, so that a system on a hidden child is also tamed
            // and replayed.
            root.GetBehavioursInChildren(found, includeInactive: true);
            _systems = found.ToArray();
            foreach (var system in _systems)
            {
                // With its own stop action a system could remove the object after one play, and
                // the next beat would have nothing to replay.
                system.StopAction = ParticleStopAction.None;
                // Keeps the effect quiet until the loop or a landing drop fires it.
                system.PlayOnCreate = false;
            }
        }

        public SceneObject Root { get; }

        /// <summary>Plays the effect afresh where its object is; particles still alive from the last time fly on.</summary>
        public void Fire()
        {
            foreach (var system in _systems)
            {
                // Stopping first makes Play a new start even when the system is still emitting
                // from the last beat.
                system.Stop();
                system.Play();
            }
        }

        /// <summary>
        /// Moves the object before playing, so the new particles start at the given point. Meant
        /// for effects without a parent that serve several places.
        /// </summary>
        public void FireAt(Vector3 position)
        {
            Root.Transform.Position = position;
            Fire();
        }
    }

    /// <summary>
    /// Holds references only, so a copy passed by value still moves and hides the same block.
    /// </summary>
    private readonly record struct BlockProp(MeshRenderer Renderer, WorldText Label)
    {
        /// <summary>
        /// The label is a child of the cube and moves with it, but visibility is a separate flag on
        /// each and must be set on both.
        /// </summary>
        public void Show(Vector3 position, bool visible)
        {
            Renderer.Transform.Position = position;
            Renderer.Visible = visible;
            Label.Visible = visible;
        }
    }

    /// <summary>Plays every effect on its beat.</summary>
    private sealed class ShowcaseLoop : Behaviour
    {
        private const float DropHeight = 4f;
        private const float FallSeconds = 0.6f;
        private const float RestSeconds = 1.2f;
        /// <summary>
        /// The height of 0.25 is half the block's edge, so the block rests exactly on the floor.
        /// </summary>
        private static readonly Vector3 GreenSpot = new(-3.2f, 0.25f, 1.4f);
        private static readonly Vector3 RedSpot = new(3.2f, 0.25f, 1.4f);

        public EffectSlot? gainGlow, lossBurst, blowSpark, dropPuff, pickupGreen, pickupRed;
        public BlockProp greenBlock, redBlock;
        /// <summary>
        /// Assigned after the loop is created; they must be set before the first frame, because a
        /// null here is passed over silently and the effect is never started or stopped.
        /// </summary>
        public ParticleSystem? confetti, sweat;
        public Vector3 playerHead, opponentHead;

        /// <summary>
        /// Starts just below zero so that an event at phase 0 counts as crossed on the first frame;
        /// the confetti's restart has to rule that case out itself.
        /// </summary>
        private float _previous = -1e-3f;

        protected override void OnFirstFrame() => sweat?.Play();

        protected override void OnFrame()
        {
            float now = Time.Time;
            float before = _previous;
            // Stored before the tests, so they all look at the same stretch of time, and the next
            // frame's stretch begins exactly where this one ends: no event is lost or fired twice.
            _previous = now;

            if (Crossed(before, now, 1.0f)) gainGlow?.Fire();
            if (Crossed(before, now, 1.5f)) lossBurst?.Fire();
            // A blow lands on the opponent's head, then one on the player's, a little to the side it came from.
            if (Crossed(before, now, 0.4f)) blowSpark?.FireAt(opponentHead + new Vector3(-0.14f, 0f, 0f));
            if (Crossed(before, now, 1.9f)) blowSpark?.FireAt(playerHead + new Vector3(0.14f, 0f, 0f));

            DropAndPick(greenBlock, GreenSpot, now, 0f);
            // Half a beat behind the green one: green falls at 0, lands at 0.6 and goes at 1.8,
            // while red falls at 2, lands at 2.6 and goes at 3.8. The puffs and bursts below use
            // the same sums, so change them together.
            DropAndPick(redBlock, RedSpot, now, Beat * 0.5f);
            if (Crossed(before, now, FallSeconds)) dropPuff?.FireAt(Ground(GreenSpot));
            if (Crossed(before, now, Beat * 0.5f + FallSeconds)) dropPuff?.FireAt(Ground(RedSpot));
            if (Crossed(before, now, FallSeconds + RestSeconds)) pickupGreen?.FireAt(GreenSpot);
            if (Crossed(before, now, Beat * 0.5f + FallSeconds + RestSeconds)) pickupRed?.FireAt(RedSpot);

            if (confetti != null)
            {
                // Stops at 9, 21, 33 seconds and so on. It stands before the restart, so that a
                // long frame spanning both 9 and 12 leaves the confetti playing.
                if (Crossed(before, now, ConfettiRains, ConfettiCycle)) confetti.Stop();
                // Restarts at 12, 24 and so on; the test on before skips the crossing at time
                // zero.
                if (Crossed(before, now, 0f, ConfettiCycle) && before > 0f) confetti.Play();
            }
        }

        // A block falls onto its spot at the start of its part of the beat, rests, and is gone once taken.
        private static void DropAndPick(BlockProp block, Vector3 spot, float now, float phase)
        {
            // Seconds since this block's latest fall began, from 0 up to 4. At time 0 the red
            // block gets 2, past its 1.8 seconds on show, so it stays hidden until its first turn.
            float t = Positive(now - phase, Beat);
            if (t < FallSeconds)
            {
                float k = t / FallSeconds;
                // The square makes the block speed up like a falling body: halfway through the
                // fall, k = 0.5, it is still 3 of the 4 units up.
                block.Show(spot + new Vector3(0f, DropHeight * (1f - k * k), 0f), true);
            }
            else
            {
                block.Show(spot, t < FallSeconds + RestSeconds);
            }
        }

        /// <summary>
        /// The point under a block, lifted 0.02 so that the puff starts just clear of the floor.
        /// </summary>
        private static Vector3 Ground(Vector3 spot) => new(spot.X, 0.02f, spot.Z);

        /// <summary>
        /// True when a moment phase + n × period lies after before and no later than now. For phase
        /// 1.5, going from 5.49 to 5.51 takes the floor from 0 to 1, so it fires. A frame that
        /// spans several periods still fires once.
        /// </summary>
        private static bool Crossed(float before, float now, float phase, float period = Beat) =>
            MathF.Floor((now - phase) / period) > MathF.Floor((before - phase) / period);

        private static float Positive(float value, float period)
        {
            // The remainder takes the sign of the value, so a time before the phase comes out
            // negative: -1.5 with a period of 4 becomes 2.5.
            float r = value % period;
            return r < 0f ? r + period : r;
        }
    }

    /// <summary>Puts a splash where each sweat drop lands, taking the splashes in turn.</summary>
    private sealed class SweatSplasher : Behaviour, IParticleCollisionListener
    {
        public EffectSlot[] splashes = [];
        /// <summary>
        /// Kept between calls, so the turns carry on from one batch of hits to the next: three hits
        /// starting at 6 use splashes 6, 7 and 0.
        /// </summary>
        private int _next;

        public void OnParticleCollision(ParticleSystem system, SceneObject? other, ReadOnlySpan<ParticleCollision> hits)
        {
            // An empty array is the default, and both the indexing and the remainder below would
            // fail on it.
            if (splashes.Length == 0) return;
            foreach (var hit in hits)
            {
                splashes[_next].FireAt(hit.Intersection);
                _next = (_next + 1) % splashes.Length;
            }
        }
    }

    /// <summary>Flies a figure eight over the boxers' heads, its place a function of game time alone.</summary>
    private sealed class CometFlight : Behaviour
    {
        private const float Period = 5f;

        /// <summary>
        /// Static, so that Build can place the comet before its first frame.
        /// </summary>
        public static Vector3 At(float time)
        {
            float a = time * (MathF.Tau / Period);
            // Depth swings twice for each swing across, which draws the eight: the comet passes
            // (0, 2.7, 0.8) at 0 and again at 2.5 seconds, and is far right at (3, 2.4, 0.8) at
            // 1.25. The height stays between 2.4 and 3.
            return new Vector3(3f * MathF.Sin(a), 2.7f + 0.3f * MathF.Sin(3f * a), 0.8f + 1.5f * MathF.Sin(2f * a));
        }

        protected override void OnFrame() => Transform.Position = At(Time.Time);
    }
}
