using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Quillora.Engine;

/// <summary>
/// Runs the game in a native window. A frame is drawn only when something drawn changed; while nothing
/// moves the loop sleeps on input events until the next change is due, so a still screen costs almost nothing.
/// </summary>
public static class WindowHost
{
    /// <summary>Opens the window, lets <paramref name="startGame"/> build the scene, and runs until the window closes.
    /// Returns 0 on a normal close (or a saved screenshot), 1 when a built-in resource is missing or the window cannot open,
    /// or what <paramref name="claim"/> returned when it refused the start.</summary>
    /// <param name="platform">The services the game filled in; the host adds the sound device and the window's system hooks.</param>
    /// <param name="claim">
    /// What must hold before any window shows (a data folder of the game's own, say), run off the window's
    /// thread while the window library loads. The window opens, and <paramref name="startGame"/> runs, only
    /// once it has returned 0; any other value ends the run with that status and no window.
    /// </param>
    public static int Run(WindowOptions options, PlatformServices platform, Action<GameEngine> startGame, Func<int>? claim = null)
    {
        ArgumentNullException.ThrowIfNull(platform);
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(startGame);

        // Before any other thread starts: the environment is not safe to change under readers.
        SoftwareRasteriser.Choose(options.Width, options.Height);
        var start = StartWorkers(options, platform, startGame, claim);

        // GLFW crashes inside InitWindow when it finds no display: say so plainly before it gets there.
        // Asked while the claim runs, answered after it: a folder another copy holds is the first thing to say.
        var hasDisplay = DisplayProbe.HasDisplay();
        // The window library loads here, while the claim runs; a run that cannot show a window never loads it.
        if (hasDisplay)
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            GlfwStart.Find(platform.Log);
        }

        // Only the stand-in silence is swapped for the device; a service the caller installed stays.
        // Nothing is heard before the first frame is seen, so the device opens just after it, before
        // any input is read; until then this keeps the clips the game loads and what it plays.
        var previousAudio = platform.Audio;
        var pending = previousAudio is SilentAudio ? new PendingAudio() : null;
        if (pending != null) platform.Audio = pending;
        RaylibAudio? audio = null;

