using System.Diagnostics;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Ringline.Engine.Analytics;
using Ringline.Engine.Logging;
using Ringline.Engine.Storage;
using Ringline.Tests.Shared;

namespace Ringline.Tests;

/// <summary>
/// The built program, run headless as a child process, uploading its level events to a real HTTP collector on
/// 127.0.0.1 that the test starts. The collector keeps every upload it receives; an event counts once however
/// often it arrives, by its id.
/// </summary>
public class AnalyticsEndToEndTests
{
    // Every wait is bounded, generously for a busy machine; none of them measures speed.
    private const int ProgramSeconds = 120;
    private const int CollectorSeconds = 30;

    [Fact]
    public void Autoplayed_levels_reach_the_collector_in_order_and_exactly_once_each_result_naming_the_level_just_played()
    {
        using var data = new TempFolder();
        // Enough ink that no round is lost by running dry; the tutorials were seen on an earlier visit.
        SeedProgress(data.Path, ink: 3000f);
        using var collector = new LoopbackCollector();

        // The bot plays the whole loop (fight, panels, practice, the next fight) until the game clock's 450 s are
        // up, enough for a level or two and a few seconds of real time.
        ProgramResult played;
        using (var run = new RunningProgram(data.Path, collector.Endpoint, "--headless", "--autoplay", "--scene", "1", "--seed", "7", "--quit-after", "450", "--bench"))
            played = run.WaitForExit(ProgramSeconds);
        Assert.True(played.ExitCode == 0, $"exit {played.ExitCode}: {played.Errors}");
        using var report = JsonDocument.Parse(played.Output.Trim());
        var winners = report.RootElement.GetProperty("round_winners").EnumerateArray().Select(w => w.GetString()!).ToList();
        int results = report.RootElement.GetProperty("levels_won").GetInt32() + report.RootElement.GetProperty("levels_lost").GetInt32();
        Assert.True(results >= 1, $"the bot did not finish a level within 450 s: {played.Output}");

        var (expected, level) = ExpectedEvents(winners, results, firstLevel: 1);
        Assert.Equal(level, StoredLevel(data.Path));
        // What the first run sent: delivered, or left in the outbox when the time limit stopped its uploader.
        var firstRun = collector.ArrivedOnce.Select(e => e.Sequence).Union(QueuedEvents(data.Path).Select(e => e.Sequence)).ToHashSet();

        // The fight of the stored level, left waiting at its start control: it sends its round start on its first
        // frame, after whatever the first run had no time to upload.
        using (var run = new RunningProgram(data.Path, collector.Endpoint, "--headless", "--scene", level.ToString()))
        {
            Assert.True(collector.WaitUntil(c => c.ArrivedOnce.Count == firstRun.Count + 2, CollectorSeconds),
                $"the collector has {string.Join(", ", Describe(collector.ArrivedOnce))}; expected {string.Join(", ", expected)} and the next fight's start");
            Assert.True(run.WaitForDelivered(collector.ArrivedOnce.Max(e => e.Sequence), CollectorSeconds), "the program never took the collector's answer for its last upload");
        }

        var events = collector.ArrivedOnce;
        var sentFirst = Describe(events.Where(e => firstRun.Contains(e.Sequence)));
        // The time limit may have come in the middle of a round: that round's start was sent as well.
        if (sentFirst.Count == expected.Count + 2) expected.AddRange(StartEvents(level));
        Assert.Equal(expected, sentFirst);
        Assert.Equal(StartEvents(level), Describe(events.Where(e => !firstRun.Contains(e.Sequence))));
        Assert.Single(events.Select(e => e.Source).Distinct()); // one outbox across both runs
        for (int i = 1; i < events.Count; i++) Assert.True(events[i].Sequence > events[i - 1].Sequence, "events arrived out of order");
        Assert.Empty(QueuedEvents(data.Path)); // delivered events are gone from the outbox
    }

    [Fact]
    public void Events_queued_by_a_program_killed_while_the_collector_was_down_are_delivered_by_the_next_run()
    {
        using var data = new TempFolder();
        SeedProgress(data.Path, ink: 100f);
        using var collector = new LoopbackCollector(start: false);

        // The fight of level 1, left at its start control: its round start is all it sends.
        using (var run = new RunningProgram(data.Path, collector.Endpoint, "--headless", "--scene", "1"))
        {
            Assert.True(run.WaitForLog("analytics upload of", CollectorSeconds), "the program never tried to upload");
            run.Kill();
        }
        var queued = QueuedEvents(data.Path);
        Assert.Equal(StartEvents(1), queued.Select(e => Describe(e.Client, e.Name, e.PayloadJson)));

        collector.Start();
        // The practice scene sends nothing of its own; the next run only delivers what the killed one left.
        using (var run = new RunningProgram(data.Path, collector.Endpoint, "--headless"))
        {
            Assert.True(collector.WaitUntil(c => c.ArrivedOnce.Count >= queued.Count, CollectorSeconds), "the events of the killed run never arrived");
            Assert.True(run.WaitForDelivered(queued[^1].Sequence, CollectorSeconds), "the program never took the collector's answer");
        }

        var events = collector.ArrivedOnce;
        Assert.Equal(StartEvents(1), Describe(events));
        Assert.Equal(queued.Select(e => e.Sequence), events.Select(e => e.Sequence));
        Assert.Empty(QueuedEvents(data.Path));
    }

