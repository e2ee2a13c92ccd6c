using Raylib_cs;
using Velmora.Engine.Hosting;
using Velmora.Engine.Platform;
using Velmora.Engine.Timing;
using Velmora.Services;
using static Raylib_cs.Raylib;

namespace Velmora.Desktop;

/// <summary>The game in a resizable window: the engine loop on the real clock, drawn by raylib every frame.</summary>
public static class DesktopWindow
{
    public const int Width = 1280;
    public const int Height = 720;
    public const string Title = "Velmora";

    public static int Run(DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        // raylib crashes the process when no display answers, so ask first.
        if (!DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return 1;
        }
        SetTraceLogLevel(TraceLogLevel.Warning);
        // MSAA stays off: it roughly triples the cost of a frame on software rendering.
        SetConfigFlags(ConfigFlags.ResizableWindow);
        InitWindow(Width, Height, Title);
        if (!IsWindowReady())
        {
            Console.Error.WriteLine("The window could not be opened (see raylib's messages above).");
            return 1;
        }
        try
        {
            // Escape belongs to the game (pause, back), not to raylib's quit shortcut.
            SetExitKey(KeyboardKey.Null);
            return RunLoop(options);
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        finally
        {
            CloseWindow();
        }
    }

    private static int RunLoop(DesktopOptions options)
    {
        using var renderer = new SceneRenderer(LitShaders.Load());
        using var ui = UIRenderer.Load();
        // Disposing the session tells the game it is quitting, whichever way the loop ends.
        using var session = DesktopSession.Open(new RealClock(), new RaylibInput(), options.Seed, new ProcessUrlLauncher());
        if (session.Host is not { } host)
        {
            return ShowFailure(options, session, new ErrorScreen(ui.Fonts, ui.Measurer), firstFrame: 1);
        }
        // Without a device the backend stays silent; the host disposes it, closing the device, at exit.
        var audio = new RaylibAudioBackend(host.Time, host.Logger);
        host.UseAudio(audio);
        Application application = host.Application;
        application.SetScreenSize(GetScreenWidth(), GetScreenHeight());
        application.GraphicsDevice = GraphicsDeviceQuery.Read();
        ui.Attach(host);
        PlaySummary summary = GamePlay.InstallSummary(host, options.Autopilot, options.CrashEvery);
        var overlay = new Overlay(ui.Fonts);
        var pacing = new FramePacing(options.Uncapped);
        // The window's figures leave out at least its first second, the start-up's loading and first compiles.
        var stats = new FrameStats(FrameStats.WarmupFor(options.Frames), warmupSeconds: 1);
        FirstRun.WhenBegun(stats.RestartWarmup);
        var wall = new RealClock();
        var nativeHeap = new NativeHeap();
        double last = wall.Now;
        bool screenshotSaved = true;
        for (long frame = 1; ; frame++)
        {
            if (session.Failure is not null)
            {
                return ShowFailure(options, session, new ErrorScreen(ui.Fonts, ui.Measurer), frame);
            }
            bool closing = WindowShouldClose();
            if (IsWindowResized() && GetScreenWidth() > 0 && GetScreenHeight() > 0)
            {
                application.SetScreenSize(GetScreenWidth(), GetScreenHeight());
            }
            application.NotifyFocus(IsWindowFocused());
            application.NotifyPause(IsWindowMinimized());
            pacing.Apply(application);

            host.RunFrame();
            audio.Update();
            bool lastFrame = closing || application.QuitRequested || frame >= options.Frames;

            BeginDrawing();
            if (options.EmptyFrame)
            {
                ClearBackground(SceneRenderer.ToRaylib(host.Rendering.skyColor));
            }
            else
            {
                renderer.Draw(host);
                overlay.Draw(GetFPS());
                ui.Draw(host.UI.DrawList);
            }
            double screenshotSeconds = 0;
            if (lastFrame && options.ScreenshotPath is { } path)
            {
                // Reading the frame back and encoding the PNG is no part of a game frame; keep it out of the figures.
                stats.Finish();
                double before = wall.Now;
                screenshotSaved = SaveScreenshot(path);
                screenshotSeconds = wall.Now - before;
            }
            EndDrawing();
            nativeHeap.Tick(wall.Now);

            double now = wall.Now;
            stats.Record(now - last - screenshotSeconds);
            last = now;
            if (lastFrame)
            {
                break;
            }
        }
        stats.Finish();
        if (options.Autopilot)
        {
            Console.Out.WriteLine(summary.ToJson());
        }
        if (options.Stats)
        {
            Console.Out.WriteLine(stats.ToJson());
            Console.Error.WriteLine($"Static scenery was baked {renderer.SectorRebakes} times one culling sector at a time, and {renderer.WorldRebakes} times outside culling sectors.");
        }
        if (!screenshotSaved)
        {
            Console.Error.WriteLine($"The screenshot could not be written to {options.ScreenshotPath}.");
            return 1;
        }
        return 0;
    }

    /// <summary>
    /// The game stopped: from now on the window shows why, until it is closed or the run's frames are used up, and
    /// the run ends with exit code 1 and the reason on standard error too.
    /// </summary>
    private static int ShowFailure(DesktopOptions options, DesktopSession session, ErrorScreen screen, long firstFrame)
    {
        string reason = session.Failure!;
        Console.Error.WriteLine(session.FailureLine);
        // A still picture needs no more than a few frames a second.
        SetTargetFPS(30);
        bool screenshotSaved = true;
        for (long frame = firstFrame; ; frame++)
        {
            bool lastFrame = WindowShouldClose() || IsKeyPressed(KeyboardKey.Escape) || frame >= options.Frames;
            BeginDrawing();
            screen.Draw(reason, session.LogPath);
            if (lastFrame && options.ScreenshotPath is { } path)
            {
                screenshotSaved = SaveScreenshot(path);
            }
            EndDrawing();
            if (lastFrame)
            {
                break;
            }
        }
        if (!screenshotSaved)
        {
            Console.Error.WriteLine($"The screenshot could not be written to {options.ScreenshotPath}.");
        }
        return 1;
    }

    /// <summary>Reads the frame back before it is presented; call between drawing and EndDrawing. The options made the folder.</summary>
    private static bool SaveScreenshot(string path)
    {
        // Text and other 2D draws are still batched; flush them or the read-back misses them.
        Rlgl.DrawRenderBatchActive();
        Image image = LoadImageFromScreen();
        bool saved = ExportImage(image, path);
        UnloadImage(image);
        return saved;
    }
}
