/*
 * Runs the rig viewer's scene with scripted keys and checks its two ways of working. Left alone,
 * it moves through the clips, knocks the boxer out and stands him up again by the clock; after a
 * key press it waits for further keys. Open loads the scene, while Run and Press move time on.
 * Both tests end by requiring that nothing was thrown or logged as an error.
 */
using Ringline.Engine.Core;
using Ringline.Engine.Input;
using Ringline.Engine.Puppet;
using Ringline.Game.Content;
using Ringline.Game.Content.Tools;

namespace Ringline.Game.Tests.content;

public class RigViewerTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The returned keys are the same object the runtime reads its input from, so pressing one
    /// there reaches the viewer on the next tick.
    /// </summary>
    private static (SceneRuntime Rt, ScriptedInput Keys, RigViewer Viewer) Open()
    {
        var keys = new ScriptedInput();
        var rt = new SceneRuntime(new RuntimeOptions { Input = keys, Scenes = GameScenes.Build() });
        rt.LoadSceneNow(RigViewerScene.BuildIndex);
        return (rt, keys, rt.FindBehaviour<RigViewer>()!);
    }

    private static void Run(SceneRuntime rt, float seconds)
    {
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++) rt.Tick(Frame);
    }

    /// <summary>
    /// Ticks once with the key down and once with it up, so that two presses of the same key in a
    /// row count as two and not as one long hold.
    /// </summary>
    private static void Press(SceneRuntime rt, ScriptedInput keys, GameKey key)
    {
        keys.PressKey(key);
        rt.Tick(Frame);
        keys.ReleaseKey(key);
        rt.Tick(Frame);
    }

    [Fact]
    public void Left_alone_the_viewer_plays_clip_after_clip_and_knocks_the_boxer_out_by_itself()
    {
        var (rt, _, viewer) = Open();
        Assert.Equal(30, viewer.Entries.Count); // every clip of the boxers, the practice boxer and the side figures
        Run(rt, 3f);
        Assert.Equal(1, viewer.Index); // the idle's turn is over
        Run(rt, 3f);
        Assert.True(viewer.IsKnockedOut);
        Assert.Equal(PuppetState.Dead, viewer.Boxer!.Puppet.State);
        // The knockout began during the run before this one, so waiting the full LieFor is enough
        // to outlast it.
        Run(rt, viewer.LieFor);
        Assert.False(viewer.IsKnockedOut);
        Assert.True(viewer.Boxer.Animation.Enabled);
        // Kinematic bodies are not moved by forces, so the animation has the boxer back under its
        // control.
        Assert.True(viewer.Boxer.Bodies.All(b => b.IsKinematic));
        Assert.Equal(0, rt.ExceptionCount);
        Assert.Equal(0, rt.Log.ErrorCount);
    }

    [Fact]
    public void Keys_step_through_the_clips_knock_the_boxer_out_and_stand_him_up()
    {
        var (rt, keys, viewer) = Open();
        Run(rt, 0.5f);
        Press(rt, keys, GameKey.Right);
        Press(rt, keys, GameKey.Right);
        Assert.Equal(2, viewer.Index);
        Press(rt, keys, GameKey.Left);
        Press(rt, keys, GameKey.Left);
        Press(rt, keys, GameKey.Left);
        // Stepping left from 2 goes to 1, then 0, then wraps round to the last entry.
        Assert.Equal(viewer.Entries.Count - 1, viewer.Index);

        Press(rt, keys, GameKey.K);
        Assert.True(viewer.IsKnockedOut);
        Run(rt, 3.5f);
        var boxer = viewer.Boxer!;
        Assert.Equal(PuppetState.Dead, boxer.Puppet.State);
        Assert.True(boxer.Bones.Head.Transform.Position.Y < 0.5f, "he lies on the canvas");
        Run(rt, 10f);
        Assert.True(viewer.IsKnockedOut, "after a key press he stays down until told");

        Press(rt, keys, GameKey.R);
        Run(rt, 0.5f);
        Assert.False(viewer.IsKnockedOut);
        Assert.Equal(PuppetState.Alive, boxer.Puppet.State);
        // The head's height shows that he really stands again, not just that the puppet's state
        // was set back.
        Assert.InRange(boxer.Bones.Head.Transform.Position.Y, 1.4f, 1.8f);
        Assert.Equal(0, rt.ExceptionCount);
        Assert.Equal(0, rt.Log.ErrorCount);
    }
}
