using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Raylib_cs;

namespace Quillora.Engine;

/// <summary>Where the window stood: its normal size and place, and whether it was maximised or full screen.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Maximised, bool Fullscreen);

/// <summary>
/// The window's memory between runs (a small file beside the profile, never the profile itself),
/// its icon, and F11 for full screen. WindowHost calls in at four points: after the window opens,
/// after its first frame is shown, once a frame, and when it closes.
/// </summary>
public sealed class WindowSettings
{
    private const int MaxFileBytes = 4096;

    /// <summary>The file the placement is kept in; null keeps nothing.</summary>
    public string? Path { get; set; }

    /// <summary>The size was asked for explicitly (command line): it wins over the remembered one.</summary>
    public bool SizeGiven { get; set; }

    /// <summary>Draws the window's icon at several sizes, the system picks the one that fits; run on a worker while the window opens.</summary>
    public Func<IReadOnlyList<TextureData>>? DrawIcons { get; set; }

    private Task<IReadOnlyList<TextureData>>? _icons;

    /// <summary>Where problems with the file are told.</summary>
    public DebugLog Log { get; set; } = new();

    private WindowPlacement _normal;
    private bool _fullscreen;

    /// <summary>Reads a placement; a missing file reads as none, anything else unusable as none with a log line.</summary>
    public static WindowPlacement? Load(string? path, DebugLog? log = null)
    {
        log ??= new DebugLog();
        if (path == null) return null;
        // Only a small plain file: a pipe here would hold the start for ever, a device fill the memory.
        if (!RegularFile.TryReadGuarded(path, MaxFileBytes, out var bytes, out var error))
        {
            if (error != RegularFile.Missing) log.Log($"The window settings \"{path}\" could not be read ({error}); the window opens at its usual size.");
            return null;
        }
        if (TryParse(bytes, out var placement, out error)) return placement;
        log.Log($"The window settings \"{path}\" could not be read ({error}); the window opens at its usual size.");
        return null;
    }

    // The file is only ever written by Save: a key given twice is damage, not a choice between two values.
    private static readonly JsonDocumentOptions Strict = new() { AllowDuplicateProperties = false };

