using System.Numerics;

namespace Quillora.Engine;

/// <summary>
/// The arithmetic between the scene and the screen that the window renderer relies on, kept free of
/// any graphics calls so it can be checked without a window.
/// </summary>
public static class DrawMath
{
    /// <summary>A world rectangle (left, bottom, width, height; y up, origin at the centre) as a screen rectangle (left, top; y down).</summary>
    public static (float X, float Y, float W, float H) ToScreenRect((float X, float Y, float W, float H) world, int screenWidth, int screenHeight) =>
        (screenWidth / 2f + world.X, screenHeight / 2f - (world.Y + world.H), world.W, world.H);

    /// <summary>Raylib's rounded-rectangle roundness for a corner radius in pixels: the share of the shorter side the two corners take.</summary>
    public static float Roundness(float radius, float width, float height)
    {
        var shorter = MathF.Min(width, height);
        if (shorter <= 0 || radius <= 0 || float.IsNaN(radius)) return 0;
        return MathF.Min(1f, 2f * radius / shorter);
    }

    /// <summary>Twice the signed area of a screen-space triangle; negative when it runs counter-clockwise on screen (y points down).</summary>
    public static float Winding(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    /// <summary>Reorders a screen-space triangle to run counter-clockwise on screen, as raylib wants; otherwise it is culled.</summary>
    public static void MakeCounterClockwise(ref Vector2 a, ref Vector2 b, ref Vector2 c)
    {
        if (Winding(a, b, c) > 0) (b, c) = (c, b);
    }

    /// <summary>
    /// Left edge of a line of text of a given width. With a rectangle it aligns inside it;
    /// without one (zero width) it aligns around the origin.
    /// </summary>
    public static float AlignLeft(TextAlign align, float rectLeft, float rectWidth, float originX, float textWidth)
    {
        if (rectWidth <= 0)
            return align switch
            {
                TextAlign.Left => originX,
                TextAlign.Right => originX - textWidth,
                _ => originX - textWidth / 2f,
            };
        return align switch
        {
            TextAlign.Left => rectLeft,
            TextAlign.Right => rectLeft + rectWidth - textWidth,
            _ => rectLeft + (rectWidth - textWidth) / 2f,
        };
    }

    /// <summary>The factor that brings a line of <paramref name="textWidth"/> down to <paramref name="boxWidth"/>; 1 when it fits or there is no box.</summary>
    public static float FitScale(float textWidth, float boxWidth) =>
        boxWidth > 0 && textWidth > boxWidth ? boxWidth / textWidth : 1f;

    /// <summary>Distance from one line of text to the next, for text of a given pixel size.</summary>
    public static float LinePitch(float pixelSize) => pixelSize * 1.2f;

    /// <summary>How many lines NUL-terminated UTF-8 text has: one more than its line breaks.</summary>
    public static int LineCount(ReadOnlySpan<byte> utf8)
    {
        var end = utf8.IndexOf((byte)0);
        if (end >= 0) utf8 = utf8[..end];
        return utf8.Count((byte)'\n') + 1;
    }

    /// <summary>
    /// Steps through the lines of NUL-terminated UTF-8 text: gives the next line's start and length
    /// (without its line break) and moves the cursor past it; false once every line is given.
    /// </summary>
    public static bool NextLine(ReadOnlySpan<byte> utf8, ref int cursor, out int start, out int length)
    {
        var end = utf8.IndexOf((byte)0);
        if (end < 0) end = utf8.Length;
        start = cursor;
        if (cursor > end)
        {
            length = 0;
            return false;
        }
        var nl = utf8[cursor..end].IndexOf((byte)'\n');
        length = nl < 0 ? end - cursor : nl;
        cursor += length + 1;
        // A Windows line break leaves its carriage return behind, which draws as a box.
        if (length > 0 && utf8[start + length - 1] == (byte)'\r') length--;
        return true;
    }

    /// <summary>Screen top (y down) of line <paramref name="index"/> of <paramref name="count"/> lines set as one block centred on <paramref name="centreY"/>.</summary>
    public static float LineTop(float centreY, int index, int count, float lineHeight, float pitch) =>
        centreY - ((count - 1) * pitch + lineHeight) / 2f + index * pitch;

    /// <summary>Opacity of each of <paramref name="layers"/> stacked layers so that where all overlap the result is <paramref name="alpha"/>.</summary>
    public static float LayerAlpha(float alpha, int layers)
    {
        alpha = Math.Clamp(alpha, 0f, 1f);
        if (layers <= 1) return alpha;
        return 1f - MathF.Pow(1f - alpha, 1f / layers);
    }

    /// <summary>How many layers a shadow of this spread is made of: one hard copy without a spread, five steps with one.</summary>
    public static int ShadowLayers(float spread) => spread > 0 ? 5 : 1;

    /// <summary>Texels of a shadow profile: two a pixel over the falloff and its margins.</summary>
    public static int ShadowProfileTexels(float spread, float margin) =>
        Math.Clamp((int)MathF.Ceiling((MathF.Max(0, spread) + 2 * margin) * 2f), 4, 4096);

    /// <summary>
    /// Opacity of a shadow at texel centres spread evenly from <paramref name="margin"/> inside the shape's
    /// edge to <paramref name="margin"/> beyond its reach. The shadow is layers of the shape grown in equal
    /// steps up to the spread, each as opaque as <see cref="LayerAlpha"/> says, each with a one-pixel soft edge;
    /// at a distance d the layers that reach past it stack.
    /// </summary>
    public static float[] ShadowProfile(float spread, float alpha, float margin, int texels)
    {
        spread = MathF.Max(0, spread);
        var layers = ShadowLayers(spread);
        var a = LayerAlpha(alpha, layers);
        var from = -margin;
        var span = spread + 2 * margin;
        var result = new float[texels];
        for (var j = 0; j < texels; j++)
        {
            var d = from + (j + 0.5f) / texels * span;
            var through = 1f;
            for (var i = 1; i <= layers; i++)
            {
                var reach = layers == 1 ? 0 : spread * i / layers;
                var cover = Math.Clamp(reach - d + 0.5f, 0f, 1f);
                through *= 1f - cover * a;
            }
            result[j] = 1f - through;
        }
        return result;
    }

    /// <summary>How much of a particle is left: 1 at birth, 0 when it dies.</summary>
    public static float LifeFraction(float life, float maxLife) => maxLife <= 0 ? 0 : Math.Clamp(life / maxLife, 0f, 1f);

    /// <summary>Corner points of a five-point star in screen space (y down), tips first, turned by degrees clockwise on screen.</summary>
    public static void StarPoints(Span<Vector2> ten, Vector2 centre, float outerRadius, float innerRadius, float degrees)
    {
        var start = (degrees - 90f) * MathF.PI / 180f;
        for (var i = 0; i < 10; i++)
        {
            var r = (i & 1) == 0 ? outerRadius : innerRadius;
            var a = start + i * MathF.PI / 5f;
            ten[i] = new Vector2(centre.X + r * MathF.Cos(a), centre.Y + r * MathF.Sin(a));
        }
    }

    /// <summary>Text atlas to draw with: the small one for small text, the large one otherwise.</summary>
    public static int AtlasFor(float pixelSize, int smallAtlasSize) => pixelSize <= smallAtlasSize * 1.15f ? 1 : 0;
}
