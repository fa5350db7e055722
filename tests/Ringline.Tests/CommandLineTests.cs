/*
 * Checks the command line at two depths: what CommandLineParser makes of the arguments, and what
 * RinglineProgram.Run then returns and prints. Run is called inside the test process with
 * StringWriters in place of the console, so exit code, output and errors can be examined apart.
 * Tests that store something work in a TempFolder passed as --data-dir, and a chain of commands
 * shares state only through that folder. Exit code 0 stands for success, 2 for a refused or
 * unconfirmed command.
 */
using Ringline.CommandLine;
using Ringline.Hosting;

namespace Ringline.Tests;

/// <summary>
/// Classes in one xunit collection do not run in parallel with each other, which matters because
/// games played in this process share state that outlives a scene.
/// </summary>
[Collection(InProcessGame.Name)]
public class CommandLineTests
{
    /// <summary>
    /// Each row pairs arguments with the assertions on the options they give. The rows also pin
    /// defaults (no arguments means Play, scene 0, no seed) and precedence: -h after a valid
    /// --scene 1 still gives Help. A value may start with a dash: "-42" is read as the seed.
    /// </summary>
    public static TheoryData<string[], Action<ProgramOptions>> GoodCommandLines => new()
    {
        { [], o => { Assert.Equal(ProgramCommand.Play, o.Command); Assert.Equal(0, o.Scene); Assert.Null(o.Seed); Assert.Null(o.QuitAfter); Assert.False(o.Headless); } },
        { ["--scene", "3", "--seed", "-42"], o => { Assert.Equal(3, o.Scene); Assert.Equal(-42, o.Seed); } },
        { ["--scene=2", "--quit-after=1.5"], o => { Assert.Equal(2, o.Scene); Assert.Equal(1.5, o.QuitAfter); } },
        { ["--headless", "--bench", "--autoplay", "--quit-after", "2"], o => { Assert.True(o.Headless); Assert.True(o.Bench); Assert.True(o.Autoplay); Assert.Equal(2.0, o.QuitAfter); } },
        { ["--screenshot", "shots/last.png"], o => Assert.Equal(Path.GetFullPath("shots/last.png"), o.Screenshot) },
        { ["--data-dir", "/tmp/rl"], o => Assert.Equal("/tmp/rl", o.DataDir) },
        { ["progress", "show", "--data-dir", "/tmp/rl"], o => { Assert.Equal(ProgramCommand.ProgressShow, o.Command); Assert.Equal("/tmp/rl", o.DataDir); } },
        { ["progress", "reset", "--yes"], o => { Assert.Equal(ProgramCommand.ProgressReset, o.Command); Assert.True(o.Confirmed); } },
        { ["progress", "reset"], o => { Assert.Equal(ProgramCommand.ProgressReset, o.Command); Assert.False(o.Confirmed); } },
        { ["analytics", "show"], o => Assert.Equal(ProgramCommand.AnalyticsShow, o.Command) },
        { ["analytics", "clear", "--yes"], o => { Assert.Equal(ProgramCommand.AnalyticsClear, o.Command); Assert.True(o.Confirmed); } },
        { ["--scene", "1", "-h"], o => Assert.Equal(ProgramCommand.Help, o.Command) },
        { ["--headless", "--verbose"], o => { Assert.True(o.Verbose); Assert.Equal(ProgramCommand.Play, o.Command); } },
        { ["--headless"], o => Assert.False(o.Verbose) },
        { ["--version"], o => Assert.Equal(ProgramCommand.Version, o.Command) },
    };

    [Theory]
    [MemberData(nameof(GoodCommandLines))]
    public void Good_command_lines_set_their_options(string[] args, Action<ProgramOptions> check)
    {
        var result = CommandLineParser.Parse(args);
        Assert.True(result.Succeeded, result.Error);
        // Options is only read once success is asserted; a failed parse has already stopped the
        // test with the parser's own error as its message.
        check(result.Options!);
    }

