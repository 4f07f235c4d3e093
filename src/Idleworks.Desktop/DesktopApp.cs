using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Idleworks.Desktop;

/// <summary>
/// The desktop host: opens the window and runs the engine's main loop (<see cref="HeadlessHost.Step(float)"/>, the same
/// frames tests run) at the window's pace, with the window as its input source; after each frame it draws the scene and
/// the canvas. Focus loss, minimising and closing become the application's pause, focus and quit events. A scene that
/// fails to build is shown in the window, and a scripted run (--frames) then exits with 1, as it does when its
/// screenshot cannot be written.
/// </summary>
internal static class DesktopApp
{
    public static int Start(string[] args)
    {
        if (args.Length == 2 && args[0] == "--check-image") return ImageCheck.Run(args[1]);
        var options = DesktopOptions.Parse(args, out var error);
        if (options == null)
        {
            if (!string.IsNullOrEmpty(error)) Console.Error.WriteLine(error);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return string.IsNullOrEmpty(error) ? 0 : 2;
        }

        if (options.Headless) return HeadlessRun.Start(options);
        DebugDrawer.Visible = options.DebugView;
        using var session = GameSession.Start(options);
        if (session == null) return 1;
        return Run(options, session);
    }

    static int Run(DesktopOptions options, GameSession session)
    {
        var host = session.Host;
        var runtime = session.Runtime;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The window opens hidden at a small size so that the asked size can be fitted to the screen first: a window
        // larger than the screen is refused by the display server.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(320, 240, "Idleworks");
        if (!Raylib.IsWindowReady())
        {
            Log.Error("the window could not be opened");
            return 1;
        }
        var (width, height) = FitToScreen(options.Width, options.Height);
        Raylib.SetWindowSize(width, height);
        // The small first window was centred for its own size; centre the real one, or it hangs off a small screen.
        CentreOnScreen(width, height);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        bool smoothEdges = WindowAntiAliasing.NeedsPostSmoothing(out var antiAliasing);
        Log.Info(antiAliasing);
        var input = new DesktopInput(runtime);
        host.InputSource = input;
        int exitCode = 0;
        // Escape belongs to the game (back / close dialogs), not to the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        int targetFps = -1;
        bool vsync = true;
        DesktopAudio.Init();

        bool focused = true, minimized = false, paused = false;
        int frame = 0;
        var frameTimer = new FrameTimeMeter();
        var watch = new Stopwatch();
        var frameWatch = Stopwatch.StartNew();
        try
        {
            while (!Raylib.WindowShouldClose())
            {
                bool nowFocused = Raylib.IsWindowFocused();
                bool nowMinimized = Raylib.IsWindowMinimized();
                if (nowFocused != focused)
                {
                    focused = nowFocused;
                    if (!focused) input.ReleaseAll(runtime.Input);
                    runtime.SendAppFocus(focused);
                }
                bool shouldPause = !focused || nowMinimized;
                // With a scripted run (--frames) the game must keep going even when the test window has no focus.
                if (options.Frames > 0) shouldPause = false;
                if (shouldPause != paused)
                {
                    paused = shouldPause;
                    runtime.SendAppPause(paused);
                }
                minimized = nowMinimized;

                // The game may change its target frame rate and vertical sync at run time (the level's round sets
                // them); the window follows, 60 when unset.
                bool wantVSync = EngineTime.VSyncCount > 0;
                if (wantVSync != vsync)
                {
                    vsync = wantVSync;
                    if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
                    else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
                    targetFps = -1;
                }
                int wantFps = PacingFrameRate(EngineTime.TargetFrameRate > 0 ? EngineTime.TargetFrameRate : 60, vsync);
                if (wantFps != targetFps) Raylib.SetTargetFPS(targetFps = wantFps);

                // The whole frame, from this step to the picture handed to the window (pacing waits included).
                double frameMs = frameWatch.Elapsed.TotalMilliseconds;
                frameWatch.Restart();
                watch.Restart();
                float delta = options.Frames > 0 ? 1f / 60f : MathF.Min(Raylib.GetFrameTime(), 0.1f);
                host.Step(delta);
                double stepMs = watch.Elapsed.TotalMilliseconds;

                Raylib.BeginDrawing();
                var main = SceneCamera.Main;
                var clear = main != null ? WorldDrawer.ToRay(main.BackgroundColor) : new Color(40, 44, 52, 255);
                var view = ViewCamera.FromScene();
                WorldDrawer.DrawShadows(view);
                bool effects = ScreenEffectsPass.Begin(smoothEdges);
                Raylib.ClearBackground(clear);
                WorldDrawer.Draw(runtime, view, clear);
                if (effects) ScreenEffectsPass.End(clear);
                OverlayDrawer.Draw(runtime);
                if (session.SceneError != null) OverlayDrawer.DrawError(session.SceneError);
                if (frame > 0) frameTimer.Add(stepMs, frameMs);
                Raylib.DrawText(frameTimer.Text(runtime.DeveloperMode), 8, Raylib.GetScreenHeight() - 24, 16, Color.RayWhite);
                Raylib.EndDrawing();
                DesktopAudio.Update(runtime);

                frame++;
                // A scripted run's progress, so that a script steering it from outside can time its input in frames.
                if (options.Frames > 0 && frame % ProgressFrames == 0) Log.Info(frameTimer.Progress(frame, options.Frames));
                if (options.Frames > 0 && frame >= options.Frames)
                {
                    Log.Info(frameTimer.Summary());
                    if (options.ScreenshotPath != null && !SaveScreenshot(options.ScreenshotPath)) exitCode = 1;
                    if (session.SceneError != null)
                    {
                        Log.Error("the run ends with a scene that failed to load");
                        exitCode = 1;
                    }
                    break;
                }
            }
            runtime.SendAppQuit();
        }
        finally
        {
            DesktopAudio.Shutdown();
            CanvasFont.Unload();
            Raylib.CloseWindow();
        }
        return exitCode;
    }

