using System.Diagnostics;
using Raylib_cs;
using Ringline.CommandLine;
using Ringline.Engine.Input;
using Ringline.Engine.Logging;
using Ringline.Engine.Storage;
using Ringline.Input;
using Ringline.Rendering;
using static Raylib_cs.Raylib;

namespace Ringline.Hosting;

/// <summary>
/// Runs the game in a resizable window: measure the frame, tick the scene, draw it. In a scene with a pause
/// menu, Esc and losing the window's focus pause the game (the menu's Quit ends the run); elsewhere Esc leaves.
/// F11 toggles full screen. Closing the window ends the run at once; the caller then writes every save.
/// The display settings (full screen, vsync, frame cap, frame-time readout) apply at start and when changed.
/// No multisampling: with software GL it doubles the frame time.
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

    // Side of the window's icon, in pixels.
    private const int IconSize = 64;

    /// <summary>
    /// Opens the window and its renderer while <paramref name="opening"/> makes the session on its own thread, then
    /// plays the session's first scene in it.
    /// </summary>
    public static int Run(SessionOpening opening, SettingsFile settings, ProgramOptions options, Log log, TextWriter output)
    {
        // Benchmarks measure the frame itself, so they never wait for the display.
        using var display = new DisplaySettings(settings, options.Bench);
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow | display.WindowFlags);
        // The first frame's tick reads no window, so it is done as soon as the scene is built, while the window opens.
        // Not for a full-screen start: that tick lays the scene out for the window's size as asked for.
        opening.TicksFirstFrame = !display.Fullscreen;
        // After the log level is set: the opening connects raylib's audio device, which sets it around its own start.
        opening.Start();
        // Work of the window's first moments that needs no window is done while it opens.
        string assets = Path.Combine(AppContext.BaseDirectory, "assets");
        TextPainter.StartRasterising(Path.Combine(assets, "fonts"));
        var icon = Task.Run(() => AppIcon.Draw(IconSize));
        // raylib is loaded by now (the calls above), so its symbol table can be read while the window opens.
        if (!options.Autoplay) MouseButtonHook.StartFinding();
        InitWindow(options.WindowWidth > 0 ? options.WindowWidth : Width, options.WindowHeight > 0 ? options.WindowHeight : Height, Title);
        StartupTimeline.Mark("window");
        SetExitKey(KeyboardKey.Null);
        SetIcon(icon.Result);
        display.Start();
        var readout = new FrameTimeReadout();

        int exitCode = ExitCodes.Done;
        RaylibRenderer? renderer = null;
        GameSession? session = null;
        try
        {
            renderer = new RaylibRenderer(assets, log);
            StartupTimeline.Mark("renderer");
            session = opening.Wait();
            var runtime = session.Runtime;
            // The player's own mouse and keys, or the bot's scripted touches (then the window's keys still leave).
            bool playerInput = runtime.Input.Source is RaylibInputSource;
            if (playerInput) MouseButtonHook.Install(log);
            double msPerTick = 1000.0 / Stopwatch.Frequency;
            bool captured = false;
            bool focused = IsWindowFocused();
            int sceneLoads = 0; // the first scene, built before the first frame, is seen in that frame
            session.Stats.SettleSeconds = WindowSettleSeconds;
            long frameStart = Stopwatch.GetTimestamp();
            while (!WindowShouldClose() && !session.StopRequested && !runtime.QuitRequested)
            {
                long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                // A player who switches away finds the game waiting (the bot plays on).
                bool nowFocused = IsWindowFocused();
                if (focused && !nowFocused && playerInput && runtime.PauseAvailable) runtime.Pause();
                focused = nowFocused;

                float dt = Math.Clamp(GetFrameTime(), 0f, MaxFrameSeconds);
                runtime.Screen.Width = GetScreenWidth();
                runtime.Screen.Height = GetScreenHeight();
                long tickStart = Stopwatch.GetTimestamp();
                if (session.FirstFrameMilliseconds != null || !session.FirstFrameTicked)
                {
                    session.BeforeFrame();
                    runtime.Tick(dt);
                    session.AfterFrame();
                    session.SampleMemory();
                    if (session.FirstFrameMilliseconds == null) StartupTimeline.Mark("first frame tick");
                }
                bool last = session.TimeIsUp;
                // Keys come from the frame's input, so a quick press is seen too.
                bool escape = playerInput ? runtime.Input.IsKeyPressed(GameKey.Escape) : IsKeyPressed(KeyboardKey.Escape);
                bool fullscreen = playerInput ? runtime.Input.IsKeyPressed(GameKey.F11) : IsKeyPressed(KeyboardKey.F11);
                if (escape && (!runtime.PauseAvailable || !playerInput)) break;
                if (fullscreen) display.ToggleFullscreen();

                long submitStart = Stopwatch.GetTimestamp();
                BeginDrawing();
                renderer.Draw(runtime);
                if (display.ShowFrameTime) readout.Draw();
                if (last && session.Options.Screenshot is string path)
                {
                    captured = true;
                    if (!SaveScreenshot(path, log)) exitCode = ExitCodes.Failed;
                }
                long presentStart = Stopwatch.GetTimestamp();
                if (session.FirstFrameMilliseconds == null) StartupTimeline.Mark("first frame submit");
                EndDrawing();
                if (session.FirstFrameMilliseconds == null) StartupTimeline.Mark("first frame present");

                long now = Stopwatch.GetTimestamp();
                long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
                if (runtime.SceneLoads != sceneLoads)
                {
                    sceneLoads = runtime.SceneLoads;
                    session.Stats.SceneLoaded(runtime.CurrentSceneIndex, runtime.LastSceneLoadMilliseconds, runtime.LastSceneLoadAllocatedBytes,
                        runtime.LastSceneLoadCollections);
                }
                // The screenshot's read-back is not part of a game frame, so that frame is left out.
                double frameMs = (now - frameStart) * msPerTick;
                if (!captured)
                {
                    session.Stats.Record(frameMs, allocated);
                    session.Stats.RecordSplit((submitStart - tickStart) * msPerTick, (presentStart - submitStart) * msPerTick,
                        (now - presentStart) * msPerTick, renderer.DrawCalls, renderer.Triangles);
                }
                readout.Record(frameMs);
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
            session?.CloseAudio();
            renderer?.Dispose();
            CloseWindow();
        }
        if (options.Bench && session != null)
        {
            var report = session.BuildReport("window");
            report.Set("drawn_meshes", renderer?.DrawnMeshes ?? 0);
            report.Set("render_scale", renderer?.RenderScale ?? 1f);
            report.Set("quality", renderer?.Quality.ToString().ToLowerInvariant());
            output.WriteLine(report.ToJson());
        }
        return exitCode;
    }

    /// <summary>The window's icon (task bar, window list), drawn by the game's own code.</summary>
    private static unsafe void SetIcon(byte[] rgba)
    {
        fixed (byte* pixels = rgba)
        {
            // The window system copies the pixels.
            SetWindowIcon(new Image { Data = pixels, Width = IconSize, Height = IconSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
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