        int refused;
        try
        {
            start.Claimed.Task.GetAwaiter().GetResult();
            refused = start.Refused;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"The game could not start: {e.GetType().Name}: {e.Message}".ReplaceLineEndings(" "));
            refused = 1;
        }
        if (refused == 0 && !hasDisplay)
        {
            SayNoDisplay(options);
            refused = 1;
        }
        if (refused != 0)
        {
            if (pending != null) platform.Audio = previousAudio;
            return refused;
        }
        start.Opening.SetResult();
        if (!OpenWindow(options, platform.Log))
        {
            if (pending != null) platform.Audio = previousAudio;
            return 1;
        }
        start.Opened.SetResult();

        RaylibRenderer? renderer = null;
        GameEngine? engine = null;
        IEventWait? wake = null;
        IEventWait? native = null;
        try
        {
            options.Window.Log = platform.Log;
            options.Window.Opened();
            // Presses as they arrive, and on Windows and macOS the wait for events: both on this thread.
            var pointer = new PointerEvents();
            native = AttachNative(pointer);
            var tapped = native != null || X11PointerTap.TryInstall(pointer);
            if (!tapped) platform.Log.Log("The window's presses are read once a frame: a tap quicker than a frame may be missed.");
            renderer = new RaylibRenderer(start.Fonts.Task.GetAwaiter().GetResult()) { Log = platform.Log, BackBufferKept = BackBuffer.KeptAfterSwap() };
            if (options.ReportTextBelow > 0) renderer.SmallText = new SmallTextReport(options.ReportTextBelow);
            if (options.ReportDrawnTexts) renderer.DrawnTexts = new DrawnTextReport();
            engine = start.Scene.Task.GetAwaiter().GetResult();
            // The window may have come up at another size than asked; the game lays out again for it.
            var (fbW, fbH) = DisplayScale.Framebuffer();
            if (fbW != engine.ScreenWidth || fbH != engine.ScreenHeight) engine.SetScreenSize(fbW, fbH);
            HookSystem(options, platform);
            var present = PartialPresent.TryStart(platform.Log);
            return Loop(options, engine, renderer, present, tapped ? pointer : null, takeWake: () =>
            {
                wake = native ?? TakeWake(start.Wake.Task, platform.Log);
                // Work finished off the main thread is picked up at once, not at the next timed step.
                if (wake != null) engine.Background.Finished = wake.WakeNow;
                return wake;
            }, shown: () =>
            {
                options.Window.Shown();
                if (pending == null) return;
                audio = RaylibAudio.TryCreate(platform.Log);
                if (audio != null) audio.FrameStamp = () => engine.Time.FrameCount;
                platform.Audio = (IAudioService?)audio ?? previousAudio;
                pending.HandTo(platform.Audio);
            });
        }
        catch (MissingResourceException e)
        {
            Console.Error.WriteLine(e.Message.ReplaceLineEndings(" "));
            return 1;
        }
        catch (Exception e)
        {
            // The frame loop contains faults of game code; anything that still gets here ends the run with one line.
            Console.Error.WriteLine($"The game stopped: {e.GetType().Name}: {e.Message}".ReplaceLineEndings(" "));
            return 1;
        }
        finally
        {
            if (engine != null) engine.Background.Finished = null;
            // A watcher the loop never took up (the window closed before its first frame) goes too.
            (wake ?? native ?? (start.Wake.Task.IsCompletedSuccessfully ? start.Wake.Task.Result : null))?.Dispose();
            options.Window.Closing();
            renderer?.SmallText?.Print(Console.Out);
            renderer?.DrawnTexts?.Print(Console.Out);
            if (options.ReportLayout && engine != null && renderer != null) TextLayoutReport.Print(engine, renderer.MeasureLine, Console.Out);
            renderer?.Dispose();
            if (pending != null) platform.Audio = previousAudio;
            audio?.Dispose();
            Raylib.CloseWindow();
        }
    }

    private sealed class Start
    {
        // Not a task of int: that has no ahead-of-time code, and compiling it held both threads up
        // just before the window opens. What the claim returned is read once this is done.
        public readonly TaskCompletionSource Claimed = new();
        public int Refused;
        public readonly TaskCompletionSource Opening = new();
        public readonly TaskCompletionSource Opened = new();
        public readonly TaskCompletionSource<Task<RaylibRenderer.PreparedFont[]>> Fonts = new();
        public readonly TaskCompletionSource<GameEngine> Scene = new();
        public readonly TaskCompletionSource<IEventWait?> Wake = new();
    }

    /// <summary>
    /// While the window opens, a thread of its own makes the claim, draws the icon and rasterises the
    /// glyph atlases; it builds the scene and runs its first frame (the start steps) once the window's
    /// thread says the window is about to open, and sets up the window's watcher once it is open. None of
    /// it touches the graphics context, and the window's thread touches no game state until it has waited
    /// for it. That thread starts the rest on the thread pool, so the pool's own start is not paid before
    /// the window opens. Its first act is to start loading the window's native libraries (<see cref="DriverPreload"/>).
    /// </summary>
    private static Start StartWorkers(WindowOptions options, PlatformServices platform, Action<GameEngine> startGame, Func<int>? claim)
    {
        var start = new Start();
        new Thread(() =>
        {
            DriverPreload.Start(start.Opening.Task);
            try
            {
                start.Refused = claim?.Invoke() ?? 0;
                start.Claimed.SetResult();
                if (start.Refused != 0) return;
            }
            catch (Exception e)
            {
                start.Claimed.SetException(e);
                return;
            }
            try
            {
                options.Window.StartIcons();
                start.Fonts.SetResult(RaylibRenderer.PrepareFonts(options.FontRegularPath, options.FontBoldPath, options.Glyphs));
            }
            catch (Exception e)
            {
                start.Fonts.TrySetException(e);
            }
            try
            {
                // The game's start may save or log; it runs only for a window that is opening.
                start.Opening.Task.GetAwaiter().GetResult();
                var built = new GameEngine(Math.Max(1, options.Width), Math.Max(1, options.Height), platform);
                startGame(built);
                built.Frame(0);
                start.Scene.SetResult(built);
            }
            catch (Exception e)
            {
                start.Scene.SetException(e);
            }
            // The window's watcher needs the window; setting it up here keeps its connection and
            // window search off the window's thread, whose loop takes it up after the first frame.
            start.Opened.Task.GetAwaiter().GetResult();
            try
            {
                start.Wake.SetResult(OperatingSystem.IsLinux() ? X11Wake.TryStart(WakeAtomName(options.Title)) : null);
            }
            catch (Exception e)
            {
                start.Wake.SetException(e);
            }
        }) { IsBackground = true, Name = "start" }.Start();
        return start;
    }

    /// <summary>The X message that wakes the loop, named after the window so that no two programs share it.</summary>
    internal static string WakeAtomName(string title)
    {
        var name = new string(title.Select(c => char.IsAsciiLetterOrDigit(c) ? char.ToUpperInvariant(c) : '_').ToArray());
        return (name.Length == 0 ? "WINDOW" : name) + "_WAKE";
    }

    private static void SayNoDisplay(WindowOptions options)
        => Console.Error.WriteLine($"no display: {options.Title} needs a graphical desktop; set DISPLAY or run under xvfb-run");

    /// <summary>How long a display that turned the window away is given before the one more try.</summary>
    private static readonly TimeSpan RefusedRetryDelay = TimeSpan.FromMilliseconds(300);

    private static bool OpenWindow(WindowOptions options, DebugLog log)
    {
        // The probe got in, but the server may still turn the window library away (a server at its
        // client limit): InitWindow would crash on it, so GLFW is started first. A busy server may
        // have room a moment later, so once more; then it is the same as no display.
        if (!GlfwStart.TryStart(log))
        {
            log.Log("The display turned the window away; trying once more");
            Thread.Sleep(RefusedRetryDelay);
            if (!GlfwStart.TryStart(log))
            {
                SayNoDisplay(options);
                return false;
            }
        }
        var w = Math.Max(1, options.Width);
        var h = Math.Max(1, options.Height);
        // No multisampling: the renderer softens shape edges itself, which costs far less under software GL.
        // A Mac measures the window in points; asked for it, it gives a framebuffer in pixels, sharp on a scaled display.
        Raylib.SetConfigFlags(OperatingSystem.IsMacOS() ? ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(w, h, options.Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Could not open a window (is a display available?).");
            return false;
        }
        // Windows and X11 measure the window in pixels: on a display scaled 2x it opens twice the size, as
        // the system scales every other window. A remembered place and size, set after this, is kept as it was.
        if (!OperatingSystem.IsMacOS())
        {
            var dpi = Raylib.GetWindowScaleDPI();
            var scale = new DisplayScale(Math.Clamp(dpi.X, 1, 4), Math.Clamp(dpi.Y, 1, 4));
            if (scale != DisplayScale.One)
            {
                var at = Raylib.GetWindowPosition();
                var m = Raylib.GetCurrentMonitor();
                var monitorAt = Raylib.GetMonitorPosition(m);
                var (x, y, sw, sh) = scale.Grow(((int)at.X, (int)at.Y, w, h), ((int)monitorAt.X, (int)monitorAt.Y, Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m)));
                Raylib.SetWindowSize(sw, sh);
                Raylib.SetWindowPosition(x, y);
            }
        }
        // Escape belongs to the game (closing dialogs), not to raylib.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(200, 300);
        return true;
    }

    private static void HookSystem(WindowOptions options, PlatformServices platform)
    {
        if (platform.System is DesktopSystem desktop)
        {
            desktop.Minimise = Raylib.MinimizeWindow;
            desktop.LaunchBrowser = options.OpenLinks;
            desktop.CopyToClipboard = Raylib.SetClipboardText;
        }
    }

    /// <summary>
    /// The longest sleep on input events: what polls outside the engine's schedule (a reply on its
    /// way, a save's outcome) is looked at this often while the screen is still.
    /// </summary>
    public const double LongestSleep = 0.25;

    // Windows' and macOS's own event side; on X11 the watcher comes from the start thread instead.
    private static unsafe IEventWait? AttachNative(PointerEvents pointer)
    {
        if (OperatingSystem.IsWindows()) return Win32Window.TryAttach((nint)Raylib.GetWindowHandle(), pointer);
        if (OperatingSystem.IsMacOS()) return CocoaEvents.TryAttach(pointer, static () => Raylib.GetScreenHeight(), DisplayScale.OfWindow);
        return null;
    }

    private static IEventWait? TakeWake(Task<IEventWait?> started, DebugLog log)
    {
        try
        {
            var wake = started.GetAwaiter().GetResult();
            // On X11 none means the display turned the watcher's connection away or showed no window of ours.
            if (wake == null && OperatingSystem.IsLinux()) log.Log("The window's event watcher could not reach the display; the game polls instead.");
            return wake;
        }
        catch (Exception e)
        {
            // Without it the loop polls and repaints once a second, as where X11 is missing.
            log.Log($"The window's event watcher did not start ({e.GetType().Name}: {e.Message}); the game polls instead.");
            return null;
        }
    }

    /// <param name="takeWake">Called once, at the end of the first step (after the first frame is on screen): the window's watcher for exposes and wake-ups, or null.</param>
    /// <param name="shown">Called once, as soon as the first frame is on screen.</param>
    /// <param name="present">Shows only the changed boxes of a frame drawn as a change; null where every frame is swapped whole.</param>
    private static int Loop(WindowOptions options, GameEngine engine, RaylibRenderer renderer, PartialPresent? present, PointerEvents? pointer, Func<IEventWait?> takeWake, Action shown)
    {
        IEventWait? wake = null;
        var wakeTaken = false;
        var clock = Stopwatch.StartNew();
        var slept = 0.0;
        bool drewLast = false, sleptLast = false;
        var period = 1.0 / Math.Clamp(options.FramesPerSecond, 1, 1000);
        var lastTime = 0.0;
        var nextTick = period;
        var lastDrawTime = double.NegativeInfinity;
        var lastShown = double.NegativeInfinity;
        long drawnVersion = -1;
        var shots = new ScreenshotRun(options);
        var bench = new BenchmarkRun(options);
        var firstShown = false;
        var handShown = false;
        var freshFrame = true;
        bool wasFocused = Raylib.IsWindowFocused();
        bool wasMinimised = Raylib.IsWindowMinimized();

        // Each poll answers afresh whether the window was asked to close, so a close that came in
        // one poll would be forgotten by the next: it is kept from whichever poll saw it.
        var closeAsked = false;
        while (!closeAsked && !Raylib.WindowShouldClose())
        {
            // Input that came during the sleep is read now, just before the step, so a press is
            // acted on in the very next frame drawn. What the last poll brought is already in.
            Raylib.PollInputEvents();
            closeAsked = Raylib.WindowShouldClose();
            WindowInput.Read(engine.Input, pointer, freshFrame);
            freshFrame = false;
            var now = clock.Elapsed.TotalSeconds;
            bench.Turn(now);
            // A long step is kept short (a stall must not jump the game), unless the loop chose to sleep that long.
            var dt = (float)Math.Min(Math.Max(0.1, slept + 0.1), now - lastTime);
            lastTime = now;
            slept = 0;

            var forceDraw = false;
            var (fbW, fbH) = DisplayScale.Framebuffer();
            if (Raylib.IsWindowResized() || fbW != engine.ScreenWidth || fbH != engine.ScreenHeight)
            {
                engine.SetScreenSize(fbW, fbH);
                forceDraw = true;
                shots.Resized();
            }
            bool focused = Raylib.IsWindowFocused();
            bool minimised = Raylib.IsWindowMinimized();
            // Coming back from the background the compositor may have dropped our pixels.
            if (focused != wasFocused || minimised != wasMinimised) forceDraw = true;
            if (wake != null && wake.TakeExposed()) forceDraw = true;
            wasFocused = focused;
            wasMinimised = minimised;
            engine.WindowActive = focused && !minimised;

            options.Window.Frame(engine.Input);
            shots.BeforeStep(engine.Input);
            engine.Frame(dt);
            freshFrame = true;
            shots.Stepped();
            // A hand over what can be pressed, the arrow elsewhere; asked of the system only on a change.
            var hand = engine.HoveredButton is { Interactable: true };
            if (hand != handShown)
            {
                Raylib.SetMouseCursor(hand ? MouseCursor.PointingHand : MouseCursor.Default);
                handShown = hand;
            }

            var takeShot = shots.Due;
            // Raylib reports no expose events; without the platform's watcher of them, a redraw once a second repairs the window.
            var draw = takeShot || forceDraw || bench.RedrawsEveryFrame || engine.DrawVersion != drawnVersion || (wake == null && now - lastDrawTime >= 1.0);
            if (minimised && !takeShot) draw = false;
            // Intervals count only between frames drawn back to back, not across a still screen's sleep.
            var continuous = drewLast && !sleptLast;
            drewLast = draw;

            if (draw)
            {
                drawnVersion = engine.DrawVersion;
                lastDrawTime = now;
                var began = clock.Elapsed.TotalSeconds;
                Raylib.BeginDrawing();
                // What a screenshot, an expose or a resize shows, or a benchmark of whole frames times, is drawn in full.
                renderer.Draw(engine, options.Background, full: (takeShot && !shots.AlsoFull) || forceDraw || bench.RedrawsEveryFrame);
                var drawn = clock.Elapsed.TotalSeconds;
                if (takeShot)
                {
                    if (shots.Take(renderer, engine, options.Background) is { } status) return status;
                }
                else
                {
                    // In a run of frames each goes out a period after the last, rasterised by then: how long
                    // the rasteriser took then no longer shifts when the frame is seen.
                    // Counted from the swap's start: the swap's own time is much the same each frame.
                    lastShown = continuous && !bench.RedrawsEveryFrame
                        ? GlFinish.HoldUntil(clock, FramePacing.ShowAt(now, period, lastShown))
                        : clock.Elapsed.TotalSeconds;
                    if (present != null && renderer.LastChange is { } change)
                    {
                        // Only what changed goes to the window, not the whole frame; raylib's end of
                        // frame would swap it all, so its batch and its poll are done here instead.
                        Rlgl.DrawRenderBatchActive();
                        present.Show(change, engine.ScreenHeight);
                        Raylib.PollInputEvents();
                    }
                    else Raylib.EndDrawing(); // swaps and polls input
                    // Where frames can be held to their moment, the next starts just after this one went out.
                    if (!bench.RedrawsEveryFrame && LibGl.Callable) nextTick = FramePacing.NextTick(lastShown, period);
                }
                bench.Shown(began, drawn, clock.Elapsed.TotalSeconds, continuous);
                if (!firstShown)
                {
                    firstShown = true;
                    shown();
                }
            }
            else
            {
                Raylib.PollInputEvents();
            }
            // Every poll forgets the last one's presses and typed characters, so each is read before the next.
            WindowInput.Read(engine.Input, pointer, freshFrame);
            freshFrame = false;
            // After the first frame, or the first step of a window that came up minimised and drew none.
            if (!wakeTaken)
            {
                wakeTaken = true;
                wake = takeWake();
            }

            // Nothing moves: sleep on input events until the next change is due. A screenshot counted
            // in frames, and a benchmark drawing every frame, keep the frame rate.
            var shotPending = shots.Pending;
            // A press or release still queued (the second of two quick clicks) wants the next frame.
            var idleFor = wake == null || shotPending || bench.RedrawsEveryFrame || pointer is { Pending: true } ? 0 : engine.NextChangeIn();
            sleptLast = idleFor > period;
            if (sleptLast)
            {
                var until = Math.Min(idleFor, LongestSleep);
                wake!.WaitEvents(now + until - clock.Elapsed.TotalSeconds);
                WindowInput.Read(engine.Input, pointer, freshFrame);
                slept = until;
                nextTick = clock.Elapsed.TotalSeconds + period;
                continue;
            }

            // Pace to the frame rate by sleeping, never by spinning.
            var remaining = nextTick - clock.Elapsed.TotalSeconds;
            if (remaining > 0.0002) Pause.For(remaining);
            nextTick += period;
            var after = clock.Elapsed.TotalSeconds;
            if (nextTick < after) nextTick = after + period; // fell behind: do not try to catch up
        }
        return 0;
    }
}
