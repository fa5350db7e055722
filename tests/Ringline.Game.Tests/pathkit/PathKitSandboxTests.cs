/*
 * Loads the sandbox scene through the Sandbox helper and checks its contents, then checks that the
 * R key builds it anew. The first test compares the objects found in the running scene with a
 * table of expected follower settings, and the second compares a follower from before the key
 * press with the one found afterwards.
 */
using Ringline.Engine.Input;
using Ringline.Engine.Physics;
using Ringline.Engine.Rendering;
using Ringline.Engine.Ui;
using Ringline.Game.Content.Tools;

namespace Ringline.Game.Tests.pathkit;

/// <summary>What the sandbox scene is made of, and starting it over.</summary>
public class PathKitSandboxTests
{
    [Fact]
    public void The_sandbox_has_its_followers_marker_template_view_light_hint_and_analytics()
    {
        // Controllers left over from earlier tests' runtimes would make this scene's pair stand down.
        GameAnalyticsController.Instance = null;
        AppsFlyerController.Instance = null;
        using var s = new Sandbox();
        Assert.Equal(PathKitSandbox.BuildIndex, s.Runtime.CurrentSceneIndex);
        Assert.NotNull(s.Runtime.Rendering.MainCamera);
        Assert.NotNull(s.Runtime.FindBehaviour<DirectionalLight>());
        Assert.Contains("drag", s.Runtime.FindBehaviour<UiLabel>()!.Text);
        Assert.Same(s.Runtime, GameAnalyticsController.Instance!.Runtime);
        Assert.Same(GameAnalyticsController.Instance.SceneObject, AppsFlyerController.Instance!.SceneObject);
        // These two fragments occur in the input manager's set-up messages, so a scene with a
        // missing setting fails here.
        Assert.DoesNotContain(s.Runtime.Log.Lines, l => l.Contains("defined!") || l.Contains("must have"));

        (string Name, bool Looks, bool Offscreen)[] expected =
        [
            ("Blue Follower", false, false),
            ("Orange Follower", true, false),
            ("Purple Follower", false, true),
        ];
        foreach (var (name, looks, offscreen) in expected)
        {
            var walker = s.Runtime.Find(name)!.GetBehaviour<Walker>()!;
            Assert.Equal(looks, walker.lookDownPath);
            Assert.Equal(offscreen, walker.allowOffscreenMovement);
        }

        // No path has been drawn yet, so a clone is made by hand to have a marker to look into.
        var marker = PathKitSandbox.MarkerTemplate.Clone(s.Runtime);
        Assert.NotNull(marker.GetBehaviour<DestinationObject>());
        Assert.NotNull(marker.GetBehaviour<CharacterController>());
        Assert.NotNull(marker.Transform.Find("Marker"));
    }

    [Fact]
    public void R_starts_the_sandbox_over()
    {
        using var s = new Sandbox();
        // Sandbox.Blue looks the follower up by name on each use, so the old object has to be kept
        // here to be told from its successor.
        var before = s.Blue;
        // Gives the restart something to undo: without a path and a few steps walked, the checks
        // on position and hasPath would pass even if nothing happened.
        Sandbox.FollowerOf(before).AddPathNode(before.Transform.Position + new System.Numerics.Vector3(-1f, 0f, 0f));
        s.Step(10);
        s.Fingers.PressKey(GameKey.R);
        s.Step();
        s.Fingers.ReleaseKey(GameKey.R);
        s.Step();
        Assert.True(before.IsDestroyed);
        Assert.Equal(PathKitSandbox.BlueStart.X, s.Blue.Transform.Position.X, 3);
        Assert.False(Sandbox.FollowerOf(s.Blue).hasPath);
    }
}
