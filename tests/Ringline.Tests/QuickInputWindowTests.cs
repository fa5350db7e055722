/*
 * Checks that very short clicks and key presses each count once, from the real window through to
 * the saved levels. The test seeds a store with money, finds the button by laying the scene out in
 * this process, and writes a bash script that starts the game and drives it with xdotool. Once the
 * game has quit, the store is opened again and the two upgrade levels are compared with the number
 * of presses. The store must be closed while the game runs, so each opening has its own scope.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Logging;
using Ringline.Engine.Storage;
using Ringline.Engine.Ui;
using Ringline.Game.Content;
using Ringline.Game.Content.Practice;

namespace Ringline.Tests;

/// <summary>
/// A real window under a virtual display, driven by xdotool the way a quick hand drives it: clicks and key
/// presses whose press and release both arrive between two frames (no hold) each count once. The buttons are
/// found by laying the practice scene out in this process, so these tests keep to the in-process collection.
/// </summary>
[Collection(InProcessGame.Name)]
public class QuickInputWindowTests
{
    /// <summary>
    /// Used in the script and in the expected levels, so the two cannot drift apart.
    /// </summary>
    private const int Presses = 20;

    [Fact]
    public async Task Twenty_quick_clicks_and_twenty_quick_key_presses_each_buy_one_upgrade_and_quit_saves_them()
    {
        string xvfb = Tools(out _);
        using var data = new TempFolder();
        // Money enough for every upgrade the test buys.
        using (var store = (SqliteKeyValueStore)KeyValueStoreOpener.Open(data.Path, Log.InMemory()))
            store.SetInt("_Money", 100_000_000);
        Vector2 ink = ButtonCentre("Ink Upgrade");

        string script = data.File("drive.sh");
        // Whole pixels in invariant culture, so that no local number format gets into the script.
        string I(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);
        // With two dollar signs just double braces are filled in, and bash receives its own $ and
        // $(...) untouched. The closing wait makes the game's exit code the script's, and
        // --quit-after ends the game even if the Quit key presses miss.
        File.WriteAllText(script, $$"""
            set -u
            dotnet '{{ProgramProcess.ProgramPath}}' --scene 0 --window 1280x720 --quit-after 60 --data-dir '{{data.Path}}' &
            game=$!
            win=$(xdotool search --sync --name '^{{Hosting.WindowHost.Title}}$' | head -1)
            xdotool windowfocus --sync "$win"
            sleep 2
            xdotool mousemove --window "$win" {{I(ink.X)}} {{I(ink.Y)}}
            sleep 0.3
            # Clicks: press and release at once, so both land between two frames. A quarter second apart, so no
            # two fall between the same two frames even on a slow software-drawn frame.
            for i in $(seq {{Presses}}); do xdotool click 1; sleep 0.25; done
            sleep 0.5
            # The first key shows the focus on the fight button; three to the left is the income upgrade.
            xdotool key Tab; sleep 0.2
            for i in 1 2 3; do xdotool key Left; sleep 0.25; done
            for i in $(seq {{Presses}}); do xdotool key Return; sleep 0.25; done
            sleep 0.5
            # Pause, up from Resume to Quit (the menu wraps), and quit: the program writes every save as it leaves.
            xdotool key Escape; sleep 0.4
            xdotool key Up; sleep 0.2
            xdotool key Return
            wait "$game"
            """);
        using (var process = StartUnderVirtualDisplay(xvfb, script, out _, out var errors))
        {
            // Well beyond the 60 seconds after which the game ends by itself, so running out means
            // something hangs. The whole tree is killed because the game runs below xvfb-run and
            // bash.
            if (!process.WaitForExit(150_000))
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
                Assert.Fail($"the driven window did not finish in time; errors so far: {await errors}");
            }
            process.WaitForExit();
            Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {await errors}");
        }

        // The cast gives null for any other kind of store, which the next assertion turns into a
        // failure. Being declared after the folder, the store is disposed before it.
        using var saved = KeyValueStoreOpener.Open(data.Path, Log.InMemory()) as SqliteKeyValueStore;
        Assert.NotNull(saved);
        // Levels start at 1, also the default for a missing key, so twenty counted presses give
        // 21. The check below is for equality, so a press counted twice fails like a lost one.
        int inkLevel = saved!.GetInt("_currentInkLevel", 1);
        int incomeLevel = saved.GetInt("_currentMoneyLevel", 1);
        string counts = $"{inkLevel - 1} of {Presses} quick clicks and {incomeLevel - 1} of {Presses} quick Enter presses counted";
        Assert.True(inkLevel == 1 + Presses && incomeLevel == 1 + Presses, counts);
    }

    /// <summary>Where a practice HUD button sits in a 1280 × 720 window, laid out as the program lays it out.</summary>
    private static Vector2 ButtonCentre(string name)
    {
        // Size and scene must match the script's --window 1280x720 and --scene 0, or the clicks
        // would land beside the button.
        using var rt = new SceneRuntime(new RuntimeOptions { Scenes = GameScenes.Build() });
        rt.Screen.Width = 1280;
        rt.Screen.Height = 720;
        rt.LoadSceneNow(PracticeScene.BuildIndex);
        rt.Tick(1f / 60f);
        rt.Ui.UpdateLayout();
        return rt.Find(name)!.GetBehaviour<UiRect>()!.ScreenRect.Center;
    }

    /// <summary>
    /// Fails the test with an install hint if either tool is missing. The xdotool path is handed
    /// out for callers that want it; the script above calls the tool by name.
    /// </summary>
    internal static string Tools(out string xdotool)
    {
        string? xvfb = ProgramProcess.FindOnPath("xvfb-run");
        xdotool = ProgramProcess.FindOnPath("xdotool") ?? "";
        if (xvfb == null || xdotool.Length == 0)
            Assert.Fail("the window input tests need xvfb-run and xdotool (apt-get install -y xvfb xdotool)");
        return xvfb!;
    }

    /// <summary>Runs a bash script under a fresh virtual display that takes connections without authority.</summary>
    internal static Process StartUnderVirtualDisplay(string xvfb, string script, out Task<string> output, out Task<string> errors)
    {
        var start = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        // The screen setting and -ac form one list item, because xvfb-run takes all server options
        // as the single value of -s.
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24 -ac", "bash", script }) start.ArgumentList.Add(a);
        var process = Process.Start(start)!;
        // Reading starts at once so that a full pipe cannot stall the script. The caller owns the
        // process and awaits the texts after it has ended.
        output = process.StandardOutput.ReadToEndAsync();
        errors = process.StandardError.ReadToEndAsync();
        return process;
    }
}
