/*
 * Starts a second process that writes to a store, kills it without warning, and then opens the
 * same database here to see what survived. The child gets the folder through an environment
 * variable and says "ready" on its output, which is the signal to begin the wait before the kill.
 * The values found are compared with StoreKillProbe.Written, which both sides can read because the
 * child runs this same assembly.
 */
using System.Diagnostics;
using Ringline.Engine.Logging;
using Ringline.Engine.Storage;

namespace Ringline.Engine.Tests.Storage;

/// <summary>A game process killed outright keeps the progress it had written.</summary>
public sealed class KilledProcessTests : IDisposable
{
    private readonly TempFolder _folder = new();

    [Fact]
    public async Task KilledWriterLosesNoWriteAndLeavesADatabaseThatOpensCleanly()
    {
        using (var child = StartProbe())
        {
            try
            {
                // The line is null if the child ends without a word, and the time limit keeps a
                // silent child from hanging the test.
                string? ready = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
                if (ready != "ready")
                {
                    // The child must be dead before its error output is read to the end, since
                    // that read waits until the stream closes.
                    child.Kill();
                    await child.WaitForExitAsync();
                    Assert.Fail($"the probe said \"{ready}\": {child.StandardError.ReadToEnd()}");
                }
                // Writes that returned this long before the kill must all be in the file.
                await Task.Delay(250);
                child.Kill();
                await child.WaitForExitAsync();
                Assert.Equal(137, child.ExitCode); // 128 + SIGKILL: it was killed, not shut down
            }
            finally
            {
                // Reached with a live child when the wait timed out or something threw, so that no
                // process outlives the test.
                if (!child.HasExited)
                {
                    child.Kill();
                    child.WaitForExit();
                }
            }
        }

        var log = Log.InMemory();
        using var store = Assert.IsType<SqliteKeyValueStore>(KeyValueStoreOpener.Open(_folder.Path, log));
        Assert.Empty(log.Lines); // nothing damaged, nothing moved aside
        var expected = new Dictionary<string, StoredValue>();
        // A key may be written more than once; the later entry overwrites the earlier, as in the
        // store.
        foreach (var entry in StoreKillProbe.Written) expected[entry.Key] = entry;
        foreach (var entry in expected.Values)
        {
            // The defaults are unlikely values, so a lost key shows up as a mismatch. Floats are
            // compared by their bits, which also tells -0 from 0.
            if (entry.Type == StoredType.Int)
                Assert.Equal(entry.IntValue, store.GetInt(entry.Key, int.MinValue + 1));
            else
                Assert.Equal(BitConverter.SingleToInt32Bits(entry.FloatValue), BitConverter.SingleToInt32Bits(store.GetFloat(entry.Key, 1234.5f)));
        }
        Assert.True(store.GetInt("churn", -1) > 0);
        Assert.Equal(expected.Count + 2, store.Entries().Count);
    }

    private Process StartProbe()
    {
        // Prefers the host named by the environment and otherwise looks for dotnet on the path.
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(typeof(StoreKillProbe).Assembly.Location);
        start.Environment[StoreKillProbe.FolderVariable] = _folder.Path;
        return Process.Start(start) ?? throw new InvalidOperationException("cannot start " + dotnet);
    }

    public void Dispose() => _folder.Dispose();
}
