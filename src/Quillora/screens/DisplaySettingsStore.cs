using System.Text.Json.Nodes;
using Quillora.Engine;

namespace Quillora.Screens;

/// <summary>
/// The display choices' place in the window's settings file: "textSize" (100, 125 or 150),
/// "reducedMotion" (true or false) and "theme" ("light", "dark" or "system"). A missing key reads
/// as the default; a bad one too, with a log line, and it costs no other key.
/// </summary>
public static class DisplaySettingsStore
{
    public const string TextSizeKey = "textSize", ReducedMotionKey = "reducedMotion", ThemeKey = "theme";

    private static readonly (ThemeChoice Choice, string Name)[] ThemeNames =
        [(ThemeChoice.Light, "light"), (ThemeChoice.Dark, "dark"), (ThemeChoice.System, "system")];

    /// <summary>
    /// Reads the kept choices into <paramref name="display"/>, applies the run's own (the command
    /// line's, not kept unless the player changes something), then writes each later change back.
    /// </summary>
    public static void Bind(DisplaySettings display, ISettingsKeys keys, DebugLog log, Action<DisplaySettings>? forThisRun = null)
    {
        Read(display, keys, log);
        forThisRun?.Invoke(display);
        display.Changed += () => Write(display, keys);
    }

    public static void Read(DisplaySettings display, ISettingsKeys keys, DebugLog log)
    {
        if (Value(keys, TextSizeKey, log) is { } size)
        {
            if (size is JsonValue v && v.TryGetValue<int>(out var percent) && Enum.IsDefined((TextSize)percent)) display.TextSize = (TextSize)percent;
            else Bad(log, TextSizeKey, size, "100, 125 or 150", "100");
        }
        if (Value(keys, ReducedMotionKey, log) is { } motion)
        {
            if (motion is JsonValue v && v.TryGetValue<bool>(out var reduced)) display.ReducedMotion = reduced;
            else Bad(log, ReducedMotionKey, motion, "true or false", "false");
        }
        if (Value(keys, ThemeKey, log) is { } theme)
        {
            var name = Name(theme);
            var found = Array.FindIndex(ThemeNames, t => t.Name == name);
            if (found >= 0) display.Theme = ThemeNames[found].Choice;
            else Bad(log, ThemeKey, theme, "\"light\", \"dark\" or \"system\"", "light");
        }
    }

    public static void Write(DisplaySettings display, ISettingsKeys keys)
    {
        keys.Set(TextSizeKey, (int)display.TextSize);
        keys.Set(ReducedMotionKey, display.ReducedMotion);
        keys.Set(ThemeKey, Array.Find(ThemeNames, t => t.Choice == display.Theme).Name);
    }

    // An escaped half of a surrogate pair parses, then throws when read as text.
    private static string? Name(JsonNode node)
    {
        try { return node is JsonValue v && v.TryGetValue<string>(out var s) ? s : null; }
        catch (Exception e) when (Json.IsReadFault(e)) { return null; }
    }

    private static JsonNode? Value(ISettingsKeys keys, string key, DebugLog log)
    {
        try
        {
            return keys.Get(key);
        }
        catch (Exception e) when (Json.IsReadFault(e))
        {
            log.Log($"The display setting \"{key}\" could not be read ({e.Message}); it stays as it was.");
            return null;
        }
    }

    private static void Bad(DebugLog log, string key, JsonNode value, string wanted, string usual)
    {
        string shown;
        try { shown = value.ToJsonString(); }
        catch (Exception e) when (Json.IsReadFault(e)) { shown = "unreadable text"; }
        log.Log($"The display setting \"{key}\" is {shown}, not {wanted}; it reads as {usual}.");
    }
}
