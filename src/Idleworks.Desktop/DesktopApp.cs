using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Idleworks.Desktop;

/// <summary>
/// The desktop host: opens the window, runs the engine's frames at the window's pace, draws the scene and the canvas,
/// and turns focus loss, minimising and closing into the application's pause, focus and quit events.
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

        DebugDrawer.Visible = options.DebugView;
        using var session = GameSession.Start(options);
        if (session == null) return 1;
        return Run(options, session);
    }

    static int Run(DesktopOptions options, GameSession session)
    {
        var runtime = session.Runtime;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(options.Width, options.Height, "Idleworks");
        if (!Raylib.IsWindowReady())
        {
            Log.Error("the window could not be opened");
            return 1;
        }
        // Escape belongs to the game (back / close dialogs), not to the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        int targetFps = -1;
        bool vsync = true;
        DesktopAudio.Init();

        bool focused = true, minimized = false, paused = false;
        int frame = 0;
        var frameTimer = new FrameTimeMeter();
        var watch = new Stopwatch();
        try
        {
            while (!Raylib.WindowShouldClose())
            {
                bool nowFocused = Raylib.IsWindowFocused();
                bool nowMinimized = Raylib.IsWindowMinimized();
                if (nowFocused != focused)
                {
                    focused = nowFocused;
                    if (!focused) runtime.Input.ReleaseAll();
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

                // The game may change its target frame rate at run time; the window follows (60 when unset).
                int wantFps = EngineTime.TargetFrameRate > 0 ? EngineTime.TargetFrameRate : 60;
                if (wantFps != targetFps) Raylib.SetTargetFPS(targetFps = wantFps);
                bool wantVSync = EngineTime.VSyncCount > 0;
                if (wantVSync != vsync)
                {
                    vsync = wantVSync;
                    if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
                    else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
                }

                if (OverlayDrawer.PollInput(runtime)) DebugDrawer.HandleKeys(runtime);
                watch.Restart();
                float delta = options.Frames > 0 ? 1f / 60f : MathF.Min(Raylib.GetFrameTime(), 0.1f);
                runtime.Step(delta);
                double stepMs = watch.Elapsed.TotalMilliseconds;

                Raylib.BeginDrawing();
                var main = SceneCamera.Main;
                var clear = main != null ? WorldDrawer.ToRay(main.BackgroundColor) : new Color(40, 44, 52, 255);
                bool effects = ScreenEffectsPass.Begin();
                Raylib.ClearBackground(clear);
                WorldDrawer.Draw(runtime, ViewCamera.FromScene());
                if (effects) ScreenEffectsPass.End(clear);
                OverlayDrawer.Draw(runtime);
                frameTimer.Add(stepMs);
                Raylib.DrawText(frameTimer.Text(runtime.DeveloperMode), 8, Raylib.GetScreenHeight() - 24, 16, Color.RayWhite);
                Raylib.EndDrawing();
                DesktopAudio.Update(runtime);

                frame++;
                if (options.Frames > 0 && frame >= options.Frames)
                {
                    if (options.ScreenshotPath != null) SaveScreenshot(options.ScreenshotPath);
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
        return 0;
    }

    static void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (ok) Log.Info("screenshot saved to " + full);
        else Log.Error("screenshot could not be written to " + full);
    }

    /// <summary>Median of the last frames' engine step time, shown in the corner.</summary>
    sealed class FrameTimeMeter
    {
        readonly double[] _samples = new double[60];
        readonly double[] _sorted = new double[60];
        int _count, _next;
        string _text = "";
        int _sinceText;

        public void Add(double ms)
        {
            _samples[_next] = ms;
            _next = (_next + 1) % _samples.Length;
            if (_count < _samples.Length) _count++;
        }

        public string Text(bool dev)
        {
            // Rebuilding the text twice a second keeps the frame loop free of string churn.
            if (_sinceText-- > 0) return _text;
            _sinceText = 30;
            Array.Copy(_samples, _sorted, _count);
            Array.Sort(_sorted, 0, _count);
            double median = _count > 0 ? _sorted[_count / 2] : 0;
            _text = string.Format(CultureInfo.InvariantCulture, "{0} fps  step {1:F2} ms{2}", Raylib.GetFPS(), median, dev ? "  [dev]" : "");
            return _text;
        }
    }
}
