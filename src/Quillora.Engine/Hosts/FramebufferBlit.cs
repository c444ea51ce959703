using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quillora.Engine;

/// <summary>rlgl's framebuffer blit, called directly: the binding of it takes no arguments.</summary>
internal static partial class FramebufferBlit
{
    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;

    /// <summary>
    /// Copies a rectangle of a render texture (screen pixels, top left origin, right and bottom exclusive)
    /// to the same place in the window, one for one; the batch must be flushed first.
    /// </summary>
    public static void ToScreen(RenderTexture2D picture, int screenHeight, int x0, int y0, int x1, int y1)
    {
        Rlgl.BindFramebuffer(ReadFramebuffer, picture.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        // GL counts rows from the bottom; rlgl passes these on as the corners of the two rectangles.
        int bottom = screenHeight - y1, top = screenHeight - y0;
        BlitFramebuffer(x0, bottom, x1, top, x0, bottom, x1, top, ColorBufferBit);
        Rlgl.DisableFramebuffer();
    }

    [LibraryImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX, int srcY, int srcX1, int srcY1, int dstX, int dstY, int dstX1, int dstY1, int bufferMask);
}
