namespace Quillora.SoundTool;

/// <summary>
/// Sine and exponential built from plain arithmetic. The platform's Math.Sin and Math.Exp may differ
/// by an ulp between operating systems, which could flip a 16-bit sample; these give the same bits everywhere.
/// </summary>
public static class DetMath
{
    public const double Pi = 3.141592653589793;
    public const double TwoPi = 2 * Pi;
    const double Ln2 = 0.6931471805599453;

    public static double Sin(double x)
    {
        // Reduce to [-pi, pi], then to [-pi/2, pi/2] by symmetry.
        x -= TwoPi * Math.Floor(x / TwoPi + 0.5);
        if (x > Pi / 2) x = Pi - x;
        else if (x < -Pi / 2) x = -Pi - x;
        // Taylor series to x^17: error below 1e-13 on the interval.
        double x2 = x * x, term = x, sum = x;
        for (int n = 1; n <= 8; n++)
        {
            term *= -x2 / ((2 * n) * (2 * n + 1));
            sum += term;
        }
        return sum;
    }

    public static double Cos(double x) => Sin(x + Pi / 2);

    public static double Exp(double x)
    {
        if (x < -700) return 0;
        // e^x = 2^k * e^r with |r| <= ln2/2.
        double k = Math.Floor(x / Ln2 + 0.5);
        double r = x - k * Ln2;
        double term = 1, sum = 1;
        for (int n = 1; n <= 14; n++)
        {
            term *= r / n;
            sum += term;
        }
        return Math.ScaleB(sum, (int)k);
    }

    public static double Log(double x)
    {
        if (!(x > 0)) return double.NaN;
        // x = m * 2^e with m in [1, 2); ln m = 2 atanh((m - 1) / (m + 1)).
        int e = Math.ILogB(x);
        double m = Math.ScaleB(x, -e);
        double s = (m - 1) / (m + 1), s2 = s * s, power = s, sum = 0;
        for (int n = 1; n <= 31; n += 2)
        {
            sum += power / n;
            power *= s2;
        }
        return 2 * sum + e * Ln2;
    }

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static double NoteHz(double midi) => 440 * Exp((midi - 69) / 12 * Ln2);
}
