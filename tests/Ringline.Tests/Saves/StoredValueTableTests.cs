using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using Ringline.Engine.Storage;
using Ringline.Game;

namespace Ringline.Tests.Saves;

/// <summary>
/// Every one of the thirteen saved keys with every absurd value a hand-edited or damaged file can hold, written with
/// plain SQL, each followed by the bot playing the practice and the first fight in the built program.
/// </summary>
[Collection(WholeMachine.Name)]
public class StoredValueTableTests
{
    private static readonly string[] Values = ["absent", "0", "-1", "int max", "int min", "NaN", "+inf", "-inf", "wrong type"];

    // Long enough for the practice visit and the first round of the fight that follows it (at level 1, or at the
    // highest level the fights scale to, whose round runs a little longer).
    private static string GameSeconds(string key) => key == "_onLevel" ? "45" : "38";

    [Fact]
    public void Every_key_with_every_absurd_value_still_plays_without_wrapping_or_losing_a_round()
    {
        using var root = new TempFolder();
        var cases = new List<(string Key, string Value)> { ("", "unmodified") };
        foreach (var (key, _, _) in RawProgressFile.MidGame)
            foreach (string value in Values) cases.Add((key, value));

        // The runs are separate programs (the game keeps one scene per process), side by side on every core.
        var results = new ConcurrentDictionary<(string, string), (ProgramProcess.Result Run, string Folder)>();
        var queue = new ConcurrentQueue<(string Key, string Value)>(cases);
        var workers = new List<Thread>();
        for (int w = 0; w < Environment.ProcessorCount; w++)
        {
            var worker = new Thread(() =>
            {
                while (queue.TryDequeue(out var c))
                {
                    string folder = Path.Combine(root.Path, (c.Key + "-" + c.Value).Replace(' ', '_'));
                    WriteCase(folder, c.Key, c.Value);
                    var run = ProgramProcess.Run(["--headless", "--autoplay", "--seed", "7", "--quit-after", GameSeconds(c.Key), "--bench", "--data-dir", folder]);
                    results[c] = (run, folder);
                }
            });
            worker.Start();
            workers.Add(worker);
        }
        foreach (var worker in workers) worker.Join();

        var baseline = Report(results[("", "unmodified")].Run);
        var baselineWinners = Winners(baseline);
        Assert.NotEmpty(baselineWinners);
        var failures = new List<string>();
        foreach (var c in cases)
        {
            var (run, folder) = results[c];
            string name = c.Key == "" ? "the unmodified save" : $"\"{c.Key}\" = {c.Value}";
            if (run.ExitCode != 0)
            {
                failures.Add($"{name}: exit {run.ExitCode}: {run.Errors}");
                continue;
            }
            using var report = Report(run);
            var json = report.RootElement;
            if (json.GetProperty("exceptions").GetInt32() != 0) failures.Add($"{name}: {json.GetProperty("exceptions")} exceptions");
            if (json.GetProperty("log_errors").GetInt64() != 0) failures.Add($"{name}: {json.GetProperty("log_errors")} error lines: {run.Errors}");
            var winners = Winners(report);
            if (winners.Count == 0) failures.Add($"{name}: no round ended in {GameSeconds(c.Key)} s");
            for (int i = 0; i < Math.Min(winners.Count, baselineWinners.Count); i++)
                if (baselineWinners[i] == "player" && winners[i] != "player") failures.Add($"{name}: round {i + 1} went to {winners[i]}");

            // What the run left in the store is what play can write: nothing wrapped, nothing absurd.
            var stored = KeyValueStoreOpener.Inspect(folder);
            if (stored.BadRows.Count > 0) failures.Add($"{name}: bad rows left: {stored.BadRows[0].Description}");
            foreach (var fix in ProgressRepair.Find(stored.Entries)) failures.Add($"{name}: left {fix.Describe()}");
            foreach (var e in stored.Entries)
            {
                if (e.Type == StoredType.Int && e.IntValue < 0) failures.Add($"{name}: \"{e.Key}\" ended at {e.IntValue}");
                if (e.Type == StoredType.Float && !float.IsFinite(e.FloatValue)) failures.Add($"{name}: \"{e.Key}\" ended at {e.FloatValue}");
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    private static void WriteCase(string folder, string key, string value)
    {
        RawProgressFile.Write(folder, RawProgressFile.MidGame);
        if (key == "") return;
        bool isInt = Array.Find(RawProgressFile.MidGame, r => r.Key == key).Type == "int";
        string where = $"WHERE key = '{key}'";
        string sql = value switch
        {
            "absent" => $"DELETE FROM progress {where}",
            "wrong type" => isInt
                ? $"UPDATE progress SET type = 'float', int_value = NULL, float_bits = {Bits(3f)} {where}"
                : $"UPDATE progress SET type = 'int', int_value = 3, float_bits = NULL {where}",
            // An int key gets the not-a-number and infinities as a REAL in its integer cell; a float key gets their bits.
            "NaN" => isInt ? $"UPDATE progress SET int_value = NULL {where}" : $"UPDATE progress SET float_bits = {Bits(float.NaN)} {where}",
            "+inf" => isInt ? $"UPDATE progress SET int_value = 9e999 {where}" : $"UPDATE progress SET float_bits = {Bits(float.PositiveInfinity)} {where}",
            "-inf" => isInt ? $"UPDATE progress SET int_value = -9e999 {where}" : $"UPDATE progress SET float_bits = {Bits(float.NegativeInfinity)} {where}",
            _ => isInt
                ? $"UPDATE progress SET int_value = {Number(value)} {where}"
                : $"UPDATE progress SET float_bits = {Bits((float)Number(value))} {where}",
        };
        RawProgressFile.Execute(folder, sql);
    }

    private static long Number(string value) => value switch
    {
        "0" => 0,
        "-1" => -1,
        "int max" => int.MaxValue,
        _ => int.MinValue,
    };

    private static string Bits(float f) => BitConverter.SingleToInt32Bits(f).ToString(CultureInfo.InvariantCulture);

    private static JsonDocument Report(ProgramProcess.Result run) =>
        JsonDocument.Parse(run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)[^1]);

    private static List<string> Winners(JsonDocument report)
    {
        var list = new List<string>();
        foreach (var w in report.RootElement.GetProperty("round_winners").EnumerateArray()) list.Add(w.GetString()!);
        return list;
    }
}
