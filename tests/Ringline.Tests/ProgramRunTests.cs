/*
 * Runs the built program from the command line and checks its exit code, its output and the
 * picture in its window. The text tests take the display variables away; the window test uses the
 * present display or starts one through xvfb-run. For the picture, the same scene is also laid out
 * in this process, and the screenshot is sampled where that layout puts the corner pads and the
 * ink bar. That in-process scene is why the class joins the InProcessGame collection.
 */
using System.Numerics;
using System.Text.Json;
using Ringline.Engine.Core;
using Ringline.Game.Content;

namespace Ringline.Tests;

/// <summary>The built program run as a person or a script would run it.</summary>
[Collection(InProcessGame.Name)]
public class ProgramRunTests
{
    /// <summary>
    /// A null value makes ProgramProcess.Run remove the variable, so the child sees no display even
    /// on a desktop machine.
    /// </summary>
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    [Fact]
    public void With_no_display_the_program_says_how_to_run_it_and_exits_2_without_crashing()
    {
        using var data = new TempFolder();
        var result = ProgramProcess.Run(["--data-dir", data.Path, "--quit-after", "1"], NoDisplay);
        Assert.Equal(2, result.ExitCode);
        // Assert.Single makes the advice the whole error output: a stack trace or a second line
        // would fail here.
        string line = Assert.Single(result.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("xvfb-run", line);
        Assert.Contains("--headless", line);
    }

    [Fact]
    public void A_headless_bench_run_prints_one_json_object_with_the_frame_statistics()
    {
        using var data = new TempFolder();
        var result = ProgramProcess.Run(["--headless", "--quit-after", "2", "--bench", "--seed", "7", "--data-dir", data.Path], NoDisplay);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Errors}");
        // Standard output must hold nothing but the JSON line, so that a script can parse it
        // directly; a stray log line would fail here.
        string json = Assert.Single(result.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        Assert.Equal("headless", root.GetProperty("mode").GetString());
        Assert.Equal(120, root.GetProperty("frames").GetInt32()); // 2 s of 1/60 s frames
        Assert.Equal(7, root.GetProperty("seed").GetInt32());
        Assert.Equal(2.0, root.GetProperty("game_seconds").GetDouble(), 2);
        foreach (var field in new[] { "median_ms", "p99_ms", "peak_working_set_mb", "first_frame_ms" })
            Assert.True(root.GetProperty(field).GetDouble() > 0, field);
        Assert.True(root.GetProperty("p99_ms").GetDouble() >= root.GetProperty("median_ms").GetDouble());
        Assert.Equal(0, root.GetProperty("exceptions").GetInt32());
        Assert.Equal(0, root.GetProperty("log_errors").GetInt32());
        // Steady frames of the game allocate nothing on the managed heap.
        // Steady frames allocate nothing; a frame or two may while the runtime re-compiles hot code.
        Assert.InRange(root.GetProperty("allocating_frames").GetInt32(), 0, 3);
        Assert.True(File.Exists(Path.Combine(data.Path, "ringline.log")), "the log file lives in the data folder");
    }

    [Fact]
    public void The_window_draws_the_ring_with_its_corners_where_the_camera_projects_them()
    {
        using var data = new TempFolder();
        string shot = data.File("shot.png");
        // The ring scene (the game opens in the practice scene).
        string[] args = ["--scene", RingScene.ToString(System.Globalization.CultureInfo.InvariantCulture), "--quit-after", "3", "--screenshot", shot, "--data-dir", data.Path];
        ProgramProcess.Result result;
        // With a display at hand the program runs directly. Otherwise xvfb-run supplies one: -a
        // picks a free server number, and the screen is as large as the picture expected below.
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            result = ProgramProcess.Run(args);
        }
        else
        {
            string? xvfb = ProgramProcess.FindOnPath("xvfb-run");
            if (xvfb == null) Assert.Fail("no display and no xvfb-run: install xvfb (apt-get install -y xvfb) to run the window test");
            result = ProgramProcess.Run(args, wrapper: xvfb, wrapperArgs: ["-a", "-s", "-screen 0 1280x720x24"]);
        }
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Errors}");
        Assert.True(File.Exists(shot), $"no screenshot; errors: {result.Errors}");

        var image = PngImage.Read(shot);
        Assert.Equal(1280, image.Width);
        Assert.Equal(720, image.Height);
        // Comes before the spot checks, so an empty frame is reported as such and not as a wrong
        // corner colour.
        AssertNotBlank(image);

        // The red corner stands at +x +z and the blue one at -x -z: if the world were drawn mirrored, each
        // would show where the camera puts a white neutral corner.
        var (red, blue, inkFill) = ProjectedLayout();
        // Checks the computed positions before any pixel is read; 640 is half the width. If both
        // pads projected to one side, the colour checks could not reveal a mirrored world.
        Assert.True(red.X > 640 && blue.X < 640, "the red corner is right of centre and the blue one left of it");
        // Compares channels with each other, not with one exact colour, so shading may vary. A
        // white pad at (200, 200, 200) fails, since 200 is not above 1.6 × 200 = 320.
        AssertMostly(image, red, p => p.R > 50 && p.R > 1.6 * p.G && p.R > 1.6 * p.B, "red corner pad");
        AssertMostly(image, blue, p => p.B > 50 && p.B > 1.5 * p.R && p.B > 1.3 * p.G, "blue corner pad");

