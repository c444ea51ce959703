namespace Quillora.Engine;

/// <summary>The engine's uniform random generator; tests seed it for repeatable runs.</summary>
public sealed class EngineRandom
{
    private Random _random;

    public EngineRandom(int? seed = null) => _random = seed is { } s ? new Random(s) : new Random();

    public void Seed(int seed) => _random = new Random(seed);

    /// <summary>Draws from the given generator (tests hand in one with chosen values).</summary>
    public void Use(Random random) => _random = random;

    /// <summary>A uniform fraction with 0 ≤ r &lt; 1.</summary>
    public double Value() => _random.NextDouble();

    /// <summary>A uniform integer in [min, max).</summary>
    public int Next(int min, int max) => _random.Next(min, max);
}

/// <summary>The UTC clock, replaceable in tests. Nothing in the frame loop reads it.</summary>
public sealed class UtcClock
{
    public Func<DateTime> Source { get; set; } = () => DateTime.UtcNow;
    public DateTime Now => Source();

    /// <summary>Milliseconds since 1970-01-01T00:00:00Z, truncated to a signed 64-bit number.</summary>
    public long EpochMilliseconds => (long)(Now - DateTime.UnixEpoch).TotalMilliseconds;

    /// <summary>The zone local dates are read in; tests move it as a traveller would.</summary>
    public TimeZoneInfo LocalZone { get; set; } = TimeZoneInfo.Local;

    private TimeProvider? _provider;

    /// <summary>This clock and its zone as a <see cref="TimeProvider"/>, for models that take one.</summary>
    public TimeProvider Provider => _provider ??= new ClockTime(this);

    private sealed class ClockTime(UtcClock clock) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => new(DateTime.SpecifyKind(clock.Now, DateTimeKind.Utc));
        public override TimeZoneInfo LocalTimeZone => clock.LocalZone;
    }
}

/// <summary>The debug log: standard error by default; tests listen in.</summary>
public sealed class DebugLog
{
    public event Action<string>? Written;
    public bool ToStandardError { get; set; } = true;

    public void Log(string line)
    {
        if (ToStandardError) Console.Error.WriteLine(line);
        Written?.Invoke(line);
    }
}
