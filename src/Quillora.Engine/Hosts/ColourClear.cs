using Raylib_cs;

namespace Quillora.Engine;

/// <summary>
/// Clears the colour buffer alone. raylib's clear also clears depth, which nothing here draws with;
/// under software GL that keeps the stencil bits, so it is a read and a write of every pixel each frame.
/// </summary>
internal static class ColourClear
{
    public static void To(Raylib_cs.Color colour)
    {
        Rlgl.ClearColor(colour.R, colour.G, colour.B, colour.A);
        if (!LibGl.ClearColourBuffer()) Raylib.ClearBackground(colour);
    }
}