        // The interface is drawn on top: the ink bar is filled 70% from the left.
        float middle = inkFill.Y + inkFill.Height / 2;
        // The rectangle spans the whole bar, not just its fill. With the fill ending at 0.7, 0.35
        // is the middle of the filled part and 0.9 lies well inside the empty part.
        AssertMostly(image, new Vector2(inkFill.X + inkFill.Width * 0.35f, middle), p => p.B > 180 && p.B > p.R + 80, "filled part of the ink bar");
        AssertMostly(image, new Vector2(inkFill.X + inkFill.Width * 0.9f, middle), p => p.B < 80, "empty part of the ink bar");
    }

    /// <summary>
    /// Goes both to the child process and to the in-process layout; the positions fit the
    /// screenshot just as long as both load the same scene.
    /// </summary>
    private const int RingScene = 8;

    /// <summary>
    /// Lays the scene out without a window and returns screen positions in pixels. The size must
    /// equal that of the screenshot, because both the camera projection and the interface layout
    /// depend on it.
    /// </summary>
    private static (Vector2 Red, Vector2 Blue, Ringline.Engine.Ui.UiScreenRect InkFill) ProjectedLayout()
    {
        using var rt = new SceneRuntime(new RuntimeOptions { Scenes = GameScenes.Build() });
        rt.Screen.Width = 1280;
        rt.Screen.Height = 720;
        rt.LoadSceneNow(RingScene);
        // One tick runs before the camera and pads are read, so the positions come from a scene
        // that has started.
        rt.Tick(1f / 60f);
        var camera = rt.Rendering.MainCamera!;
        Vector2 Project(string corner)
        {
            var pad = rt.Find(corner)!.Transform.Find("Pad")!;
            Vector3 s = camera.WorldToScreenPoint(pad.Position);
            return new Vector2(s.X, s.Y);
        }
        // Brings the interface rectangles up to date for the 1280 × 720 screen before ScreenRect
        // is read.
        rt.Ui.UpdateLayout();
        var inkFill = rt.Find("Ink Fill")!.GetBehaviour<Ringline.Engine.Ui.UiRect>()!.ScreenRect;
        return (Project("Red Corner"), Project("Blue Corner"), inkFill);
    }

    /// <summary>
    /// Samples every fourth pixel both ways, 320 × 180 = 57,600 for a full frame, and asks for many
    /// colours as well as varied brightness. Either alone is too weak: a black and white split has
    /// high variance but two colours, and a faint gradient has the reverse.
    /// </summary>
    private static void AssertNotBlank(PngImage image)
    {
        var colours = new HashSet<int>();
        double sum = 0, sumSq = 0;
        int n = 0;
        for (int y = 0; y < image.Height; y += 4)
        {
            for (int x = 0; x < image.Width; x += 4)
            {
                var (r, g, b) = image.Pixel(x, y);
                colours.Add((r << 16) | (g << 8) | b);
                double luma = 0.299 * r + 0.587 * g + 0.114 * b;
                sum += luma;
                sumSq += luma * luma;
                n++;
            }
        }
        double mean = sum / n;
        // Mean of the squares minus square of the mean. Half the samples at 0 and half at 40 give
        // 800 - 400 = 400, which passes; 0 and 30 give 225, which fails.
        double variance = sumSq / n - mean * mean;
        Assert.True(colours.Count > 200, $"the frame has only {colours.Count} colours");
        Assert.True(variance > 300, $"the frame is nearly flat (brightness variance {variance:F0})");
    }

    /// <summary>
    /// Tests a 7 × 7 block around the point and wants at least two thirds to match, so a few edge
    /// or overlay pixels do no harm: of 49 pixels, 33 pass and 32 fail.
    /// </summary>
    private static void AssertMostly(PngImage image, Vector2 at, Func<(byte R, byte G, byte B), bool> test, string what)
    {
        int hits = 0, total = 0;
        for (int dy = -3; dy <= 3; dy++)
        {
            for (int dx = -3; dx <= 3; dx++)
            {
                int x = (int)MathF.Round(at.X) + dx, y = (int)MathF.Round(at.Y) + dy;
                // Pixels outside the image are left out of the total; a point whose whole block is
                // outside fails through total > 0.
                if (x < 0 || y < 0 || x >= image.Width || y >= image.Height) continue;
                total++;
                if (test(image.Pixel(x, y))) hits++;
            }
        }
        // Clamped because it is read even for a point off the image, where the message should
        // still be reached.
        var centre = image.Pixel(Math.Clamp((int)at.X, 0, image.Width - 1), Math.Clamp((int)at.Y, 0, image.Height - 1));
        Assert.True(total > 0 && hits * 3 >= total * 2, $"{what} at ({at.X:F0}, {at.Y:F0}): {hits} of {total} pixels match; centre pixel is {centre}");
    }
}
