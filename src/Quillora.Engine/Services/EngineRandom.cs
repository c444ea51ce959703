namespace Quillora.Engine;

/// <summary>The engine's uniform random generator; tests seed it for repeatable runs.</summary>
public static class EngineRandom
{
    [ThreadStatic] private static Random? _random;
    private static Random R => _random ??= new Random();

    public static void Seed(int seed) => _random = new Random(seed);

    /// <summary>Draws from the given generator (tests hand in one with chosen values).</summary>
    public static void Use(Random random) => _random = random;

    /// <summary>A uniform fraction with 0 ≤ r &lt; 1.</summary>
    public static double Value() => R.NextDouble();

    /// <summary>A uniform integer in [min, max).</summary>
    public static int Next(int min, int max) => R.Next(min, max);
}

/// <summary>The UTC clock, replaceable in tests. Nothing in the frame loop reads it.</summary>
public static class UtcClock
{
    public static Func<DateTime> Source { get; set; } = () => DateTime.UtcNow;
    public static DateTime Now => Source();

    /// <summary>Milliseconds since 1970-01-01T00:00:00Z, truncated to a signed 64-bit number.</summary>
    public static long EpochMilliseconds => (long)(Now - DateTime.UnixEpoch).TotalMilliseconds;
}

/// <summary>The debug log: standard error by default; tests listen in.</summary>
public static class DebugLog
{
    public static event Action<string>? Written;
    public static bool ToStandardError { get; set; } = true;

    public static void Log(string line)
    {
        if (ToStandardError) Console.Error.WriteLine(line);
        Written?.Invoke(line);
    }
}
