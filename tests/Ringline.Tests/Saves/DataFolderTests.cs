/*
 * Runs the built program as child processes on temporary data folders and judges it by exit code,
 * printed lines and the files left behind. One test keeps a game running on a folder while other
 * runs try to use it, one takes away write permission and plays as a user other than root, and one
 * starts from a progress file that is not a database. Order matters in the first two: the holding
 * game must be seen running before a rival starts, and the folder must be writable again before it
 * is disposed of.
 */
using System.Diagnostics;

namespace Ringline.Tests.Saves;

/// <summary>One game per data folder, and a folder that cannot be written, as the built program meets them.</summary>
public class DataFolderTests
{
    [Fact]
    public void A_second_program_on_a_folder_a_game_holds_refuses_with_exit_3_and_a_killed_game_frees_it()
    {
        using var data = new TempFolder();
        using var first = StartGame(data.Path);
        try
        {
            // The database file alone does not show that play has begun, so the log line is
            // awaited too. Reading the log can fail while it is missing or held by the game, which
            // Ready counts as not yet.
            WaitFor(() => File.Exists(data.File("progress.db")) && File.ReadAllText(data.File("ringline.log")).Contains("first frame"), first);

            foreach (string[] writing in new[]
            {
                new[] { "--headless", "--quit-after", "1" },
                new[] { "progress", "reset", "--yes" },
                new[] { "analytics", "clear", "--yes" },
            })
            {
                var refused = ProgramProcess.Run([.. writing, "--data-dir", data.Path]);
                Assert.Equal(3, refused.ExitCode);
                string line = Assert.Single(refused.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
                // The dotnet host runs the program inside its own process, so the id of the
                // started process is the one the refusal has to name.
                Assert.Contains($"process {first.Id}", line);
                Assert.Contains("close it first", line);
            }
            // A game in a window is refused the same way, before it opens the window or writes anything in the folder.
            string shot = data.File("refused.png");
            var windowed = RunInWindow(["--window", "320x240", "--quit-after", "1", "--screenshot", shot, "--data-dir", data.Path]);
            Assert.Equal(3, windowed.ExitCode);
            string busy = Assert.Single(windowed.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains($"process {first.Id}", busy);
            Assert.False(File.Exists(shot), "the refused game drew a frame");
            // Both games would log to the same file. The screenshot's name occurs only in the
            // refused run's arguments, so finding it here would show that this run had written to
            // the log.
            Assert.DoesNotContain("refused.png", ReadShared(data.File("ringline.log")));

            // Reading still works while the game plays.
            var shown = ProgramProcess.Run(["progress", "show", "--data-dir", data.Path]);
            Assert.Equal(0, shown.ExitCode);
            Assert.Contains("tapTut", shown.Output);
        }
        finally
        {
            // In the finally block because the game would otherwise play on for up to an hour
            // after a failed assertion. Kill only asks for the end; the wait makes sure the
            // process is gone before the next runs need the folder.
            first.Kill();
            first.WaitForExit();
        }

        // The killed game kept what it had saved, and its lock went with it.
        var after = ProgramProcess.Run(["progress", "show", "--data-dir", data.Path]);
        Assert.Contains("tapTut", after.Output);
        // A run that writes needs the folder to itself, so exit 0 here instead of 3 shows that the
        // dead game no longer holds it.
        var next = ProgramProcess.Run(["--headless", "--quit-after", "1", "--data-dir", data.Path]);
        Assert.True(next.ExitCode == 0, next.Errors);
        Assert.Contains("tapTut", ProgramProcess.Run(["progress", "show", "--data-dir", data.Path]).Output);
    }

    [Fact]
    public void A_read_only_folder_is_shown_and_played_but_nothing_in_it_changes()
    {
        using var data = new TempFolder();
        var made = ProgramProcess.Run(["--headless", "--autoplay", "--quit-after", "12", "--data-dir", data.Path]);
        Assert.True(made.ExitCode == 0, made.Errors);
        string? user = OperatingSystem.IsWindows() ? null : ReadOnlyUser();
        // On Windows user is already null; the second check is the form the platform analyser
        // accepts as a guard for the SetUnixFileMode calls below.
        if (user == null || OperatingSystem.IsWindows())
        {
            // Root writes anywhere; with no second user to be, the read-only open is covered by the store's own tests.
            return;
        }
        foreach (string file in Directory.GetFiles(data.Path)) File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        // The execute bits let the other user enter the folder and open its files. Without the
        // write bit no file can be created, renamed or removed in it, which read-only files alone
        // would not prevent.
        File.SetUnixFileMode(data.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        var before = Snapshot(data.Path);
        try
        {
            var shown = RunAs(user, ["progress", "show", "--data-dir", data.Path]);
            Assert.Equal(0, shown.ExitCode);
            Assert.Contains("tapTut", shown.Output);
            Assert.Contains("read-only", shown.Output);

            var played = RunAs(user, ["--headless", "--autoplay", "--quit-after", "5", "--data-dir", data.Path]);
            Assert.True(played.ExitCode == 0, played.Errors);
            Assert.Equal(1, Count(played.Errors, "will not be kept"));
            Assert.DoesNotContain("ringline: error", played.Errors);
            // Equal snapshots mean the same file names with the same contents, so even a leftover
            // extra file would fail this.
            Assert.Equal(before, Snapshot(data.Path));
        }
        finally
        {
            // Only the folder needs its write bit back: on Unix, deleting a file depends on the
            // permissions of its folder, not on its own.
            File.SetUnixFileMode(data.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    [Fact]
    public void A_game_in_a_window_moves_a_damaged_progress_file_aside_says_so_once_and_plays_afresh()
    {
        using var data = new TempFolder();
        // An SQLite file starts with a fixed header, which this text lacks, so it cannot be opened
        // as a database.
        byte[] damaged = "this is no database, only words where a saved game was"u8.ToArray();
        File.WriteAllBytes(data.File("progress.db"), damaged);
        string shot = data.File("shot.png");

        var played = RunInWindow(["--window", "320x240", "--quit-after", "1", "--screenshot", shot, "--data-dir", data.Path]);

        Assert.True(played.ExitCode == 0, $"exit {played.ExitCode}: {played.Errors}");
        Assert.Equal(1, Count(played.Errors, "is damaged"));
        Assert.Contains("progress starts afresh", played.Errors);
        string kept = Assert.Single(Directory.GetFiles(data.Path, "progress.db.corrupt-*"));
        // The damaged file must be kept byte for byte, not merely under a new name.
        Assert.Equal(damaged, File.ReadAllBytes(kept));
        Assert.True(File.Exists(shot), $"no frame was drawn; errors: {played.Errors}");
        // The fresh store took the run's saves.
        var shown = ProgramProcess.Run(["progress", "show", "--data-dir", data.Path]);
        Assert.Equal(0, shown.ExitCode);
        Assert.Contains("tapTut", shown.Output);
    }

    // The program in a window: on the display there is, or under xvfb-run.
    private static ProgramProcess.Result RunInWindow(string[] args)
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return ProgramProcess.Run(args);
        string? xvfb = ProgramProcess.FindOnPath("xvfb-run");
        if (xvfb == null) Assert.Fail("no display and no xvfb-run: install xvfb (apt-get install -y xvfb) to run the window test");
        // The -a option lets xvfb-run pick a free display number, so runs side by side do not
        // clash.
        return ProgramProcess.Run(args, wrapper: xvfb, wrapperArgs: ["-a", "-s", "-screen 0 1280x720x24"]);
    }

    // A file another process is writing to.
    private static string ReadShared(string path)
    {
        // The sharing flags must allow the access the writer already has, or Windows refuses to
        // open the file.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private static Process StartGame(string folder)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // With an hour to play, the game ends only when the caller kills it, so the caller owns
        // the returned process.
        foreach (var a in new[] { ProgramProcess.ProgramPath, "--headless", "--autoplay", "--quit-after", "3600", "--data-dir", folder }) start.ArgumentList.Add(a);
        var process = Process.Start(start)!;
        // Both pipes are drained in the background; a full one would block the game on its next
        // write.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>
    /// Polls every 50 ms for up to a minute, and fails at once if the game has exited, since it
    /// could then never become ready.
    /// </summary>
    private static void WaitFor(Func<bool> ready, Process game)
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!Ready(ready))
        {
            Assert.False(game.HasExited, "the game ended early");
            Assert.True(DateTime.UtcNow < until, "the game did not start within a minute");
            Thread.Sleep(50);
        }
    }

    private static bool Ready(Func<bool> ready)
    {
        try
        {
            return ready();
        }
        catch (IOException)
        {
            return false;
        }
    }

    // A user who is not root, to meet the folder's permissions: made for the test when the tests run as root.
    private static string? ReadOnlyUser()
    {
        // An ordinary user is already bound by the permissions. As root, the named account is
        // reused if id finds it and created otherwise; null means it could not be made, and the
        // caller then skips the read-only checks.
        if (Environment.UserName != "root") return Environment.UserName;
        const string name = "ringline-readonly";
        if (Run("id", ["-u", name]) == 0) return name;
        return Run("useradd", ["--no-create-home", "--shell", "/usr/sbin/nologin", name]) == 0 ? name : null;
    }

    private static ProgramProcess.Result RunAs(string user, string[] args)
    {
        // No wrapper is needed to run as oneself; runuser works only for root, the one case in
        // which the names differ.
        if (user == Environment.UserName) return ProgramProcess.Run(args);
        // The user has no home; the runtime gets a scratch one.
        return ProgramProcess.Run(args, new Dictionary<string, string?> { ["HOME"] = Path.GetTempPath(), ["DOTNET_CLI_HOME"] = Path.GetTempPath() },
            wrapper: "runuser", wrapperArgs: ["-u", user, "--"]);
    }

    private static int Run(string program, string[] args)
    {
        try
        {
            var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in args) start.ArgumentList.Add(a);
            using var p = Process.Start(start)!;
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Thrown when the program cannot be started, for example because it is not installed;
            // -1 reads as failure to callers that test for 0.
            return -1;
        }
    }

    private static string Snapshot(string folder)
    {
        var lines = new List<string>();
        // GetFiles promises no order, so the names are sorted to keep two snapshots of an
        // unchanged folder equal.
        foreach (string file in Directory.GetFiles(folder).Order(StringComparer.Ordinal))
            lines.Add(Path.GetFileName(file) + " " + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(file))));
        return string.Join("\n", lines);
    }

    private static int Count(string text, string part)
    {
        int n = 0;
        // The search resumes one character after each hit, so overlapping hits count: "aa" in
        // "aaa" is found at 0 and 1, giving 2.
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + 1, StringComparison.Ordinal)) n++;
        return n;
    }
}
