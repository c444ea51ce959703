using System.Globalization;
using Quillora.Players;
using Xunit;

namespace Quillora.Tests;

/// <summary>A clock a test sets by hand, in a zone it chooses.</summary>
public sealed class HandClock : TimeProvider
{
    public DateTimeOffset Utc { get; set; }
    public TimeZoneInfo Zone { get; set; } = TimeZoneInfo.Utc;
    public override DateTimeOffset GetUtcNow() => Utc;
    public override TimeZoneInfo LocalTimeZone => Zone;
}

public class DailyRecordTests
{
    // Each step: zone, UTC instant, what the player does, then the gold that step paid, the current
    // streak, the dates solved and the best streak after it. "play" starts today's daily and solves it
    // at once; "start" and "win" split that over two instants; "look" only reads.
    public static TheoryData<string, string[]> Clocks => new()
    {
        { "three days running", new[]
        {
            "UTC 2027-01-01T09:00Z play 22 1 1 1",
            "UTC 2027-01-02T09:00Z play 24 2 2 2",
            "UTC 2027-01-03T21:00Z play 26 3 3 3",
        } },
        { "midnight while playing", new[]
        {
            "UTC 2027-01-03T12:00Z play 22 1 1 1",
            "UTC 2027-01-04T23:50Z start 0 1 1 1",
            // Solved after its day: yesterday's neither pays nor counts, and the streak it missed is gone.
            "UTC 2027-01-05T00:10Z win 0 0 1 1",
            "UTC 2027-01-05T00:20Z play 22 1 2 1",
        } },
        { "a clock set back a day", new[]
        {
            "UTC 2027-01-01T12:00Z play 22 1 1 1",
            "UTC 2027-01-02T12:00Z play 24 2 2 2",
            "UTC 2027-01-01T12:00Z look 0 2 2 2",
            "UTC 2027-01-01T13:00Z play 0 2 2 2",
            "UTC 2027-01-03T12:00Z play 26 3 3 3",
        } },
        { "a clock set forward a week, then back", new[]
        {
            "UTC 2027-01-01T12:00Z play 22 1 1 1",
            "UTC 2027-01-02T12:00Z play 24 2 2 2",
            "UTC 2027-01-09T12:00Z look 0 0 2 2",
            "UTC 2027-01-09T12:30Z play 22 1 3 2",
            "UTC 2027-01-03T12:00Z play 0 1 3 2",
        } },
        { "a time-zone change across midnight, east then west", new[]
        {
            // 22:00 on the 4th in New York.
            "America/New_York 2027-01-05T03:00Z play 22 1 1 1",
            // Landed in Berlin: 07:00 on the 5th.
            "Europe/Berlin 2027-01-05T06:00Z play 24 2 2 2",
            // 00:30 on the 6th in Berlin, then back in New York at 22:00 on the 5th: the 6th stays today.
            "Europe/Berlin 2027-01-05T23:30Z play 26 3 3 3",
            "America/New_York 2027-01-06T03:00Z play 0 3 3 3",
            "America/New_York 2027-01-07T15:00Z play 28 4 4 4",
        } },
        { "spring forward in Berlin", new[]
        {
            "Europe/Berlin 2027-03-27T22:30Z play 22 1 1 1",
            // 03:30 summer time on the 28th: two hours of UTC later, the next date.
            "Europe/Berlin 2027-03-28T01:30Z play 24 2 2 2",
            "Europe/Berlin 2027-03-28T21:59Z play 0 2 2 2",
            "Europe/Berlin 2027-03-28T22:01Z play 26 3 3 3",
        } },
        { "fall back in Berlin", new[]
        {
            // 02:30 summer time on the 31st, then 02:30 again in winter time: one date, paid once.
            "Europe/Berlin 2027-10-31T00:30Z play 22 1 1 1",
            "Europe/Berlin 2027-10-31T01:30Z play 0 1 1 1",
            "Europe/Berlin 2027-10-31T23:30Z play 24 2 2 2",
        } },
        { "both jumps in New York", new[]
        {
            "America/New_York 2027-03-13T17:00Z play 22 1 1 1",
            // 01:59 standard time, then 03:00 daylight time a minute later: the same date.
            "America/New_York 2027-03-14T06:59Z play 24 2 2 2",
            "America/New_York 2027-03-14T07:00Z play 0 2 2 2",
            // 01:30 daylight time, and the same hour again in standard time.
            "America/New_York 2027-11-06T16:00Z play 22 1 3 2",
            "America/New_York 2027-11-07T05:30Z play 24 2 4 2",
            "America/New_York 2027-11-07T06:30Z play 0 2 4 2",
        } },
    };

