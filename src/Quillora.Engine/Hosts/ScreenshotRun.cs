using Raylib_cs;

namespace Quillora.Engine;

/// <summary>
/// A run that saves screenshots: after a number of frames, once for each size the window takes, or on
/// F12. The window loop asks it whether this frame is one, and hands it the frame once drawn.
/// </summary>
internal sealed class ScreenshotRun(WindowOptions options)
{
    private readonly string? _path = string.IsNullOrEmpty(options.ScreenshotPath) ? null : Path.GetFullPath(options.ScreenshotPath);
    private int _frames, _sizeFrames, _shots;
    private bool _keyShot;

    private bool EachSize => options.ScreenshotEachSize > 0 || options.ScreenshotOnKey;
    private int AfterFrames => Math.Max(1, options.ScreenshotAfterFrames);

    /// <summary>The window took a new size: a shot for each size counts its frames afresh.</summary>
    public void Resized() => _sizeFrames = 0;

    /// <summary>Before the engine's step, which would consume the key: is F12 asking for a shot?</summary>
    public void BeforeStep(InputState input) => _keyShot = _path != null && options.ScreenshotOnKey && input.IsKeyPressed(Key.F12);

    public void Stepped()
    {
        _frames++;
        _sizeFrames++;
    }

    /// <summary>Whether the frame just stepped is to be saved; ask once a frame.</summary>
    public bool Due => options.ScreenshotOnKey ? _keyShot : _path != null && (EachSize ? _sizeFrames == AfterFrames : _frames >= AfterFrames);

    /// <summary>A single shot that is also to be drawn whole beside the frame as drawn.</summary>
    public bool AlsoFull => !EachSize && options.ScreenshotAlsoFull;

    /// <summary>A shot counted in frames is still to come, so the loop must not sleep.</summary>
    public bool Pending => _path != null && !options.ScreenshotOnKey && (options.ScreenshotEachSize == 0 || _sizeFrames < AfterFrames);

    /// <summary>
    /// Saves the frame just drawn and ends raylib's frame. Returns the run's exit status when this shot
    /// ends it (the last one, or a failed save), else null.
    /// </summary>
    public int? Take(RaylibRenderer renderer, GameEngine engine, Color background)
    {
        if (EachSize)
        {
            _shots++;
            var saved = WindowShots.SaveNumbered(_path!, _shots);
            Raylib.EndDrawing();
            if (!saved) return 1;
            return options.ScreenshotEachSize > 0 && _shots >= options.ScreenshotEachSize ? 0 : null;
        }
        var ok = WindowShots.Save(_path!);
        if (ok && AlsoFull)
        {
            Console.Out.WriteLine($"shot drawn clipped to a change: {(renderer.LastDrawClipped ? "yes" : "no")}; frames drawn so: {renderer.ChangeRedraws}");
            // Whole means the covered scene too, not its kept picture, and everything drawn as it comes by its own program.
            renderer.CachesBeneath = false;
            renderer.FlatRuns = false;
            renderer.ClearsOverBackdrop = false;
            renderer.HoldsText = false;
            renderer.Draw(engine, background, full: true);
            ok = WindowShots.Save(Path.ChangeExtension(_path!, null) + "-full.png");
        }
        Raylib.EndDrawing();
        return ok ? 0 : 1;
    }
}
