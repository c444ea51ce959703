namespace Quillora.SoundTool;

/// <summary>A mono buffer of float samples with the few building blocks the clips need.</summary>
public sealed class Voice
{
    public const int SampleRate = 44100;
    public readonly double[] Samples;

    public Voice(double seconds) => Samples = new double[(int)Math.Round(seconds * SampleRate)];

    public int Length => Samples.Length;
    public static double Time(int i) => (double)i / SampleRate;

    /// <summary>
    /// A struck tone: partials (frequency ratio, level, decay time in seconds) over a fundamental,
    /// with a short attack and an exponential fall. Higher partials usually get shorter decays, as in a bell.
    /// </summary>
    public void Tone(double start, double hz, double level, double attack, (double Ratio, double Level, double Decay)[] partials)
    {
        int first = (int)Math.Round(start * SampleRate);
        for (int i = first; i < Length; i++)
        {
            double t = Time(i - first);
            double rise = t < attack ? Smooth(t / attack) : 1;
            double v = 0;
            foreach (var (ratio, pl, decay) in partials)
                v += pl * DetMath.Exp(-t / decay) * DetMath.Sin(DetMath.TwoPi * hz * ratio * t);
            Samples[i] += level * rise * v;
        }
    }

    /// <summary>A sine whose pitch glides exponentially from one frequency to another, shaped by an envelope.</summary>
    public void Glide(double fromHz, double toHz, double level, Func<double, double> envelope, double harmonic = 0)
    {
        double phase = 0, duration = Time(Length);
        for (int i = 0; i < Length; i++)
        {
            double u = Time(i) / duration;
            double hz = fromHz * DetMath.Exp(u * DetMath.Log(toHz / fromHz));
            phase += DetMath.TwoPi * hz / SampleRate;
            Samples[i] += level * envelope(u) * (DetMath.Sin(phase) + harmonic * DetMath.Sin(2 * phase));
        }
    }

    /// <summary>
    /// Noise through a resonant band-pass whose centre sweeps from one frequency to another: the "air" of a swish.
    /// </summary>
    public void Swish(uint seed, double fromHz, double toHz, double q, double level, Func<double, double> envelope)
    {
        var noise = new Noise(seed);
        double low = 0, band = 0, duration = Time(Length);
        for (int i = 0; i < Length; i++)
        {
            double u = Time(i) / duration;
            double hz = fromHz * DetMath.Exp(u * DetMath.Log(toHz / fromHz));
            // Chamberlin state-variable filter; stable well below a sixth of the sample rate.
            double f = 2 * DetMath.Sin(DetMath.Pi * hz / SampleRate);
            double high = noise.Next() - low - band / q;
            band += f * high;
            low += f * band;
            Samples[i] += level * envelope(u) * band;
        }
    }

    /// <summary>A short burst of softened noise at the start: the contact of a click.</summary>
    public void Tick(uint seed, double seconds, double level)
    {
        var noise = new Noise(seed);
        int n = Math.Min(Length, (int)Math.Round(seconds * SampleRate));
        double smooth = 0;
        for (int i = 0; i < n; i++)
        {
            smooth += 0.35 * (noise.Next() - smooth); // one-pole low-pass: a knock, not a hiss
            Samples[i] += level * smooth * DetMath.Exp(-6.0 * i / n);
        }
    }

    /// <summary>
    /// Raised-cosine fades at both ends so playback starts and stops without a click, then a gain
    /// that brings the clip's short-term loudness to <paramref name="loudnessDb"/>, with a soft
    /// limiter holding its loudest sample at or under <paramref name="peakDb"/> dBFS.
    /// </summary>
    public void Finish(double fadeIn, double fadeOut, double loudnessDb, double peakDb)
    {
        int inN = Math.Max(1, (int)Math.Round(fadeIn * SampleRate));
        int outN = Math.Max(1, (int)Math.Round(fadeOut * SampleRate));
        for (int i = 0; i < Length; i++)
        {
            double g = 1;
            if (i < inN) g *= Smooth((double)i / inN);
            int fromEnd = Length - 1 - i;
            if (fromEnd < outN) g *= Smooth((double)fromEnd / outN);
            Samples[i] *= g;
        }
        double peak = 0;
        foreach (var s in Samples) peak = Math.Max(peak, Math.Abs(s));
        if (peak == 0) return;

        double ceiling = DbToGain(peakDb);
        var dry = (double[])Samples.Clone();
        double gain = ceiling / peak;
        // The limiter takes a little loudness off the peaks, so the gain is found in a few fixed steps.
        for (int step = 0; step < 12; step++)
        {
            for (int i = 0; i < Length; i++) Samples[i] = Limit(dry[i] * gain, ceiling);
            double heard = Loudness.ShortTermMax(Samples);
            gain *= DbToGain(loudnessDb - heard);
        }
        for (int i = 0; i < Length; i++) Samples[i] = Limit(dry[i] * gain, ceiling);
    }

    /// <summary>Untouched below half the ceiling; above it, bent smoothly so nothing passes the ceiling.</summary>
    public static double Limit(double x, double ceiling)
    {
        double knee = ceiling / 2, a = Math.Abs(x);
        if (a <= knee) return x;
        double room = ceiling - knee, u = (a - knee) / room;
        double e = DetMath.Exp(-2 * u), tanh = (1 - e) / (1 + e);
        return Math.Sign(x) * (knee + room * tanh);
    }

    static double DbToGain(double db) => DetMath.Exp(db / 20 * DetMath.Log(10));

    /// <summary>0 → 0 and 1 → 1 with flat ends (half a cosine).</summary>
    public static double Smooth(double u) => 0.5 - 0.5 * DetMath.Cos(DetMath.Pi * Math.Clamp(u, 0, 1));

    public short[] ToPcm16()
    {
        var pcm = new short[Length];
        for (int i = 0; i < Length; i++)
            pcm[i] = (short)Math.Clamp(Math.Round(Samples[i] * 32767), -32767, 32767);
        return pcm;
    }
}

/// <summary>Seeded white noise in [-1, 1) from xorshift32, so every run makes the same clips.</summary>
public struct Noise(uint seed)
{
    uint _state = seed == 0 ? 0x9E3779B9u : seed;

    public double Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return _state / 2147483648.0 - 1;
    }
}
