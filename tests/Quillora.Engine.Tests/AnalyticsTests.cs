/*
 * Exercises FileAnalytics on a real temporary folder: the first test checks the exact JSON lines
 * that events append, the second that a path holding a pipe, link or folder switches it off. Both
 * build it through At, and whatever it logs lands in _lines for the assertions.
 */
using Quillora.Engine;
using Xunit;

namespace Quillora.Engine.Tests;

public sealed class AnalyticsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quillora-analytics").FullName;
    private readonly List<string> _lines = new();
    private readonly DebugLog _log = new() { ToStandardError = false };

    public AnalyticsTests() => _log.Written += _lines.Add;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The clock is pinned to one instant, so the time text in the expected lines can be compared
    /// exactly.
    /// </summary>
    private FileAnalytics At(string path) =>
        new(path, new UtcClock { Source = () => new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc) }, _log);

    [Fact]
    public void EachEventIsOneLineAddedToTheFile()
    {
        var path = Path.Combine(_dir, "analytics.jsonl");
        var analytics = At(path);
        analytics.SendEvent("level_won", [EventParameter.Of("level", 3)]);
        analytics.SendEvent("rate", [EventParameter.Of("answer", "later")]);
        Assert.Equal(
            [
                "{\"time\":\"2026-01-02T03:04:05.0000000Z\",\"event\":\"level_won\",\"parameters\":{\"level\":3}}",
                "{\"time\":\"2026-01-02T03:04:05.0000000Z\",\"event\":\"rate\",\"parameters\":{\"answer\":\"later\"}}",
            ],
            File.ReadAllLines(path));
        Assert.Empty(_lines);
    }

    [Theory]
    [InlineData(Hostile.Fifo, "a pipe")]
    [InlineData(Hostile.Link, "a link")]
    [InlineData(Hostile.DeviceLink, "a link")]
    [InlineData(Hostile.Folder, "a folder")]
    public void WhatIsNotAPlainFileTurnsAnalyticsOffAtOnceAndIsNeverWrittenThrough(Hostile shape, string why)
    {
        var path = Path.Combine(_dir, "analytics.jsonl");
        if (!HostileFiles.Plant(path, shape)) return;
        var analytics = At(path);
        // Opening a pipe that nobody reads can block for good, so the sends run under a time
        // limit.
        HostileFiles.WithinSeconds(() =>
        {
            analytics.SendEvent("start", []);
            analytics.SendEvent("level_won", [EventParameter.Of("level", 3)]);
            return 0;
        });
        Assert.False(analytics.IsEnabled);
        // Two events yet a single logged line: the refusal is reported once, not per event.
        Assert.Contains(why, Assert.Single(_lines));
        if (shape == Hostile.Link) Assert.Equal("keep me", File.ReadAllText(path + ".target"));
    }
}