    /// <summary>A placement from the file's bytes, or false with the reason; never throws.</summary>
    public static bool TryParse(ReadOnlyMemory<byte> utf8, out WindowPlacement placement, out string error)
    {
        placement = default;
        error = "";
        if (utf8.Span.StartsWith("\uFEFF"u8)) utf8 = utf8[3..];
        try
        {
            using var doc = JsonDocument.Parse(utf8, Strict);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { error = "not a JSON object"; return false; }
            int? Int(string key) => root.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : null;
            bool Bool(string key) => root.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.True;
            string[] keys = ["x", "y", "width", "height"];
            var values = keys.Select(Int).ToArray();
            var absent = Array.FindIndex(values, v => v == null);
            if (absent >= 0) { error = $"no whole number \"{keys[absent]}\""; return false; }
            var p = new WindowPlacement(values[0]!.Value, values[1]!.Value, values[2]!.Value, values[3]!.Value, Bool("maximised"), Bool("fullscreen"));
            if (p.Width < 64 || p.Height < 64 || p.Width > 16384 || p.Height > 16384) { error = $"a size of {p.Width}x{p.Height}"; return false; }
            placement = p;
            return true;
        }
        catch (Exception e) when (Json.IsReadFault(e))
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>Writes a placement whole, so a kill never leaves half a file, and never through whatever stands at the name.</summary>
    public static bool Save(string path, WindowPlacement p, DebugLog? log = null)
    {
        log ??= new DebugLog();
        var json = new JsonObject
        {
            ["x"] = p.X, ["y"] = p.Y, ["width"] = p.Width, ["height"] = p.Height,
            ["maximised"] = p.Maximised, ["fullscreen"] = p.Fullscreen,
        }.ToJsonString();
        if (RegularFile.TryReplace(path, System.Text.Encoding.UTF8.GetBytes(json), out var error)) return true;
        log.Log($"The window settings could not be saved to \"{path}\": {error}");
        return false;
    }

    /// <summary>
    /// Whether a remembered window still fits a connected monitor: wholly inside one of them, so it
    /// never comes back off screen after a monitor was unplugged or made smaller.
    /// </summary>
    public static bool Fits(WindowPlacement p, IEnumerable<(int X, int Y, int Width, int Height)> monitors)
    {
        foreach (var m in monitors)
        {
            if (m.Width <= 0 || m.Height <= 0) continue;
            // In 64 bits: a position near the integer's limit must not wrap round to fit.
            if (p.X >= m.X && p.Y >= m.Y && (long)p.X + p.Width <= (long)m.X + m.Width && (long)p.Y + p.Height <= (long)m.Y + m.Height) return true;
        }
        return false;
    }

    // ---- calls from the window host ----

    /// <summary>Right after the window opens: the remembered placement, if it still fits.</summary>
    public void Opened()
    {
        var remembered = Load(Path, Log);
        // The monitors are asked only when there is a placement to check: the query costs a first start a few ms.
        if (!SizeGiven && remembered is { } p)
        {
            if (Fits(p, Monitors()))
            {
                Raylib.SetWindowSize(p.Width, p.Height);
                Raylib.SetWindowPosition(p.X, p.Y);
                if (p.Maximised) Raylib.MaximizeWindow();
                if (p.Fullscreen) ToggleFullscreen();
            }
            else
            {
                Log.Log("The remembered window does not fit any monitor now; it opens at its usual size.");
            }
        }
        _normal = Current(maximised: false);
    }

    /// <summary>Before the window opens, on a worker: the icon starts being drawn.</summary>
    internal void StartIcons()
    {
        if (DrawIcons != null) _icons = Task.Run(DrawIcons);
    }

    /// <summary>
    /// Once the first frame is on screen: the icon. It is not in the window's picture, so the first
    /// frame does not wait for it to be drawn and sent to the desktop.
    /// </summary>
    public void Shown()
    {
        var icons = _icons?.GetAwaiter().GetResult();
        if (icons != null) SetIcons(icons);
    }

    /// <summary>Once a frame, after the input is read: F11, and the normal size kept while the window has one.</summary>
    public void Frame(InputState input)
    {
        if (input.IsKeyPressed(Key.F11)) ToggleFullscreen();
        if (!_fullscreen && !Raylib.IsWindowMaximized() && !Raylib.IsWindowMinimized()) _normal = Current(maximised: false);
    }

    /// <summary>When the window closes: the placement is written, so the next run opens where this one ended.</summary>
    public void Closing()
    {
        if (Path == null) return;
        Save(Path, _normal with { Maximised = Raylib.IsWindowMaximized(), Fullscreen = _fullscreen }, Log);
    }

    private void ToggleFullscreen()
    {
        // Borderless at the monitor's size: the monitor keeps its mode, and the layout follows the new size.
        Raylib.ToggleBorderlessWindowed();
        _fullscreen = !_fullscreen;
    }

    private static WindowPlacement Current(bool maximised)
    {
        var at = Raylib.GetWindowPosition();
        return new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), maximised, false);
    }

    private static List<(int, int, int, int)> Monitors()
    {
        var list = new List<(int, int, int, int)>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            list.Add(((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return list;
    }

    /// <summary>Writes pixels made by code as a PNG file; needs no window.</summary>
    public static unsafe bool SavePng(TextureData data, string path)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        fixed (byte* p = data.Rgba)
        {
            var image = new Raylib_cs.Image { Data = p, Width = data.Width, Height = data.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.ExportImage(image, path);
        }
    }

    private static unsafe void SetIcons(IReadOnlyList<TextureData> icons)
    {
        if (icons.Count == 0) return;
        var images = new Raylib_cs.Image[icons.Count];
        var pins = new System.Runtime.InteropServices.GCHandle[icons.Count];
        try
        {
            for (var i = 0; i < icons.Count; i++)
            {
                pins[i] = System.Runtime.InteropServices.GCHandle.Alloc(icons[i].Rgba, System.Runtime.InteropServices.GCHandleType.Pinned);
                images[i] = new Raylib_cs.Image
                {
                    Data = (void*)pins[i].AddrOfPinnedObject(), Width = icons[i].Width, Height = icons[i].Height,
                    Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
            fixed (Raylib_cs.Image* p = images) Raylib.SetWindowIcons(p, images.Length);
        }
        finally
        {
            foreach (var pin in pins) if (pin.IsAllocated) pin.Free();
        }
    }
}
