using System.Numerics;

namespace Quillora.Engine;

/// <summary>A colour in 8-bit channels, opacity included.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    /// <summary>
    /// Which entry of the game's palette this colour was taken from, 0 for a plain colour. It lets a
    /// palette swap find every colour that came from it, faded copies included (opacity changes keep it).
    /// </summary>
    public byte Swatch { get; init; }

    public Color WithAlpha(float alpha) => this with { A = (byte)Math.Clamp(MathF.Round(alpha * 255f), 0, 255) };
    public Color WithAlpha(byte alpha) => this with { A = alpha };
    public float Alpha => A / 255f;

    public Vector4 ToVector() => new(R / 255f, G / 255f, B / 255f, A / 255f);

    public static Color FromVector(Vector4 v) => new(
        (byte)Math.Clamp(MathF.Round(v.X * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(v.Y * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(v.Z * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(v.W * 255f), 0, 255));

    /// <summary>"#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color Hex(string hex)
    {
        var h = hex.TrimStart('#');
        var r = Convert.ToByte(h[..2], 16);
        var g = Convert.ToByte(h.Substring(2, 2), 16);
        var b = Convert.ToByte(h.Substring(4, 2), 16);
        var a = h.Length >= 8 ? Convert.ToByte(h.Substring(6, 2), 16) : (byte)255;
        return new Color(r, g, b, a);
    }

    /// <summary>The grey of the same relative luminance, opacity kept: contrasts against it stay as they were.</summary>
    public Color Greyscale()
    {
        var y = 0.2126 * Linear(R) + 0.7152 * Linear(G) + 0.0722 * Linear(B);
        var v = y <= 0.0031308 ? 12.92 * y : 1.055 * Math.Pow(y, 1 / 2.4) - 0.055;
        var grey = (byte)Math.Clamp(Math.Round(v * 255), 0, 255);
        return new Color(grey, grey, grey, A);
    }

    private static double Linear(byte channel)
    {
        var c = channel / 255.0;
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }

    public static Color Lerp(Color a, Color b, float t) => FromVector(Vector4.Lerp(a.ToVector(), b.ToVector(), Math.Clamp(t, 0, 1)));

    public override string ToString() => $"rgba({R},{G},{B},{A})";
}
