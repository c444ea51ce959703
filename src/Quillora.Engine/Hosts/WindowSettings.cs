using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Raylib_cs;

namespace Quillora.Engine;

/// <summary>Where the window stood: its normal size and place, and whether it was maximised or full screen.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Maximised, bool Fullscreen);

/// <summary>
/// Keys a game keeps beside the window's own in the window's file. The engine owns none of them:
/// it reads them as found and writes them back as the game last set them.
/// </summary>
public interface ISettingsKeys
{
    /// <summary>The value found under the key, or null; never the window's own keys.</summary>
    JsonNode? Get(string key);

    /// <summary>Sets the key (null removes it) and keeps the file up to date.</summary>
    void Set(string key, JsonNode? value);
}

/// <summary>Settings keys kept in memory only (the headless host, a run with no window file).</summary>
public sealed class MemorySettingsKeys : ISettingsKeys
{
    private readonly Dictionary<string, JsonNode?> _values = new(StringComparer.Ordinal);
    public JsonNode? Get(string key) => _values.TryGetValue(key, out var v) ? v?.DeepClone() : null;
    public void Set(string key, JsonNode? value)
    {
        if (value == null) _values.Remove(key);
        else _values[key] = value.DeepClone();
    }
}

/// <summary>
/// The window's memory between runs (a small file beside the profile, never the profile itself),
/// its icon, and F11 for full screen. WindowHost calls in at four points: after the window opens,
/// after its first frame is shown, once a frame, and when it closes. Keys that are not the
/// window's are the game's: kept as found and written back (see <see cref="ISettingsKeys"/>).
/// </summary>
public sealed class WindowSettings : ISettingsKeys
{
    /// <summary>The keys the window owns; every other key in the file is the game's.</summary>
    public static readonly IReadOnlySet<string> OwnKeys = new HashSet<string>(StringComparer.Ordinal) { "x", "y", "width", "height", "maximised", "fullscreen" };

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

    // The game's keys and the last placement known, read once from the file; the game may ask from
    // the thread that builds the scene while the window opens, hence the lock.
    private readonly Lock _gate = new();
    private JsonObject? _others;
    private WindowPlacement? _known;

    private JsonObject Others()
    {
        if (_others != null) return _others;
        _others = new JsonObject();
        if (Path != null && RegularFile.TryReadGuarded(Path, MaxFileBytes, out var bytes, out _))
        {
            _others = ReadOthers(bytes);
            if (TryParse(bytes, out var p, out _)) _known ??= p;
        }
        return _others;
    }

    public JsonNode? Get(string key)
    {
        lock (_gate) return OwnKeys.Contains(key) ? null : Others()[key]?.DeepClone();
    }

    public void Set(string key, JsonNode? value)
    {
        if (OwnKeys.Contains(key)) throw new ArgumentException($"\"{key}\" is the window's own key.", nameof(key));
        lock (_gate)
        {
            var others = Others();
            if (value == null) others.Remove(key);
            else others[key] = value.DeepClone();
            // Written at once: a run that is killed keeps the choice.
            if (Path != null) Save(Path, _known, others, Log);
        }
    }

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

    /// <summary>
    /// The keys of the file's bytes that are not the window's, as found; empty when the file is no
    /// JSON object. A broken placement does not cost the game its keys.
    /// </summary>
    public static JsonObject ReadOthers(ReadOnlyMemory<byte> utf8)
    {
        var others = new JsonObject();
        if (utf8.Span.StartsWith("\uFEFF"u8)) utf8 = utf8[3..];
        try
        {
            using var doc = JsonDocument.Parse(utf8, Strict);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return others;
            foreach (var p in doc.RootElement.EnumerateObject())
                if (!OwnKeys.Contains(p.Name)) others[p.Name] = JsonNode.Parse(p.Value.GetRawText());
        }
        catch (Exception e) when (Json.IsReadFault(e))
        {
            others.Clear();
        }
        return others;
    }

    /// <summary>Writes a placement whole, so a kill never leaves half a file, and never through whatever stands at the name.</summary>
    public static bool Save(string path, WindowPlacement p, DebugLog? log = null) => Save(path, p, null, log);

    /// <summary>As <see cref="Save(string, WindowPlacement, DebugLog?)"/>, with the game's keys after the window's; no placement writes the game's keys alone.</summary>
    public static bool Save(string path, WindowPlacement? placement, JsonObject? others, DebugLog? log = null)
    {
        log ??= new DebugLog();
        var root = new JsonObject();
        if (placement is { } p)
        {
            root["x"] = p.X; root["y"] = p.Y; root["width"] = p.Width; root["height"] = p.Height;
            root["maximised"] = p.Maximised; root["fullscreen"] = p.Fullscreen;
        }
        if (others != null)
            foreach (var (key, value) in others)
                if (!OwnKeys.Contains(key)) root[key] = value?.DeepClone();
        var json = root.ToJsonString();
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
        lock (_gate) _known ??= remembered;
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
        // A first run's file gets the window's place with the game's keys, not the keys alone.
        lock (_gate) _known ??= _normal;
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

    /// <summary>The placement to write now: the window's as it stands.</summary>
    private WindowPlacement Placement() => _normal with { Maximised = Raylib.IsWindowMaximized(), Fullscreen = _fullscreen };

    /// <summary>When the window closes: the placement is written, so the next run opens where this one ended.</summary>
    public void Closing()
    {
        if (Path == null) return;
        lock (_gate)
        {
            _known = Placement();
            Save(Path, _known, Others(), Log);
        }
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
