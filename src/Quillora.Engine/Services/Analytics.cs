using System.Text;
using System.Text.Json;

namespace Quillora.Engine;

/// <summary>One named value of an analytics event: an integer or a text.</summary>
public readonly record struct EventParameter(string Name, int Number, string? Text = null)
{
    public static EventParameter Of(string name, int value) => new(name, value);
    public static EventParameter Of(string name, string value) => new(name, 0, value);
    public override string ToString() => Text != null ? $"{Name}={Text}" : $"{Name}={Number}";
}

/// <summary>Custom events with an ordered list of parameters.</summary>
public interface IAnalyticsService
{
    bool IsEnabled { get; }
    void SendEvent(string eventName, IReadOnlyList<EventParameter> parameters);
}

/// <summary>Reports nothing.</summary>
public sealed class DisabledAnalytics : IAnalyticsService
{
    public bool IsEnabled => false;
    public void SendEvent(string eventName, IReadOnlyList<EventParameter> parameters) { }
}

/// <summary>Keeps the events in memory (tests).</summary>
public sealed class MemoryAnalytics : IAnalyticsService
{
    public bool IsEnabled { get; set; } = true;
    public List<(string Name, EventParameter[] Parameters)> Events { get; } = new();
    public void SendEvent(string eventName, IReadOnlyList<EventParameter> parameters) => Events.Add((eventName, parameters.ToArray()));
}

/// <summary>
/// Appends one JSON line per event to a local file. Nothing leaves the machine; a failed write
/// costs one log line and turns the service off for the rest of the run.
/// </summary>
public sealed class FileAnalytics : IAnalyticsService
{
    private readonly string _path;
    private readonly UtcClock _clock;
    private readonly DebugLog _log;
    private bool _failed;

    public FileAnalytics(string path, UtcClock clock, DebugLog log)
    {
        _path = path;
        _clock = clock;
        _log = log;
    }

    public bool IsEnabled => !_failed;

    public void SendEvent(string eventName, IReadOnlyList<EventParameter> parameters)
    {
        if (_failed) return;
        try
        {
            using var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer))
            {
                w.WriteStartObject();
                w.WriteString("time", _clock.Now.ToString("O"));
                w.WriteString("event", eventName);
                w.WriteStartObject("parameters");
                foreach (var p in parameters)
                {
                    if (p.Text != null) w.WriteString(p.Name, p.Text);
                    else w.WriteNumber(p.Name, p.Number);
                }
                w.WriteEndObject();
                w.WriteEndObject();
            }
            buffer.WriteByte((byte)'\n');
            // Only into a plain file: a pipe there would hold the frame, a link lead the lines elsewhere.
            if (!RegularFile.TryAppend(_path, buffer.GetBuffer().AsSpan(0, (int)buffer.Length), out var error)) Fail(error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e.Message);
        }
    }

    private void Fail(string why)
    {
        _failed = true;
        _log.Log($"Analytics off: cannot write \"{_path}\" ({why})");
    }
}
