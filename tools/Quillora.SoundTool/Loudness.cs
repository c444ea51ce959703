namespace Quillora.SoundTool;

/// <summary>
/// Short-term loudness as a listener hears it: the signal through the K-weighting curve (a high
/// shelf for the ear's presence boost and a high-pass below the bass), then the loudest 100 ms
/// window, in dB on the curve's own scale (a full-scale 1 kHz sine reads -3.0). Clips are balanced
/// on this, not on their peaks.
/// </summary>
public static class Loudness
{
    public const double WindowSeconds = 0.1;

    public static double ShortTermMax(double[] samples, int sampleRate = Voice.SampleRate)
    {
        var k = KWeighted(samples, sampleRate);
        int window = (int)Math.Round(WindowSeconds * sampleRate);
        // A clip shorter than the window is heard against the silence after it.
        double sum = 0, best = 0;
        for (int i = 0; i < k.Length + window; i++)
        {
            if (i < k.Length) sum += k[i] * k[i];
            if (i >= window) sum -= k[i - window] * k[i - window];
            if (sum > best) best = sum;
        }
        double meanSquare = best / window;
        if (meanSquare <= 0) return double.NegativeInfinity;
        return -0.691 + 10 * DetMath.Log(meanSquare) / DetMath.Log(10);
    }

    public static double ShortTermMax(short[] pcm) => ShortTermMax(pcm.Select(s => s / 32768.0).ToArray());

    public static double[] KWeighted(double[] x, int sampleRate)
    {
        // The curve's two stages for any sample rate: its shelf (+4 dB above about 1.7 kHz) and its high-pass (38 Hz).
        var shelf = Biquad.HighShelf(sampleRate, 1681.974450955533, 3.999843853973347, 0.7071752369554196);
        var highPass = Biquad.HighPass(sampleRate, 38.13547087602444, 0.5003270373238773);
        var y = new double[x.Length];
        for (int i = 0; i < x.Length; i++) y[i] = highPass.Next(shelf.Next(x[i]));
        return y;
    }

    private struct Biquad
    {
        double _b0, _b1, _b2, _a1, _a2, _x1, _x2, _y1, _y2;

        public static Biquad HighShelf(int fs, double hz, double gainDb, double q)
        {
            double a = DetMath.Exp(gainDb / 40 * DetMath.Log(10)), w = DetMath.TwoPi * hz / fs;
            double cos = DetMath.Cos(w), alpha = DetMath.Sin(w) / (2 * q), sa = 2 * Math.Sqrt(a) * alpha;
            double a0 = (a + 1) - (a - 1) * cos + sa;
            return new Biquad
            {
                _b0 = a * ((a + 1) + (a - 1) * cos + sa) / a0,
                _b1 = -2 * a * ((a - 1) + (a + 1) * cos) / a0,
                _b2 = a * ((a + 1) + (a - 1) * cos - sa) / a0,
                _a1 = 2 * ((a - 1) - (a + 1) * cos) / a0,
                _a2 = ((a + 1) - (a - 1) * cos - sa) / a0,
            };
        }

        public static Biquad HighPass(int fs, double hz, double q)
        {
            double w = DetMath.TwoPi * hz / fs, cos = DetMath.Cos(w), alpha = DetMath.Sin(w) / (2 * q);
            double a0 = 1 + alpha;
            return new Biquad
            {
                _b0 = (1 + cos) / 2 / a0, _b1 = -(1 + cos) / a0, _b2 = (1 + cos) / 2 / a0,
                _a1 = -2 * cos / a0, _a2 = (1 - alpha) / a0,
            };
        }

        public double Next(double x)
        {
            double y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
            _x2 = _x1; _x1 = x; _y2 = _y1; _y1 = y;
            return y;
        }
    }
}
