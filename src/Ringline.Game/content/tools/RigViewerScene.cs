/*
 * Assembles a stage on which one boxer demonstrates the animation clips, and prepares the playlist
 * that RigViewer steps through. Build sets up light, camera and ring, then BuildController creates
 * the animation states and fills the entry list in the same pass, so the names in an entry match
 * states that exist. The boxer is built with that controller, and the viewer receives the boxer,
 * the labels and the list. The event receiver comes last because it needs the viewer to report to.
 */
using System.Numerics;
using Ringline.Engine.Animation;
using Ringline.Engine.Core;
using Ringline.Engine.Physics;
using Ringline.Engine.Rendering;
using Ringline.Engine.Ui;
using Ringline.Game.Content.Boxers;
using Ringline.Game.Content.Shared;
using static Ringline.Game.Content.Shared.HudKit;

namespace Ringline.Game.Content.Tools;

/// <summary>
/// The rig viewer (build index <see cref="BuildIndex"/>, <c>ringline --scene 7</c>): the player's boxer in the
/// middle of the ring playing every clip of the game in turn, with a hint of the keys on screen
/// (see <see cref="RigViewer"/>). Its controller has the boxer's idle and knock-out on layer 0, every clip as a
/// state of layer 1 and the practice punches' lower-body halves on layer 2.
/// </summary>
public static class RigViewerScene
{
    public const int BuildIndex = 7;

    public static readonly Vector3 CameraPosition = new(1.1f, 1.6f, 3.7f);
    public static readonly Vector3 CameraTarget = new(0f, 0.95f, 0f);

    public static void Build(SceneRuntime rt)
    {
        var lighting = ScenePieces.FoggedLight(rt, new Vector3(0.46f, 0.43f, 0.42f), new Vector3(0.20f, 0.17f, 0.16f), new Vector3(0.055f, 0.05f, 0.065f), 14f, 40f);

        // The background takes the fog's colour, so distant parts fade into it without a visible
        // edge.
        ScenePieces.MainCamera(rt, CameraPosition, CameraTarget, new Camera { FieldOfView = 40f, NearPlane = 0.1f, FarPlane = 100f, Background = new Vector4(lighting.FogColor, 1f) });

        ScenePieces.Sun(rt, new Vector3(0.45f, -1f, -0.6f), new Vector3(1f, 0.92f, 0.8f), 0.95f);

        RingArena.Build(rt);
        var floor = rt.Create("Canvas Floor");
        // Centred 0.15 down with a thickness of 0.3, the collider has its top at height 0, where
        // the boxer stands. It reaches 0.35 past the ring on each side and catches the body when
        // the knock-out turns it into a ragdoll.
        floor.Transform.Position = new Vector3(0, -0.15f, 0);
        floor.AddBehaviour(new BoxCollider { Size = new Vector3(2 * RingArena.HalfSize + 0.7f, 0.3f, 2 * RingArena.HalfSize + 0.7f) });

        var clips = BoxerClips.Create();
        // Filled by BuildController and then handed to the viewer. It must not stay empty, since
        // the viewer wraps its index with a remainder by the count.
        var entries = new List<RigViewer.Entry>();
        var controller = BuildController(clips, entries);
        var boxer = Boxer.Build(rt, "Boxer", Palette.Player, controller);

        var (clipLabel, eventLabel) = BuildHud(rt);
        var viewer = rt.Create("Rig Viewer").AddBehaviour(new RigViewer { Boxer = boxer, ClipLabel = clipLabel, EventLabel = eventLabel, Entries = entries });
        // Placed on the model so that the clips' events arrive there and are passed on to the
        // viewer, which flashes their names.
        boxer.Model.AddBehaviour(new RigViewerEvents { Viewer = viewer });
    }