    /// <summary>How often a scripted run logs its progress: a quarter of a game second at its fixed step.</summary>
    const int ProgressFrames = 15;

    /// <summary>
    /// The rate the window's own timer waits for (0: no wait). With vertical sync on and a target at or above the
    /// screen's refresh, the swap alone paces the frames: a timer wait on top of it lands just past a refresh now and
    /// then, so that frame waits for the next one and the rate falls below the screen's.
    /// </summary>
    static int PacingFrameRate(int target, bool vsync)
    {
        if (!vsync) return target;
        int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        return refresh > 0 && target >= refresh ? 0 : target;
    }

    /// <summary>The asked window size, shrunk to fit the screen it opens on.</summary>
    static (int Width, int Height) FitToScreen(int width, int height)
    {
        int monitor = Raylib.GetCurrentMonitor();
        var (w, h) = DesktopOptions.ClampSize(width, height, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (w != width || h != height) Log.Warning("--size " + width + "x" + height + " is larger than the screen; the window is " + w + "x" + h);
        return (w, h);
    }

    static void CentreOnScreen(int width, int height)
    {
        int monitor = Raylib.GetCurrentMonitor();
        var origin = Raylib.GetMonitorPosition(monitor);
        int x = (int)origin.X + Math.Max(0, (Raylib.GetMonitorWidth(monitor) - width) / 2);
        int y = (int)origin.Y + Math.Max(0, (Raylib.GetMonitorHeight(monitor) - height) / 2);
        Raylib.SetWindowPosition(x, y);
    }

    static bool SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        try { Directory.CreateDirectory(Path.GetDirectoryName(full)!); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("screenshot could not be written to " + full + ": " + ex.Message);
            return false;
        }
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (ok) Log.Info("screenshot saved to " + full);
        else Log.Error("screenshot could not be written to " + full);
        return ok;
    }

    /// <summary>Medians of the last frames' whole frame time and engine step time, shown in the corner.</summary>
    sealed class FrameTimeMeter
    {
        const int Window = 60;
        readonly double[] _steps = new double[Window];
        readonly double[] _frames = new double[Window];
        readonly double[] _sorted = new double[Window];
        int _count, _next;
        string _text = "";
        int _sinceText;

        public void Add(double stepMs, double frameMs)
        {
            _steps[_next] = stepMs;
            _frames[_next] = frameMs;
            _next = (_next + 1) % Window;
            if (_count < Window) _count++;
        }

        double Median(double[] samples)
        {
            if (_count == 0) return 0;
            Array.Copy(samples, _sorted, _count);
            Array.Sort(_sorted, 0, _count);
            return _sorted[_count / 2];
        }

        public string Text(bool dev)
        {
            // Rebuilding the text twice a second keeps the frame loop free of string churn.
            if (_sinceText-- > 0) return _text;
            _sinceText = 30;
            double frame = Median(_frames);
            _text = string.Format(CultureInfo.InvariantCulture, "{0:F0} fps  frame {1:F1} ms  step {2:F2} ms{3}", frame > 0 ? 1000.0 / frame : 0,
                frame, Median(_steps), dev ? "  [dev]" : "");
            return _text;
        }

        /// <summary>
        /// A scripted run's progress line: the frames run so far and the recent frame time, from which a script that
        /// steers the window from outside tells which frame the game is at between two lines.
        /// </summary>
        public string Progress(int frame, int frames) => string.Format(CultureInfo.InvariantCulture,
            "frame {0} of {1}, {2:F1} ms a frame", frame, frames, Median(_frames));

        /// <summary>For the log at the end of a scripted run, so that runs under different GL drivers can be compared.</summary>
        public string Summary() => string.Format(CultureInfo.InvariantCulture,
            "frame time over the last {0} frames: median {1:F2} ms (engine step {2:F2} ms) at {3}x{4}",
            _count, Median(_frames), Median(_steps), Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }
}
