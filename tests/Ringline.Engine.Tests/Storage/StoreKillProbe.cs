using System.Runtime.CompilerServices;
using Ringline.Engine.Logging;
using Ringline.Engine.Storage;

namespace Ringline.Engine.Tests.Storage;

/// <summary>
/// Lets this test assembly run as a child process that writes progress and then waits to be
/// killed: started with <see cref="FolderVariable"/> set, it writes <see cref="Written"/> to a store
/// in that folder, prints "ready" and keeps writing until it is killed (or a minute has passed).
/// </summary>
internal static class StoreKillProbe
{
    public const string FolderVariable = "RINGLINE_STORE_KILL_PROBE_DIR";

    /// <summary>What the probe writes before it says "ready", in order (later entries of a key win).</summary>
    public static readonly StoredValue[] Written = BuildWritten();

    // Runs before the (empty) entry point when the assembly is started as a program; in the test
    // runner the variable is not set and this returns at once.
#pragma warning disable CA2255 // a module initializer is the one hook a test assembly offers to run as a program
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RunWhenAsked()
    {
        string? folder = Environment.GetEnvironmentVariable(FolderVariable);
        if (string.IsNullOrEmpty(folder)) return;
        WriteUntilKilled(folder);
        Environment.Exit(3);
    }

    private static void WriteUntilKilled(string folder)
    {
        var store = KeyValueStoreOpener.Open(folder, Log.InMemory());
        foreach (var entry in Written)
        {
            if (entry.Type == StoredType.Int) store.SetInt(entry.Key, entry.IntValue);
            else store.SetFloat(entry.Key, entry.FloatValue);
        }
        Console.Out.WriteLine(store.IsPersistent ? "ready" : "not persistent");
        Console.Out.Flush();

        // Keep the writer busy so the kill lands in the middle of commits.
        long giveUp = Environment.TickCount64 + 60_000;
        for (int i = 0; Environment.TickCount64 < giveUp; i++)
        {
            store.SetInt("churn", i);
            store.SetFloat("churnInk", i * 0.3f);
            if (i % 32 == 0) Thread.Sleep(1);
        }
    }

    private static StoredValue[] BuildWritten()
    {
        var written = new List<StoredValue>
        {
            new("_onLevel", StoredType.Int, 5, 0f),
            new("_onLevel", StoredType.Int, 6, 0f),
            new("_Money", StoredType.Int, int.MaxValue, 0f),
            new("tapTut", StoredType.Int, 1, 0f),
            new("_inkTotalCapacity", StoredType.Float, 0, 900f),
            new("_totalInkPresent", StoredType.Float, 0, -0.3f),
            new("nan", StoredType.Float, 0, BitConverter.Int32BitsToSingle(0x7FC00123)),
            new("negativeInfinity", StoredType.Float, 0, float.NegativeInfinity),
            new("huge", StoredType.Float, 0, float.MaxValue),
        };
        for (int i = 0; i < 300; i++) written.Add(new StoredValue("key" + i, StoredType.Int, i * 7 - 1000, 0f));
        return written.ToArray();
    }
}