    /// <summary>
    /// The order of the AddLayer calls matters: RigViewer addresses the layers by number, fading
    /// clips on 1 and legs on 2 while idle and knock-out play on 0.
    /// </summary>
    private static AnimationController BuildController(BoxerClips clips, List<RigViewer.Entry> entries)
    {
        var c = new AnimationController("rig viewer");
        var baseLayer = c.AddLayer("Base");
        baseLayer.AddState(FighterControllers.IdleState, clips.Idle);
        baseLayer.AddState(FighterControllers.KnockedOutState, clips.KnockedOut);
        var show = c.AddLayer("Show");
        // A state without a clip. The viewer fades to it to empty a layer, for example before a
        // knock-out, so that the base layer shows.
        show.AddState(RigViewer.NothingState);
        var legs = c.AddLayer("Show Legs");
        legs.AddState(RigViewer.NothingState);

        void Add(string label, AnimationClip clip, AnimationClip? legsClip = null)
        {
            // States are keyed by clip name and added once. A later clip with a name already taken
            // still gets its own entry, but that entry plays the state added first.
            if (show.FindState(clip.Name) == null) show.AddState(clip.Name, clip);
            if (legsClip != null && legs.FindState(legsClip.Name) == null) legs.AddState(legsClip.Name, legsClip);
            // A loop is shown for two rounds and at least 2.4 s: one of 1 s gets 2.4, one of 1.5 s
            // gets 3. A clip that plays once gets its length plus 0.8 s to hold the end, so 0.6 s
            // becomes 1.4.
            float seconds = clip.Loop ? MathF.Max(2.4f, 2f * clip.Length) : clip.Length + 0.8f;
            entries.Add(new RigViewer.Entry(label, clip.Name, legsClip?.Name, seconds));
        }

        foreach (var clip in clips.All)
        {
            // Left out of the playlist because it already sits on the base layer, where the viewer
            // starts it with root motion and follows it with the ragdoll.
            if (clip == clips.KnockedOut) continue;
            Add(clip.Name, clip);
        }
        var practice = BoxerPracticeClips.Create();
        // Arms and legs are paired by name. Where no legs clip exists the lookup gives null, and
        // the viewer then empties the legs layer for that entry.
        foreach (var (name, clip) in practice.Arms)
            Add("practice: " + name, clip, practice.Legs.GetValueOrDefault(name));
        foreach (var name in new[] { BoxerPracticeClips.MoveFront, BoxerPracticeClips.MoveBack })
        {
            // These two moves are legs only, so the indexer is used: a missing name throws here
            // while the scene is being built instead of yielding an entry without a clip.
            var legsClip = practice.Legs[name];
            if (legs.FindState(name) == null) legs.AddState(name, legsClip);
            // NothingState keeps the upper layer empty while the legs layer plays the move, so the
            // upper body stays in its idle.
            entries.Add(new RigViewer.Entry("practice: " + name, RigViewer.NothingState, name, legsClip.Length + 0.8f));
        }
        foreach (var clip in SideFigureClips.Create().All)
            Add("side figure: " + clip.Name, clip);
        return c;
    }

    private static (UiLabel Clip, UiLabel Event) BuildHud(SceneRuntime rt)
    {
        var canvas = rt.Create("Viewer HUD").AddBehaviour(new UiCanvas { ReferenceResolution = new Vector2(1920, 1080), MatchShorterSide = true });
        var root = canvas.SceneObject;
        var cream = new Vector4(1f, 0.96f, 0.88f, 1f);
        var shade = new Vector4(0.02f, 0.02f, 0.04f, 0.85f);

        // Across the window's width, so it fits a portrait window too.
        var panel = Rect(rt, "Hint Panel", root, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 30), new Vector2(-60, 190), new Vector2(0.5f, 0));
        panel.SceneObject.AddBehaviour(new UiImage { Color = new Vector4(0.05f, 0.06f, 0.09f, 0.7f), Shape = UiImageShape.RoundedRectangle, CornerRadius = 30 });
        // Takes the upper 45 percent of the 190 high panel, about 85 units, and leaves the rest to
        // the two lines of key hints. Both split at 0.55, so change the pair together.
        var clip = Rect(rt, "Clip Label", panel.SceneObject, new Vector2(0, 0.55f), new Vector2(1, 1), Vector2.Zero, new Vector2(-40, 0));
        // Starts empty; the viewer writes the clip's number and name when it shows its first
        // entry.
        var clipLabel = clip.SceneObject.AddBehaviour(new UiLabel { Text = "", FontSize = 46, Bold = true, Color = cream, Shadow = true, EffectColor = shade });
        var hint = Rect(rt, "Key Hint", panel.SceneObject, new Vector2(0, 0), new Vector2(1, 0.55f), Vector2.Zero, new Vector2(-40, -10));
        hint.SceneObject.AddBehaviour(new UiLabel
        {
            Text = "LEFT / RIGHT  clips     K  knock out\nR  stand up     SPACE  pause",
            FontSize = 34,
            Color = new Vector4(0.85f, 0.88f, 0.95f, 1f),
        });

        var title = Rect(rt, "Title", root, new Vector2(0, 1), new Vector2(0, 1), new Vector2(40, -30), new Vector2(600, 70), new Vector2(0, 1));
        title.SceneObject.AddBehaviour(new UiLabel { Text = "RIG VIEWER", FontSize = 52, Bold = true, Color = cream, HorizontalAlign = UiHorizontalAlign.Left, Outline = true, EffectColor = shade });

        var flash = Rect(rt, "Event Label", root, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -130), new Vector2(800, 110), new Vector2(0.5f, 1));
        // Empty until a clip event fires. The viewer then sets the name and clears it after 0.45
        // s, and the large type makes so short a flash readable.
        var eventLabel = flash.SceneObject.AddBehaviour(new UiLabel { Text = "", FontSize = 84, Bold = true, Color = new Vector4(1f, 0.35f, 0.25f, 1f), Outline = true, EffectColor = shade, EffectDistance = 3f });
        return (clipLabel, eventLabel);
    }
}
