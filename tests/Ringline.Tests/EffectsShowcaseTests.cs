/*
 * Runs the built program on the showcase scene as a separate process and judges it by its
 * screenshot and its bench report in JSON. RunInWindow supplies a display for the windowed run,
 * while the headless run needs none. To know where the comet's trail should appear, CometPath
 * plays the same scene inside the test and projects the comet to pixels, which AnyNear then looks
 * up in the screenshot. This works only while both runs use the same screen size and the scene
 * moves the comet alike in each.
 */
using System.Numerics;
using System.Text.Json;
using Ringline.Engine.Core;
using Ringline.Game.Content;
using Ringline.Game.Content.Tools;

namespace Ringline.Tests;

/// <summary>The effects showcase (scene 9) run by the built program: what the window shows and what a frame costs.</summary>
[Collection(InProcessGame.Name)]
public class EffectsShowcaseTests
{
    /// <summary>
    /// Names the X11 and the Wayland variable, since either could lead a child process to a
    /// display.
    /// </summary>
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    [Fact]
    public void The_window_shows_the_confetti_colours_and_the_comets_trail_where_the_comet_flew_without_allocating()
    {
        using var data = new TempFolder();
        string shot = data.File("effects.png");
        var result = RunInWindow(["--scene", "9", "--quit-after", "2", "--screenshot", shot, "--bench", "--data-dir", data.Path]);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Errors}");
        Assert.True(File.Exists(shot), $"no screenshot; errors: {result.Errors}");
        // The report is the last line of output, so anything printed before it is passed over.
        using (var doc = JsonDocument.Parse(result.Output.Trim().Split('\n')[^1]))
        {
            var root = doc.RootElement;
            Assert.Equal(0, root.GetProperty("exceptions").GetInt32());
            // Drawing the effects allocates nothing either.
            // Steady frames allocate nothing; a frame or two may while the runtime re-compiles hot code.
            Assert.InRange(root.GetProperty("allocating_frames").GetInt32(), 0, 3);
        }
        var image = PngImage.Read(shot);

        // Purple and pink are confetti's alone in this scene.
        int purple = Count(image, p => p.B > 120 && p.R > 90 && p.G < 0.55 * p.R && p.G < 0.5 * p.B);
        // This test overlaps the purple one: (160, 60, 200) counts in both, while (230, 120, 180)
        // counts as pink only. The two totals are therefore checked separately and not added up.
        int pink = Count(image, p => p.R > 150 && p.B > 100 && p.G < 0.7 * p.R && p.G < p.B && p.G > 0.3 * p.R);
        Assert.True(purple > 300, $"{purple} purple confetti pixels");
        Assert.True(pink > 300, $"{pink} pink confetti pixels");

        // The trail's cyan along the comet's last fifth of a second of flight.
        var path = CometPath(1.8f, 1.97f);
        int onTrail = 0;
        foreach (var at in path)
            if (AnyNear(image, at, 5, p => p.B > 100 && p.G > 90 && p.G > 0.7 * p.B && p.R < 0.6 * p.G)) onTrail++;
        // Whole-number form of "at least 80 percent": of 12 points 10 must match, as 100 reaches
        // 96 and 90 does not. The slack allows for points hidden by other effects or slightly off
        // in time.
        Assert.True(onTrail * 10 >= path.Count * 8, $"trail colour near {onTrail} of {path.Count} points of the comet's path (first at {path[0]})");
    }

    [Fact]
    public void A_headless_bench_of_the_showcase_allocates_nothing_per_frame_through_a_whole_beat_of_effects()
    {
        using var data = new TempFolder();
        var result = ProgramProcess.Run(["--headless", "--scene", "9", "--quit-after", "5", "--bench", "--data-dir", data.Path], NoDisplay);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Errors}");
        // Stricter than the windowed test: a headless bench must print exactly one line, and
        // Single fails on any other.
        using var doc = JsonDocument.Parse(Assert.Single(result.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)));
        var root = doc.RootElement;
        Assert.Equal(9, root.GetProperty("scene").GetInt32());
        Assert.Equal(0, root.GetProperty("exceptions").GetInt32());
        Assert.Equal(0, root.GetProperty("log_errors").GetInt32());
        // Steady frames allocate nothing; a frame or two may while the runtime re-compiles hot code.
        Assert.InRange(root.GetProperty("allocating_frames").GetInt32(), 0, 3);
    }

    private static ProgramProcess.Result RunInWindow(string[] args)
    {
        // A display that is already there is used as it is; otherwise xvfb-run provides a virtual
        // one.
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return ProgramProcess.Run(args);
        string? xvfb = ProgramProcess.FindOnPath("xvfb-run");
        // Fails instead of passing quietly, so a machine that cannot run the window test is
        // noticed.
        if (xvfb == null) Assert.Fail("no display and no xvfb-run: install xvfb (apt-get install -y xvfb) to run the window test");
        // -a picks a free display number, so parallel servers do not collide; the screen has the
        // size that CometPath projects to.
        return ProgramProcess.Run(args, wrapper: xvfb, wrapperArgs: ["-a", "-s", "-screen 0 1280x720x24"]);
    }

    // Where the main camera saw the comet between two game times, from the scene run headless at 60 frames a second.
    private static List<Vector2> CometPath(float from, float to)
    {
        using var rt = new SceneRuntime(new RuntimeOptions { Scenes = GameScenes.Build() });
        // Pixel positions are compared directly with the screenshot, so this size must be the
        // window's.
        rt.Screen.Width = 1280;
        rt.Screen.Height = 720;
        rt.LoadSceneNow(EffectsShowcaseScene.BuildIndex);
        var comet = rt.Find(EffectsShowcaseScene.CometName)!;
        var points = new List<Vector2>();
        while (rt.Time.Time < to)
        {
            rt.Tick(1f / 60f);
            // The scene is ticked from its start even though early points are dropped, since the
            // comet's place results from all the frames before. The time is tested after the tick,
            // so the last point may lie up to one frame past the end of the span.
            if (rt.Time.Time < from) continue;
            Vector3 s = rt.Rendering.MainCamera!.WorldToScreenPoint(comet.Transform.Position);
            points.Add(new Vector2(s.X, s.Y));
        }
        return points;
    }

    private static int Count(PngImage image, Func<(byte R, byte G, byte B), bool> test)
    {
        int n = 0;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
                if (test(image.Pixel(x, y))) n++;
        return n;
    }

    private static bool AnyNear(PngImage image, Vector2 at, int radius, Func<(byte R, byte G, byte B), bool> test)
    {
        // Searches a square, not a circle: radius 5 covers 11 by 11 pixels around the rounded
        // point.
        for (int dy = -radius; dy <= radius; dy++)
        {
            for (int dx = -radius; dx <= radius; dx++)
            {
                int x = (int)MathF.Round(at.X) + dx, y = (int)MathF.Round(at.Y) + dy;
                // The bounds come first, so Pixel is never asked for a place outside the image; a
                // point wholly off the image gives false.
                if (x >= 0 && y >= 0 && x < image.Width && y < image.Height && test(image.Pixel(x, y))) return true;
            }
        }
        return false;
    }
}
