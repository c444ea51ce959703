namespace Quillora.Engine;

/// <summary>How the desktop window starts.</summary>
public sealed class WindowOptions
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    /// <summary>The window's title and the name the game goes by in messages; the game gives it, as it gives the fonts.</summary>
    public string Title { get; set; } = "";
    public string FontRegularPath { get; set; } = "";
    public string FontBoldPath { get; set; } = "";
    /// <summary>The characters beyond printable ASCII that the game's texts use; the fonts hold these and no others.</summary>
    public string Glyphs { get; set; } = "";
    public Color Background { get; set; } = new(24, 22, 38);

    /// <summary>When set, the window draws a frame after <see cref="ScreenshotAfterFrames"/> frames, saves it here as PNG and closes.</summary>
    public string? ScreenshotPath { get; set; }
    public int ScreenshotAfterFrames { get; set; } = 20;

    /// <summary>
    /// With a screenshot path: one screenshot for each size the window takes, after the size has held for
    /// <see cref="ScreenshotAfterFrames"/> frames, saved as FILE-1.png, FILE-2.png, ...; the window closes after this many.
    /// 0 takes the single screenshot.
    /// </summary>
    public int ScreenshotEachSize { get; set; }

    /// <summary>
    /// With a single screenshot: its frame is drawn as any other (a small change only where it touches,
    /// a covered scene from its picture), saved, then drawn again whole and saved beside it as
    /// FILE-full.png, to check the two match.
    /// </summary>
    public bool ScreenshotAlsoFull { get; set; }

    /// <summary>With a screenshot path: F12 saves FILE-1.png, FILE-2.png, ... of the frame it was pressed in, and nothing else ends the run.</summary>
    public bool ScreenshotOnKey { get; set; }

    /// <summary>Prints "first-frame-ms N" to stdout: milliseconds from process start until the first frame is on screen.</summary>
    public bool ReportFirstFrame { get; set; }

    /// <summary>Above zero: prints each text whose capitals are drawn under this many pixels high when the run ends.</summary>
    public float ReportTextBelow { get; set; }
    /// <summary>Print every text line of the last whole frame with its place and colour when the run ends.</summary>
    public bool ReportDrawnTexts { get; set; }

    /// <summary>Prints where each text and button in front stands when the run ends (see <see cref="TextLayoutReport"/>).</summary>
    public bool ReportLayout { get; set; }

    /// <summary>Frames per second the loop is paced to, drawn or not.</summary>
    public int FramesPerSecond { get; set; } = 60;

    /// <summary>For benchmarks: draw every frame whether or not anything changed.</summary>
    public bool DrawEveryFrame { get; set; }

    /// <summary>For benchmarks: once a second, prints "frames" with the frames drawn, their main-thread draw time and the intervals between them.</summary>
    public bool ReportFrames { get; set; }

    /// <summary>Links open in the system browser (off for runs that must not leave the window).</summary>
    public bool OpenLinks { get; set; } = true;

    /// <summary>The window's memory between runs, its icon and full screen.</summary>
    public WindowSettings Window { get; set; } = new();
}