    /// <summary>
    /// Each row holds a fragment of the message, not its full text, so wording around it may
    /// change. "--scene --headless" must count as a missing value, whereas "--scene -1" is a value
    /// that is out of range.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--fullscreen" }, "unknown option '--fullscreen'")]
    [InlineData(new[] { "--scene" }, "--scene needs a value")]
    [InlineData(new[] { "--scene", "--headless" }, "--scene needs a value")]
    [InlineData(new[] { "--scene", "-1" }, "build index")]
    [InlineData(new[] { "--scene", "two" }, "'two'")]
    [InlineData(new[] { "--seed", "1.5" }, "--seed needs a whole number")]
    [InlineData(new[] { "--quit-after", "0" }, "above 0")]
    [InlineData(new[] { "--quit-after", "soon" }, "'soon'")]
    [InlineData(new[] { "--headless=yes" }, "takes no value")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "needs a window")]
    [InlineData(new[] { "--yes" }, "--yes only confirms")]
    [InlineData(new[] { "progress", "show", "--yes" }, "--yes does not go with 'progress show'")]
    [InlineData(new[] { "progress", "show", "--scene", "1" }, "--scene does not go with")]
    [InlineData(new[] { "progress" }, "unknown command 'progress'")]
    [InlineData(new[] { "play" }, "unknown command 'play'")]
    public void Bad_command_lines_are_refused_with_usage_and_exit_code_2(string[] args, string expected)
    {
        var parsed = CommandLineParser.Parse(args);
        Assert.False(parsed.Succeeded);
        Assert.Contains(expected, parsed.Error);

        var output = new StringWriter();
        var errors = new StringWriter();
        // The same arguments go through the whole program, to show that the parser's message
        // reaches the user along with the usage.
        int code = RinglineProgram.Run(args, output, errors, _ => null);
        Assert.Equal(2, code);
        Assert.Contains(expected, errors.ToString());
        Assert.Contains("usage: ringline", errors.ToString());
        // A refusal leaves standard output empty, so whatever reads the program's output is not
        // handed an error as a result.
        Assert.Equal("", output.ToString());
    }

    [Fact]
    public void Version_prints_the_informational_version_which_the_log_names_first()
    {
        var output = new StringWriter();
        Assert.Equal(0, RinglineProgram.Run(["--version"], output, new StringWriter(), _ => null));
        // The expected version is read from the assembly, so the test needs no edit when the
        // version changes. Single throws unless there is exactly one such attribute.
        string version = typeof(RinglineProgram).Assembly
            .GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .Cast<System.Reflection.AssemblyInformationalVersionAttribute>().Single().InformationalVersion;
        Assert.Equal($"ringline {version}", output.ToString().Trim());

        using var data = new TempFolder();
        // A tenth of a second of headless play is enough here, as only the first line of the log
        // is examined.
        Assert.Equal(0, RinglineProgram.Run(["--headless", "--quit-after", "0.1", "--data-dir", data.Path], new StringWriter(), new StringWriter(), _ => null));
        string first = File.ReadLines(data.File("ringline.log")).First();
        Assert.Contains($"ringline {version} starting: ", first);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_games_diagnostic_lines_reach_the_log_only_with_verbose(bool verbose)
    {
        using var data = new TempFolder();
        string[] args = ["--headless", "--autoplay", "--scene", "1", "--quit-after", "20", "--data-dir", data.Path];
        // The two cases differ only in the appended --verbose, so a difference in the log comes
        // from that switch.
        Assert.Equal(0, RinglineProgram.Run(verbose ? [.. args, "--verbose"] : args, new StringWriter(), new StringWriter(), _ => null));
        string log = File.ReadAllText(data.File("ringline.log"));
        // Expected in both cases: it shows that the log was written, so missing diagnostics cannot
        // be explained by an empty file.
        Assert.Contains("scene 1", log);
        // (The walk's lines: the analytics controllers outlive scenes, so another run in this process may own them.)
        foreach (string diagnostic in new[] { "CheckingDire", "Setttinh" })
            Assert.Equal(verbose, log.Contains(diagnostic, StringComparison.Ordinal));
    }

    [Fact]
    public void Help_prints_the_usage_with_every_option_and_exits_0()
    {
        var output = new StringWriter();
        Assert.Equal(0, RinglineProgram.Run(["--help"], output, new StringWriter(), _ => null));
        string text = output.ToString();
        // The list is kept by hand: a new option is only checked here once its name is added.
        foreach (var option in new[] { "--data-dir", "--scene", "--seed", "--quit-after", "--screenshot", "--headless", "--bench", "--autoplay", "--verbose", "--version", "progress reset --yes", "analytics clear --yes" })
            Assert.Contains(option, text);
    }

    [Fact]
    public void A_scene_the_game_does_not_have_is_refused_before_anything_starts()
    {
        using var data = new TempFolder();
        var errors = new StringWriter();
        // Headless, so that a missing display cannot be what causes exit code 2.
        int code = RinglineProgram.Run(["--headless", "--scene", "77", "--data-dir", data.Path], new StringWriter(), errors, _ => null);
        Assert.Equal(2, code);
        Assert.Contains("no scene with build index 77", errors.ToString());
    }

    [Fact]
    public void Without_a_display_a_window_run_names_xvfb_run_and_headless_and_exits_2()
    {
        var errors = new StringWriter();
        // No --headless is given and the function passed last returns null whatever it is asked,
        // so the program finds no display to open a window on.
        int code = RinglineProgram.Run(["--quit-after", "1"], new StringWriter(), errors, _ => null);
        Assert.Equal(2, code);
        Assert.Contains("xvfb-run", errors.ToString());
        Assert.Contains("--headless", errors.ToString());
        // The whole explanation must fit on one line, which rules out a usage text or stack trace
        // after it.
        Assert.Single(errors.ToString().Trim().Split('\n'));
    }

    [Fact]
    public void Progress_commands_show_the_saved_keys_and_reset_deletes_them_only_when_confirmed()
    {
        // The steps depend on their order, since all use this folder: show nothing, store, show,
        // refuse a reset, show again, reset, show nothing. Each gets a new StringWriter, because a
        // writer keeps earlier text and an old "_onLevel" could satisfy a later check.
        using var data = new TempFolder();
        var output = new StringWriter();
        Assert.Equal(0, RinglineProgram.Run(["progress", "show", "--data-dir", data.Path], output, new StringWriter(), _ => null));
        Assert.Contains("no progress stored", output.ToString());

        // Values are written straight into the store, which is disposed at the end of the block,
        // before the next command opens the same folder.
        using (var log = Ringline.Engine.Logging.Log.InMemory())
        {
            var store = Ringline.Engine.Storage.KeyValueStoreOpener.Open(data.Path, log);
            // A store that lived only in memory would lose both values before the next command
            // looked for them.
            Assert.True(store.IsPersistent);
            store.SetInt("_onLevel", 4);
            store.SetFloat("ink", 7.25f);
            ((IDisposable)store).Dispose();
        }
        output = new StringWriter();
        Assert.Equal(0, RinglineProgram.Run(["progress", "show", "--data-dir", data.Path], output, new StringWriter(), _ => null));
        // The patterns accept any column padding. 7.25 is exact in binary, so it prints without
        // rounding digits.
        Assert.Matches(@"_onLevel\s+int\s+4", output.ToString());
        Assert.Matches(@"ink\s+float\s+7\.25", output.ToString());

        output = new StringWriter();
        // Without --yes the command returns 2 and names the confirming form on standard output,
        // not on the error writer.
        Assert.Equal(2, RinglineProgram.Run(["progress", "reset", "--data-dir", data.Path], output, new StringWriter(), _ => null));
        Assert.Contains("progress reset --yes", output.ToString());
        output = new StringWriter();
        RinglineProgram.Run(["progress", "show", "--data-dir", data.Path], output, new StringWriter(), _ => null);
        Assert.Contains("_onLevel", output.ToString()); // not confirmed: nothing deleted

        output = new StringWriter();
        Assert.Equal(0, RinglineProgram.Run(["progress", "reset", "--yes", "--data-dir", data.Path], output, new StringWriter(), _ => null));
        Assert.Contains("deleted", output.ToString());
        output = new StringWriter();
        RinglineProgram.Run(["progress", "show", "--data-dir", data.Path], output, new StringWriter(), _ => null);
        Assert.Contains("no progress stored", output.ToString());
    }

    [Fact]
    public void Analytics_commands_reach_the_outbox()
    {
        // Nothing has been queued in this new folder, so both commands must cope with an empty
        // outbox and still return 0.
        using var data = new TempFolder();
        var output = new StringWriter();
        Assert.Equal(0, RinglineProgram.Run(["analytics", "show", "--data-dir", data.Path], output, new StringWriter(), _ => null));
        Assert.Contains("outbox", output.ToString());
        output = new StringWriter();
        Assert.Equal(0, RinglineProgram.Run(["analytics", "clear", "--yes", "--data-dir", data.Path], output, new StringWriter(), _ => null));
        Assert.Contains("already empty", output.ToString());
    }

    [Fact]
    public void Progress_show_lists_every_key_with_its_type_and_value()
    {
        // Show takes any store, so the table's layout can be checked in memory without a folder or
        // the program around it.
        var store = new Ringline.Engine.Storage.MemoryKeyValueStore();
        store.SetInt("_onLevel", 3);
        store.SetFloat("ink", 12.5f);
        var output = new StringWriter();
        Assert.Equal(0, ProgressCommands.Show(store, output));
        // Trimming also removes the carriage return of Windows line ends, which would otherwise
        // defeat the $ anchors below.
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Four lines are the heading, one line left unchecked, and one per key; the indexes below
        // rely on that layout and on the key order.
        Assert.Equal(4, lines.Length);
        Assert.Matches(@"^key\s+type\s+value$", lines[0]);
        Assert.Matches(@"^_onLevel\s+int\s+3$", lines[2]);
        Assert.Matches(@"^ink\s+float\s+12\.5$", lines[3]);
    }
}
