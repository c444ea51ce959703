using Raylib_cs;

namespace Quillora.Engine;

/// <summary>
/// Sets the window's drawing up one unit to one framebuffer pixel. Raylib does so itself where the
/// window is measured in pixels; on a scaled Mac it maps its own units to points, which would draw
/// the game's pixel layout twice too large.
/// </summary>
internal static class PixelProjection
{
    public static void Apply(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }
}
