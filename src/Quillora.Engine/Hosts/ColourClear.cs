using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quillora.Engine;

/// <summary>
/// Clears the colour buffer alone. raylib's clear also clears depth, which nothing here draws with;
/// under software GL that keeps the stencil bits, so it is a read and a write of every pixel each frame.
/// </summary>
internal static partial class ColourClear
{
    private const uint ColorBufferBit = 0x4000;
    private static bool _missing;

    public static void To(Raylib_cs.Color colour)
    {
        if (!_missing)
        {
            Rlgl.ClearColor(colour.R, colour.G, colour.B, colour.A);
            try
            {
                Clear(ColorBufferBit);
                return;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _missing = true;
            }
        }
        Raylib.ClearBackground(colour);
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void Clear(uint mask);
}
