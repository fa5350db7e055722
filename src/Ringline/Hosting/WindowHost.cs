using System.Diagnostics;
using Raylib_cs;
using Ringline.Rendering;
using static Raylib_cs.Raylib;

namespace Ringline.Hosting;

/// <summary>
/// Runs the game in a resizable window: measure the frame, tick the scene, draw it. Esc leaves, F11 toggles
/// full screen. No multisampling: with software GL it doubles the frame time.
/// </summary>
internal static class WindowHost
{
    public const int Width = 1280;
    public const int Height = 720;
    public const string Title = "Ringline";

    // Frames of the first seconds of a scene (first draws, shader and code compilation) are not watched for hitches.
    private const double WindowSettleSeconds = 3.0;

    // A stall (loading, a dragged window) counts as one long frame at most this long.
    private const float MaxFrameSeconds = 0.1f;

    public static int Run(GameSession session, TextWriter output)
    {
        var log = session.Log;
        var flags = ConfigFlags.ResizableWindow;
        // Benchmarks measure the frame itself, so they never wait for the display.
        if (!session.Options.Bench) flags |= ConfigFlags.VSyncHint;
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(flags);
        var options = session.Options;
        InitWindow(options.WindowWidth > 0 ? options.WindowWidth : Width, options.WindowHeight > 0 ? options.WindowHeight : Height, Title);
        SetExitKey(KeyboardKey.Null);
        SetTargetFPS(0);

        int exitCode = ExitCodes.Done;
        RaylibRenderer? renderer = null;
        try
        {
            renderer = new RaylibRenderer(Path.Combine(AppContext.BaseDirectory, "assets"), log);
            session.OpenAudio(deviceAllowed: true);
            session.Start(GetScreenWidth(), GetScreenHeight());
            var runtime = session.Runtime;
            double msPerTick = 1000.0 / Stopwatch.Frequency;
            bool captured = false;
            int sceneLoads = 0; // the first scene, built before the first frame, is seen in that frame
            session.Stats.SettleSeconds = WindowSettleSeconds;
            long frameStart = Stopwatch.GetTimestamp();
            while (!WindowShouldClose() && !session.StopRequested)
            {
                long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                if (IsKeyPressed(KeyboardKey.Escape)) break;
                if (IsKeyPressed(KeyboardKey.F11)) ToggleBorderlessWindowed();

                float dt = Math.Clamp(GetFrameTime(), 0f, MaxFrameSeconds);
                runtime.Screen.Width = GetScreenWidth();
                runtime.Screen.Height = GetScreenHeight();
                long tickStart = Stopwatch.GetTimestamp();
                session.BeforeFrame();
                runtime.Tick(dt);
                session.AfterFrame();
                bool last = session.TimeIsUp;

                long submitStart = Stopwatch.GetTimestamp();
                BeginDrawing();
                renderer.Draw(runtime);
                if (last && session.Options.Screenshot is string path)
                {
                    captured = true;
                    if (!SaveScreenshot(path, log)) exitCode = ExitCodes.Failed;
                }
                long presentStart = Stopwatch.GetTimestamp();
                EndDrawing();

                long now = Stopwatch.GetTimestamp();
                long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
                if (runtime.SceneLoads != sceneLoads)
                {
                    sceneLoads = runtime.SceneLoads;
                    session.Stats.SceneLoaded(runtime.CurrentSceneIndex, runtime.LastSceneLoadMilliseconds, runtime.LastSceneLoadAllocatedBytes);
                }
                // The screenshot's read-back is not part of a game frame, so that frame is left out.
                if (!captured)
                {
                    session.Stats.Record((now - frameStart) * msPerTick, allocated);
                    session.Stats.RecordSplit((submitStart - tickStart) * msPerTick, (presentStart - submitStart) * msPerTick,
                        (now - presentStart) * msPerTick, renderer.DrawCalls, renderer.Triangles);
                }
                frameStart = now;
                session.Fingerprint.AfterFrame(runtime);
                session.MarkFirstFrame();
                if (last) break;
            }

            if (session.Options.Screenshot is string shot && !captured)
            {
                // Left early (Esc, closed window): draw the scene as it stands once more and keep that.
                BeginDrawing();
                renderer.Draw(runtime);
                if (!SaveScreenshot(shot, log)) exitCode = ExitCodes.Failed;
                EndDrawing();
            }
        }
        finally
        {
            session.CloseAudio();
            renderer?.Dispose();
            CloseWindow();
        }
        if (session.Options.Bench)
        {
            var report = session.BuildReport("window");
            report.Set("drawn_meshes", renderer?.DrawnMeshes ?? 0);
            report.Set("render_scale", renderer?.RenderScale ?? 1f);
            report.Set("quality", renderer?.Quality.ToString().ToLowerInvariant());
            output.WriteLine(report.ToJson());
        }
        return exitCode;
    }

    /// <summary>Writes what has been drawn so far this frame to a PNG at an absolute path.</summary>
    private static bool SaveScreenshot(string path, Engine.Logging.Log log)
    {
        try
        {
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"cannot create the folder for the screenshot {path}: {e.Message}");
            return false;
        }
        // The frame is read back before it is shown, so it is exactly what the player sees; what is still
        // queued in raylib's batch (the interface) is drawn first.
        Rlgl.DrawRenderBatchActive();
        Image image = LoadImageFromScreen();
        bool ok = ExportImage(image, path);
        UnloadImage(image);
        if (ok) log.Info($"screenshot saved to {path}");
        else log.Error($"the screenshot could not be written to {path}");
        return ok;
    }
}
