using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quillora.Engine;

/// <summary>rlgl's framebuffer blit between the window and a render texture, called directly: the binding of it takes no arguments.</summary>
internal static partial class FramebufferBlit
{
    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;

    /// <summary>Copies a render texture's pixels to the window one for one; the batch must be flushed first.</summary>
    public static void ToScreen(RenderTexture2D picture, int width, int height)
    {
        Rlgl.BindFramebuffer(ReadFramebuffer, picture.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        // rlgl passes these on as the corners of the two rectangles.
        BlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit);
        Rlgl.DisableFramebuffer();
    }

    /// <summary>Copies the window's pixels into a render texture of its size; the batch must be flushed first.</summary>
    public static void FromScreen(RenderTexture2D picture, int width, int height)
    {
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, picture.Id);
        BlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit);
        Rlgl.DisableFramebuffer();
    }

    [LibraryImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX, int srcY, int srcX1, int srcY1, int dstX, int dstY, int dstX1, int dstY1, int bufferMask);
}
