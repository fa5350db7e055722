using System.Globalization;
using Ringline.Engine.Logging;
using Ringline.Engine.Storage;

namespace Ringline.Tests;

/// <summary>
/// The practice in a real window under a virtual display: the window losing the focus pauses the game, and
/// closing it (as a window manager's close button does) ends the game at once with its progress saved.
/// </summary>
public class WindowFocusAndCloseTests
{
    [Fact]
    public async Task Closing_the_window_ends_the_game_at_once_with_the_punch_just_paid_saved()
    {
        // A tap on the open floor: the boxer punches the bag and the punch pays.
        int money = await PlayThenClose("""
            xdotool mousemove --window "$win" 200 360; sleep 0.3
            xdotool click 1; sleep 0.5
            """);
        Assert.Equal(20, money);
    }

    [Fact]
    public async Task A_window_that_loses_the_focus_pauses_the_practice_so_a_click_on_the_gym_punches_nothing()
    {
        // Away from the window: the pause panel covers the gym (the same click pays a punch in a running game).
        int money = await PlayThenClose("""
            root=$(xdotool search --maxdepth 0 --name '' | head -1)
            xdotool windowfocus "$root"; sleep 0.6
            xdotool mousemove --window "$win" 200 360; sleep 0.3
            xdotool click 1; sleep 1
            """);
        Assert.Equal(10, money);
    }

    /// <summary>Opens the practice, runs the xdotool steps, closes the window and returns the money saved.</summary>
    private static async Task<int> PlayThenClose(string steps)
    {
        string xvfb = QuickInputWindowTests.Tools(out _);
        using var data = new TempFolder();
        string ready = data.File("window.txt");
        string script = data.File("drive.sh");
        File.WriteAllText(script, $$"""
            set -u
            dotnet '{{ProgramProcess.ProgramPath}}' --scene 0 --window 1280x720 --quit-after 120 --data-dir '{{data.Path}}' &
            game=$!
            win=$(xdotool search --sync --name '^{{Hosting.WindowHost.Title}}$' | head -1)
            xdotool windowfocus --sync "$win"
            sleep 2
            {{steps}}
            echo "$DISPLAY $win" > '{{ready}}'
            wait "$game"
            """);
        using var process = QuickInputWindowTests.StartUnderVirtualDisplay(xvfb, script, out _, out var errors);
        var deadline = DateTime.UtcNow.AddSeconds(90);
        while (!File.Exists(ready) || File.ReadAllText(ready).Split(' ', StringSplitOptions.RemoveEmptyEntries).Length < 2)
        {
            if (process.HasExited || DateTime.UtcNow > deadline)
            {
                if (!process.HasExited) process.Kill(entireProcessTree: true);
                Assert.Fail($"the window never came up: {await errors}");
            }
            await Task.Delay(100);
        }
        var parts = File.ReadAllText(ready).Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        WindowCloseRequest.Send(parts[0], ulong.Parse(parts[1], CultureInfo.InvariantCulture));
        // Long before the two minutes the run was given.
        bool ended = process.WaitForExit(20_000);
        if (!ended) process.Kill(entireProcessTree: true);
        Assert.True(ended, "the game went on after its window was closed");
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {await errors}");

        using var saved = (SqliteKeyValueStore)KeyValueStoreOpener.Open(data.Path, Log.InMemory());
        return saved.GetInt("_Money", 10);
    }
}
