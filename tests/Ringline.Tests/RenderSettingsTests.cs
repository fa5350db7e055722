using System.Text.Json;

namespace Ringline.Tests;

/// <summary>The renderer's quality and render scale, read from the settings file, seen in a real window.</summary>
[Collection(RealTimeFrames.Name)]
public class RenderSettingsTests
{
    private sealed record Run(JsonElement Report, PngImage Shot);

    private static Run Fight(string? settingsJson)
    {
        using var data = new TempFolder();
        if (settingsJson != null) File.WriteAllText(data.File("settings.json"), settingsJson);
        string shot = data.File("fight.png");
        // Long enough for frames past the statistics' warm-up even on a machine so busy that every frame takes
        // the longest step the window allows (a tenth of a second).
        string[] args = ["--scene", "1", "--quit-after", "4", "--screenshot", shot, "--bench", "--seed", "5", "--data-dir", data.Path];
        ProgramProcess.Result result;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) result = ProgramProcess.Run(args);
        else
        {
            string? xvfb = ProgramProcess.FindOnPath("xvfb-run");
            if (xvfb == null) Assert.Fail("no display and no xvfb-run: install xvfb (apt-get install -y xvfb) to run the window test");
            result = ProgramProcess.Run(args, wrapper: xvfb, wrapperArgs: ["-a", "-s", "-screen 0 1280x720x24"]);
        }
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Errors}");
        using var doc = JsonDocument.Parse(result.Output.Trim().Split('\n')[^1]);
        return new Run(doc.RootElement.Clone(), PngImage.Read(shot));
    }

    // Mean brightness of a band of rows (0 top, 1 bottom).
    private static double Brightness(PngImage image, double from, double to)
    {
        double sum = 0;
        int count = 0;
        for (int y = (int)(from * image.Height); y < (int)(to * image.Height); y += 2)
            for (int x = 0; x < image.Width; x += 2)
            {
                var p = image.Pixel(x, y);
                sum += p.R + p.G + p.B;
                count++;
            }
        return sum / (3.0 * count);
    }

    [Fact]
    public void A_fight_draws_its_shapes_in_few_calls_and_low_quality_at_half_scale_fills_the_window_with_the_same_picture_in_fewer_triangles()
    {
        var high = Fight(null);
        var low = Fight("""{ "quality": 0, "renderScale": 0.5 }""");

        var h = high.Report;
        Assert.True(h.GetProperty("measured_frames").GetInt32() > 0 && low.Report.GetProperty("measured_frames").GetInt32() > 0, "frames measured");
        Assert.Equal("high", h.GetProperty("quality").GetString());
        Assert.Equal(1.0, h.GetProperty("render_scale").GetDouble());
        // Solid shapes of one mesh and look go out together: far fewer calls than shapes drawn.
        double calls = h.GetProperty("draw_calls_per_frame").GetDouble();
        Assert.True(calls > 0 && calls * 3 < h.GetProperty("drawn_meshes").GetInt32(), $"{calls} calls for {h.GetProperty("drawn_meshes").GetInt32()} shapes");
        foreach (var part in new[] { "tick_median_ms", "submit_median_ms", "present_median_ms", "triangles_per_frame" })
            Assert.True(h.GetProperty(part).GetDouble() > 0, part);

        var l = low.Report;
        Assert.Equal("low", l.GetProperty("quality").GetString());
        Assert.Equal(0.5, l.GetProperty("render_scale").GetDouble());
        Assert.True(l.GetProperty("triangles_per_frame").GetDouble() < 0.8 * h.GetProperty("triangles_per_frame").GetDouble());

        // Both fill the whole window, the same way up: the hall's dark back wall above, the light canvas below.
        foreach (var shot in new[] { high.Shot, low.Shot })
        {
            Assert.Equal(1280, shot.Width);
            Assert.Equal(720, shot.Height);
            Assert.True(Brightness(shot, 0.55, 0.9) > Brightness(shot, 0.12, 0.25) + 40, "canvas below, hall above");
        }
        Assert.InRange(Brightness(low.Shot, 0, 1) - Brightness(high.Shot, 0, 1), -10, 10);
    }
}
