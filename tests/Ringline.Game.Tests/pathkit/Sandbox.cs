using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Input;
using Ringline.Engine.Logging;
using Ringline.Game.Content;
using Ringline.Game.Content.Tools;

namespace Ringline.Game.Tests.pathkit;

/// <summary>The path-kit sandbox scene, headless, with fingers that tests move and frames that tests step.</summary>
internal sealed class Sandbox : IDisposable
{
    public const float Frame = 1f / 60f;

    public Sandbox()
    {
        Runtime = new SceneRuntime(new RuntimeOptions { Input = Fingers, Scenes = GameScenes.Build(), Log = Log.InMemory(verbose: true) });
        Runtime.LoadSceneNow(PathKitSandbox.BuildIndex);
        // Each follower counts the kit's messages to it: paths started and completed, taps.
        foreach (var follower in new[] { Blue, Orange, Purple }) _hooks.Add(follower.AddBehaviour<PathHookCounter>());
        Step(2);
    }

    private readonly List<PathHookCounter> _hooks = new();

    /// <summary>The message counter on one follower.</summary>
    public PathHookCounter HooksOf(SceneObject follower) => _hooks.Find(h => h.SceneObject == follower)!;

    /// <summary>A message count summed over every follower.</summary>
    public int Hooks(Func<PathHookCounter, int> count) => _hooks.Sum(count);

    public ScriptedInput Fingers { get; } = new();
    public SceneRuntime Runtime { get; }
    public PathInputManager Input => Runtime.FindBehaviour<PathInputManager>()!;

    public SceneObject Blue => Runtime.Find("Blue Follower")!;
    public SceneObject Orange => Runtime.Find("Orange Follower")!;
    public SceneObject Purple => Runtime.Find("Purple Follower")!;

    public static PathFollower FollowerOf(SceneObject o) => o.GetBehaviour<PathFollower>()!;

    /// <summary>Where a world point shows on the screen, in pixels (y down).</summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        Vector3 s = Runtime.Rendering.MainCamera!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The screen point over a follower's body (where a finger would press it).</summary>
    public Vector2 ScreenOfBody(SceneObject follower) => ScreenOf(follower.Transform.Position + new Vector3(0, PathKitSandbox.FollowerHeight * 0.5f, 0));

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Tick(Frame);
    }

    /// <summary>Steps until the condition holds or the frames run out; true when it held.</summary>
    public bool StepUntil(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            Step();
        }
        return done();
    }

    /// <summary>Moves a held finger from one screen point to another in small steps, one frame each.</summary>
    public void Drag(int finger, Vector2 from, Vector2 to, int frames)
    {
        for (int k = 1; k <= frames; k++)
        {
            Fingers.Move(finger, Vector2.Lerp(from, to, k / (float)frames));
            Step();
        }
    }

    /// <summary>Presses on a world point, drags over the floor to another one and lets go.</summary>
    public void Swipe(int finger, Vector2 from, Vector2 to, int frames)
    {
        Fingers.Press(finger, from);
        Step();
        Drag(finger, from, to, frames);
        Fingers.Release(finger);
        Step();
    }

    public void Dispose() => Runtime.Dispose();
}