    [Theory]
    [MemberData(nameof(Clocks))]
    public void DatesAndClocksNeverPayTwiceNorBreakAKeptStreak(string scenario, string[] steps)
    {
        var clock = new HandClock();
        var record = new DailyRecord(clock);
        DateOnly? started = null;
        for (var i = 0; i < steps.Length; i++)
        {
            var f = steps[i].Split(' ');
            clock.Zone = f[0] == "UTC" ? TimeZoneInfo.Utc : TimeZoneInfo.FindSystemTimeZoneById(f[0]);
            clock.Utc = DateTimeOffset.Parse(f[1], CultureInfo.InvariantCulture);
            var paid = 0;
            if (f[2] is "play" or "start") started = record.Today;
            if (f[2] is "play" or "win") paid = record.Solve(started!.Value).Gold;
            var want = (int.Parse(f[3], CultureInfo.InvariantCulture), int.Parse(f[4], CultureInfo.InvariantCulture),
                int.Parse(f[5], CultureInfo.InvariantCulture), int.Parse(f[6], CultureInfo.InvariantCulture));
            Assert.True(want == (paid, record.CurrentStreak, record.DailiesSolved, record.BestStreak),
                $"{scenario}, step {i + 1} ({steps[i]}): paid, streak, solved, best were {(paid, record.CurrentStreak, record.DailiesSolved, record.BestStreak)}");
        }
    }

    [Theory]
    [InlineData(1, 22)]
    [InlineData(2, 24)]
    [InlineData(10, 40)]
    [InlineData(30, 40)]
    public void TheRewardGrowsWithTheStreakUpToForty(int streak, int gold) => Assert.Equal(gold, DailyRecord.RewardFor(streak));

    [Fact]
    public void AStreakSurvivesTheDayUntilItsDateIsMissed()
    {
        var clock = new HandClock { Utc = new DateTimeOffset(2027, 2, 1, 12, 0, 0, TimeSpan.Zero) };
        var record = new DailyRecord(clock);
        record.Solve(record.Today);
        clock.Utc = clock.Utc.AddDays(1);
        record.Solve(record.Today);
        // Today unsolved yet: the streak still ends yesterday.
        clock.Utc = clock.Utc.AddDays(1);
        Assert.Equal((2, DailyState.New), (record.CurrentStreak, record.StateOf(record.Today, null)));
        clock.Utc = clock.Utc.AddDays(1);
        Assert.Equal((0, 2), (record.CurrentStreak, record.BestStreak));
    }

    [Fact]
    public void TheProfileTextRoundTripsAndADamagedPartCostsOnlyItself()
    {
        var clock = new HandClock { Utc = new DateTimeOffset(2027, 1, 3, 12, 0, 0, TimeSpan.Zero) };
        var log = new List<string>();
        var record = new DailyRecord(clock);
        record.Load("2027-01-01, 2027-01-02,banana,2027-13-01,2027-01-03", 5, "2027-01-03", log.Add);
        Assert.Equal("2027-01-01,2027-01-02,2027-01-03", record.SolvedText);
        Assert.Equal((3, 5), (record.CurrentStreak, record.BestStreak));
        Assert.Equal(2, log.Count(l => l.Contains("is not a date", StringComparison.Ordinal)));

        log.Clear();
        record.Load("", -3, "yesterday", log.Add);
        Assert.Equal((0, 0, 2), (record.DailiesSolved, record.BestStreak, log.Count));
        Assert.Equal(new DateOnly(2027, 1, 3), record.Today);
    }
}
