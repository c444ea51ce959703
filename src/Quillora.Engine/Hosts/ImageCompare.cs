namespace Quillora.Engine;

/// <summary>
/// Compares two screenshots of one screen pixel by pixel, leaving out the pixels on a shape's edge
/// (where either picture changes sharply from one pixel to the next): those are where anti-aliasing
/// may differ between two ways of drawing the same shapes, everything else must match.
/// </summary>
public static class ImageCompare
{
    public readonly record struct Result(int Compared, int EdgePixels, int Differing, int MaxDifference, double MeanDifference)
    {
        public override string ToString() =>
            $"compared {Compared}  edge {EdgePixels}  differing {Differing} ({(Compared == 0 ? 0 : 100.0 * Differing / Compared):F3}%)  max {MaxDifference}  mean {MeanDifference:F3}";
    }

    /// <summary>A pixel counts as an edge when a neighbour within <paramref name="edgeReach"/> differs from it by more than <paramref name="edgeStep"/> (largest channel).</summary>
    public static Result Compare(byte[] a, byte[] b, int width, int height, int tolerance = 8, int edgeStep = 24, int edgeReach = 1, byte[]? diffOut = null)
    {
        if (a.Length != width * height * 4 || b.Length != a.Length) throw new ArgumentException("Both pictures must be RGBA of the given size.");
        var edge = new bool[width * height];
        Mark(a, edge, width, height, edgeStep, edgeReach);
        Mark(b, edge, width, height, edgeStep, edgeReach);
        int compared = 0, edges = 0, differing = 0, max = 0;
        long sum = 0;
        for (var i = 0; i < width * height; i++)
        {
            var d = Difference(a, b, i * 4);
            if (diffOut != null)
            {
                // Grey where the pixel was left out, red where it differs, black where it matches.
                var o = i * 4;
                var shown = edge[i] ? (byte)40 : (byte)0;
                diffOut[o] = edge[i] ? shown : (byte)Math.Min(255, d > tolerance ? 128 + d : 0);
                diffOut[o + 1] = shown;
                diffOut[o + 2] = shown;
                diffOut[o + 3] = 255;
            }
            if (edge[i]) { edges++; continue; }
            compared++;
            sum += d;
            if (d > max) max = d;
            if (d > tolerance) differing++;
        }
        return new Result(compared, edges, differing, max, compared == 0 ? 0 : sum / (double)compared);
    }

    private static int Difference(byte[] a, byte[] b, int o) =>
        Math.Max(Math.Abs(a[o] - b[o]), Math.Max(Math.Abs(a[o + 1] - b[o + 1]), Math.Abs(a[o + 2] - b[o + 2])));

    private static void Mark(byte[] p, bool[] edge, int width, int height, int step, int reach)
    {
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            var o = (y * width + x) * 4;
            // Only right and down neighbours: each sharp pair marks both of its ends, widened by the reach.
            for (var k = 0; k < 2; k++)
            {
                int nx = x + (k == 0 ? 1 : 0), ny = y + (k == 1 ? 1 : 0);
                if (nx >= width || ny >= height) continue;
                if (Step(p, o, (ny * width + nx) * 4) <= step) continue;
                Widen(edge, width, height, x, y, reach);
                Widen(edge, width, height, nx, ny, reach);
            }
        }
    }

    private static int Step(byte[] p, int o, int q) =>
        Math.Max(Math.Abs(p[o] - p[q]), Math.Max(Math.Abs(p[o + 1] - p[q + 1]), Math.Abs(p[o + 2] - p[q + 2])));

    private static void Widen(bool[] edge, int width, int height, int x, int y, int reach)
    {
        for (var dy = -reach; dy <= reach; dy++)
        for (var dx = -reach; dx <= reach; dx++)
        {
            int px = x + dx, py = y + dy;
            if (px >= 0 && py >= 0 && px < width && py < height) edge[py * width + px] = true;
        }
    }
}
