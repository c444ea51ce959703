namespace Quillora.Tests;

/// <summary>
/// How people see colours: relative luminance and contrast as the web's accessibility guidelines define
/// them, CIELAB and its plain distance (CIE76), and the colour-vision deficiency simulation of Machado,
/// Oliveira and Fernandes (2009) at severity 1.0, applied to linear RGB.
/// </summary>
public static class Seeing
{
    public enum Vision { Typical, Deuteranopia, Protanopia, Tritanopia }

    public readonly record struct Rgb(double R, double G, double B)
    {
        public static Rgb Of(byte r, byte g, byte b) => new(r / 255.0, g / 255.0, b / 255.0);
    }

    private static readonly Dictionary<Vision, double[]> Matrices = new()
    {
        [Vision.Typical] = [1, 0, 0, 0, 1, 0, 0, 0, 1],
        [Vision.Protanopia] = [0.152286, 1.052583, -0.204868, 0.114503, 0.786281, 0.099216, -0.003882, -0.048116, 1.051998],
        [Vision.Deuteranopia] = [0.367322, 0.860646, -0.227968, 0.280085, 0.672501, 0.047413, -0.011820, 0.042940, 0.968881],
        [Vision.Tritanopia] = [1.255528, -0.076749, -0.178779, -0.078411, 0.930809, 0.147602, 0.004733, 0.691367, 0.303900],
    };

    public static double Linear(double c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    private static double Encode(double c) => c <= 0.0031308 ? 12.92 * c : 1.055 * Math.Pow(c, 1 / 2.4) - 0.055;

    public static double Luminance(Rgb c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    public static double Contrast(Rgb a, Rgb b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>A colour of this opacity over a ground, as the screen mixes it.</summary>
    public static Rgb Over(Rgb top, double alpha, Rgb ground) =>
        new(top.R * alpha + ground.R * (1 - alpha), top.G * alpha + ground.G * (1 - alpha), top.B * alpha + ground.B * (1 - alpha));

    public static Rgb Simulate(Rgb c, Vision vision)
    {
        if (vision == Vision.Typical) return c;
        var m = Matrices[vision];
        double r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        double Clamp(double v) => Encode(Math.Clamp(v, 0, 1));
        return new Rgb(Clamp(m[0] * r + m[1] * g + m[2] * b), Clamp(m[3] * r + m[4] * g + m[5] * b), Clamp(m[6] * r + m[7] * g + m[8] * b));
    }

    public static (double L, double A, double B) Lab(Rgb c)
    {
        double r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        // sRGB to XYZ under D65, then to CIELAB.
        var x = (0.4124 * r + 0.3576 * g + 0.1805 * b) / 0.95047;
        var y = 0.2126 * r + 0.7152 * g + 0.0722 * b;
        var z = (0.0193 * r + 0.1192 * g + 0.9505 * b) / 1.08883;
        static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;
        double fx = F(x), fy = F(y), fz = F(z);
        return (116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    /// <summary>The plain distance of two colours in CIELAB.</summary>
    public static double DeltaE76((double L, double A, double B) p, (double L, double A, double B) q) =>
        Math.Sqrt((p.L - q.L) * (p.L - q.L) + (p.A - q.A) * (p.A - q.A) + (p.B - q.B) * (p.B - q.B));
}
