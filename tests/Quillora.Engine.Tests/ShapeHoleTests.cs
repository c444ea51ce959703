using Quillora.Engine;
using Xunit;

namespace Quillora.Engine.Tests;

/// <summary>
/// What the edge shader leaves out of a shape must lie wholly deeper than its depth: a hole that reached
/// shallower would cut a gap into a soft edge, an outline or a shadow.
/// </summary>
public sealed class ShapeHoleTests
{
    [Theory]
    [InlineData(65f, 70f, 12f, 1f)]     // a letter tile's fill
    [InlineData(417f, 71f, 35.5f, 6f)]  // a pill's outline, its ends whole half circles
    [InlineData(470f, 726f, 28f, 9.5f)] // a card's shadow under it
    [InlineData(48f, 48f, 24f, 1f)]     // a round button
    [InlineData(540f, 960f, 0f, 1f)]    // the backdrop
    [InlineData(30f, 200f, 4f, 20f)]    // deeper than half its width: no hole at all
    [InlineData(100f, 80f, 3f, 10f)]    // a corner tighter than the depth
    public void EveryPointOfTheHoleLiesDeeperThanTheDepth(float w, float h, float radius, float depth)
    {
        const float x = 10.25f, y = 20.5f;
        var hole = new ShapeHole(x, y, w, h, depth, radius);
        var spans = new List<(float X0, float X1)>();
        for (var i = 0; i < ShapeHole.Columns; i++)
        {
            if (!hole.Column(i, out var x0, out var x1, out var y0, out var y1)) continue;
            spans.Add((x0, x1));
            for (var sx = 0; sx <= 16; sx++)
            for (var sy = 0; sy <= 16; sy++)
            {
                var px = x0 + (x1 - x0) * sx / 16f;
                var py = y0 + (y1 - y0) * sy / 16f;
                var d = RoundedBoxDistance(px - (x + w / 2f), py - (y + h / 2f), w / 2f, h / 2f, radius);
                Assert.True(d <= -depth + 1e-3f, $"column {i}: ({px}, {py}) lies {-d} deep, less than {depth}");
            }
        }
        // The inner box is what a copy under the shape may leave out: every point of it must be as deep.
        var inner = hole.Inner();
        for (var sx = 0; !inner.IsEmpty && sx <= 16; sx++)
        for (var sy = 0; sy <= 16; sy++)
        {
            var px = inner.X0 + (inner.X1 - inner.X0) * sx / 16f;
            var py = inner.Y0 + (inner.Y1 - inner.Y0) * sy / 16f;
            var d = RoundedBoxDistance(px - (x + w / 2f), py - (y + h / 2f), w / 2f, h / 2f, radius);
            Assert.True(d <= -depth + 1e-3f, $"inner box: ({px}, {py}) lies {-d} deep, less than {depth}");
        }
        // Columns side by side, none over another, or a flat inside would be drawn twice.
        spans.Sort();
        for (var i = 1; i < spans.Count; i++) Assert.True(spans[i].X0 >= spans[i - 1].X1 - 1e-3f);
        if (depth * 2 >= MathF.Min(w, h)) Assert.Empty(spans);
    }

    [Fact]
    public void ALargeShapeKeepsMostOfItsInsideInTheHole()
    {
        // The point of the hole: the edge shader's pixels are a thin band, not the card.
        var hole = new ShapeHole(0, 0, 470, 726, 1f, 28f);
        Assert.True(hole.Area() > 0.95f * 470 * 726, $"hole {hole.Area()}");
        Assert.True(hole.Inner().Area > 0.85f * 470 * 726, $"inner box {hole.Inner().Area}");
    }

    private static float RoundedBoxDistance(float px, float py, float hx, float hy, float r)
    {
        var qx = MathF.Abs(px) - hx + r;
        var qy = MathF.Abs(py) - hy + r;
        var outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }
}
