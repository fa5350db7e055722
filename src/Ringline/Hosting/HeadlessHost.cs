using System.Diagnostics;

namespace Ringline.Hosting;

/// <summary>Runs the game without a window, frame after frame of exactly 1/60 s, as fast as the machine goes.</summary>
internal static class HeadlessHost
{
    public const float FrameSeconds = 1f / 60f;
    public const int Width = 1280;
    public const int Height = 720;

    /// <summary>Plays <paramref name="session"/>, whose sound is connected and whose first scene is built.</summary>
    public static int Run(GameSession session, TextWriter output)
    {
        var runtime = session.Runtime;
        long ticksPerMs = Stopwatch.Frequency / 1000;
        int sceneLoads = 0; // the first scene, built before the first frame, is seen in that frame
        while (!session.StopRequested && !runtime.QuitRequested)
        {
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            long started = Stopwatch.GetTimestamp();
            session.BeforeFrame();
            runtime.Tick(FrameSeconds);
            session.AfterFrame();
            long ended = Stopwatch.GetTimestamp();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            session.SampleMemory();
            if (runtime.SceneLoads != sceneLoads)
            {
                sceneLoads = runtime.SceneLoads;
                session.Stats.SceneLoaded(runtime.CurrentSceneIndex, runtime.LastSceneLoadMilliseconds, runtime.LastSceneLoadAllocatedBytes,
                    runtime.LastSceneLoadCollections);
            }
            session.Stats.Record((ended - started) / (double)ticksPerMs, allocated, FrameSeconds);
            session.Fingerprint.AfterFrame(runtime);
            if (session.FirstFrameMilliseconds == null)
            {
                session.MarkFirstFrame();
                // A benchmark runs minutes of play per second of the clock on the wall: it lets the start-up's compile
                // pass finish first, as it does within the first second of a windowed game, so that the frames of the
                // first fight are not the compiler's.
                if (session.Options.Bench) CodeWarmUp.WaitForCompiling(TimeSpan.FromSeconds(30));
            }
            if (session.TimeIsUp) break;
        }
        if (session.Options.Bench) output.WriteLine(session.BuildReport("headless").ToJson());
        return ExitCodes.Done;
    }
}