    [Fact]
    public void A_program_killed_while_its_upload_waits_for_an_answer_sends_the_same_events_again_under_the_same_ids()
    {
        using var data = new TempFolder();
        SeedProgress(data.Path, ink: 100f);
        using var collector = new LoopbackCollector();
        collector.Hold();

        // The collector has the batch but the program never hears back: killed, it still holds the events.
        using (var run = new RunningProgram(data.Path, collector.Endpoint, "--headless", "--scene", "1"))
        {
            Assert.True(collector.WaitUntil(c => c.ArrivedOnce.Count >= 1, CollectorSeconds), "no upload reached the collector");
            run.Kill();
        }
        var firstTry = collector.Arrived;
        var stillQueued = QueuedEvents(data.Path);
        Assert.Equal(StartEvents(1), stillQueued.Select(e => Describe(e.Client, e.Name, e.PayloadJson)));
        collector.Release();

        using (var run = new RunningProgram(data.Path, collector.Endpoint, "--headless"))
        {
            Assert.True(collector.WaitUntil(c => c.Arrived.Count > firstTry.Count && c.ArrivedOnce.Count == 2, CollectorSeconds),
                "the next run did not send the events again");
            Assert.True(run.WaitForDelivered(stillQueued[^1].Sequence, CollectorSeconds), "the program never took the collector's answer");
        }

        // The re-sent events carry the ids of the first try, so the collector can tell them apart from new ones.
        var received = collector.Arrived;
        foreach (var e in firstTry) Assert.True(received.Count(r => r.Id == e.Id) >= 2, $"event {e.Id} was not sent again");
        Assert.Equal(StartEvents(1), Describe(collector.ArrivedOnce));
        Assert.Empty(QueuedEvents(data.Path));
    }

    // ----- what the game sends -----

    private static string[] StartEvents(int level) => [$"progression start Level{level}", $"attribution LevelStart LevelStart={level}"];

    private static string[] CompleteEvents(int level) => [$"progression complete Level{level}", $"attribution LevelComplete LevelComplete={level}"];

    /// <summary>
    /// The level events for the rounds the bot played, in order, and the level to play next: a start per round;
    /// when a fighter has two rounds, the level's result step sends a completion of the level just played (and
    /// the next level follows) or, for a loss, another start of the same level. A level whose result step the time
    /// limit cut off sent nothing more.
    /// </summary>
    private static (List<string> Events, int NextLevel) ExpectedEvents(List<string> roundWinners, int resultsShown, int firstLevel)
    {
        var events = new List<string>();
        int level = firstLevel, player = 0, opponent = 0, decided = 0;
        foreach (string winner in roundWinners)
        {
            events.AddRange(StartEvents(level));
            if (winner == "player") player++;
            else if (winner == "opponent") opponent++;
            else Assert.Fail($"a round without a winner: {string.Join(", ", roundWinners)}");
            if (player < 2 && opponent < 2) continue;
            if (++decided > resultsShown) break;
            if (player == 2)
            {
                events.AddRange(CompleteEvents(level));
                level++;
            }
            else
            {
                events.AddRange(StartEvents(level));
            }
            player = opponent = 0;
        }
        Assert.True(decided >= resultsShown, $"more level results than decided levels: {string.Join(", ", roundWinners)}");
        return (events, level);
    }

    private static List<string> Describe(IEnumerable<ReceivedEvent> events) => events.Select(e => Describe(e.Client, e.Name, e.PayloadJson)).ToList();

    /// <summary>"progression start Level3", "attribution LevelStart LevelStart=3" and the like.</summary>
    private static string Describe(string client, string name, string payloadJson)
    {
        using var payload = JsonDocument.Parse(payloadJson);
        var root = payload.RootElement;
        if (client == ProgressionClient.ClientName)
            return $"progression {root.GetProperty("status").GetString()} {root.GetProperty("progression").GetString()}";
        return $"{client} {name} {string.Join(",", root.EnumerateObject().Select(p => $"{p.Name}={p.Value.GetString()}"))}";
    }

    // ----- the data folder -----

    private static void SeedProgress(string dataFolder, float ink)
    {
        var store = KeyValueStoreOpener.Open(dataFolder, Log.InMemory());
        try
        {
            Assert.True(store is SqliteKeyValueStore, "the test's progress could not be stored on disk");
            store.SetFloat("_inkTotalCapacity", ink);
            store.SetFloat("_totalInkPresent", ink);
            store.SetInt("dragToMoveTut", 1);
            store.SetInt("dragToCollectTut", 1);
        }
        finally
        {
            (store as IDisposable)?.Dispose();
        }
    }

    private static int StoredLevel(string dataFolder)
    {
        var store = KeyValueStoreOpener.Open(dataFolder, Log.InMemory());
        try
        {
            return store.GetInt("_onLevel", 1);
        }
        finally
        {
            (store as IDisposable)?.Dispose();
        }
    }

    /// <summary>The events left in the outbox of a data folder whose program has ended.</summary>
    private static IReadOnlyList<OutboxEntry> QueuedEvents(string dataFolder)
    {
        using var outbox = AnalyticsOutbox.Open(dataFolder, Log.InMemory(), new AnalyticsOptions());
        return outbox.ReadEntries();
    }

    // ----- the program -----

    private sealed record ProgramResult(int ExitCode, string Output, string Errors);

    /// <summary>"dotnet ringline.dll ..." started in the background, pointed at the collector; killed when disposed if still running.</summary>
    private sealed class RunningProgram : IDisposable
    {
        private static readonly Regex Delivered = new(@"analytics: delivered \d+ events \(#\d+ to #(\d+)\)", RegexOptions.Compiled);

        private readonly Process _process;
        private readonly StringBuilder _output = new();
        private readonly StringBuilder _errors = new();
        private readonly string _logFile;
        private readonly long _logStart;

        public RunningProgram(string dataFolder, Uri endpoint, params string[] args)
        {
            Assert.True(File.Exists(ProgramProcess.ProgramPath), $"the program was not built next to the tests: {ProgramProcess.ProgramPath}");
            // The log file is appended to by every run; this run's lines start where the file ends now.
            _logFile = Path.Combine(dataFolder, "ringline.log");
            _logStart = File.Exists(_logFile) ? new FileInfo(_logFile).Length : 0;
            var start = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                WorkingDirectory = AppContext.BaseDirectory,
            };
            start.ArgumentList.Add(ProgramProcess.ProgramPath);
            foreach (var a in args) start.ArgumentList.Add(a);
            start.ArgumentList.Add("--data-dir");
            start.ArgumentList.Add(dataFolder);
            start.Environment[AnalyticsOptions.EndpointSetting] = endpoint.ToString();
            start.Environment.Remove(AnalyticsOptions.TokenSetting);
            start.Environment.Remove("RINGLINE_DATA_DIR");
            // No debugger pipes or diagnostics socket: a killed process would leave them behind in the temp folder.
            start.Environment["DOTNET_EnableDiagnostics"] = "0";
            _process = new Process { StartInfo = start };
            _process.OutputDataReceived += (_, e) => Append(_output, e.Data);
            _process.ErrorDataReceived += (_, e) => Append(_errors, e.Data);
            _process.Start();
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        private static void Append(StringBuilder into, string? line)
        {
            if (line == null) return;
            lock (into) into.AppendLine(line);
        }

        public ProgramResult WaitForExit(int seconds)
        {
            if (!_process.WaitForExit(seconds * 1000))
            {
                Kill();
                Assert.Fail($"ringline did not finish within {seconds} s; errors so far: {Text(_errors)}");
            }
            _process.WaitForExit(); // the last lines of output
            return new ProgramResult(_process.ExitCode, Text(_output), Text(_errors));
        }

        private static string Text(StringBuilder b)
        {
            lock (b) return b.ToString();
        }

        /// <summary>This run's part of the log file (written by the program's log thread, flushed when it is idle).</summary>
        private string LogSinceStart()
        {
            if (!File.Exists(_logFile)) return "";
            using var stream = new FileStream(_logFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (stream.Length <= _logStart) return "";
            stream.Seek(_logStart, SeekOrigin.Begin);
            using var reader = new StreamReader(stream, Encoding.UTF8);
            return reader.ReadToEnd();
        }

        public bool WaitForLog(string text, int seconds) => Poll(() => LogSinceStart().Contains(text, StringComparison.Ordinal), seconds);

        /// <summary>Waits until the program logs that the collector took the events up to <paramref name="sequence"/> (and the outbox let them go).</summary>
        public bool WaitForDelivered(long sequence, int seconds) => Poll(() =>
        {
            foreach (Match m in Delivered.Matches(LogSinceStart()))
                if (long.Parse(m.Groups[1].Value) >= sequence) return true;
            return false;
        }, seconds);

        private bool Poll(Func<bool> condition, int seconds)
        {
            var deadline = DateTime.UtcNow.AddSeconds(seconds);
            while (DateTime.UtcNow < deadline)
            {
                if (condition()) return true;
                if (_process.HasExited) return condition();
                Thread.Sleep(20);
            }
            return condition();
        }

        /// <summary>Ends the program at once, as a crash or the system would: no clean-up runs in it.</summary>
        public void Kill()
        {
            if (_process.HasExited) return;
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(10_000);
        }

        public void Dispose()
        {
            Kill();
            _process.Dispose();
        }
    }
}
