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

/// <summary>
/// A render texture with a colour buffer alone. raylib's own comes with a depth buffer the size of the
/// window, which nothing here draws with: memory for nothing, and under the software rasteriser a
/// framebuffer with depth never takes its fast path.
/// </summary>
internal static class ColourTexture
{
    public static RenderTexture2D Load(int width, int height)
    {
        var fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return Raylib.LoadRenderTexture(width, height);
        Rlgl.EnableFramebuffer(fbo);
        unsafe
        {
            var colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
            Rlgl.FramebufferAttach(fbo, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            var complete = Rlgl.FramebufferComplete(fbo);
            Rlgl.DisableFramebuffer();
            if (!complete)
            {
                Rlgl.UnloadFramebuffer(fbo);
                if (colour != 0) Rlgl.UnloadTexture(colour);
                return Raylib.LoadRenderTexture(width, height);
            }
            return new RenderTexture2D
            {
                Id = fbo,
                Texture = new Texture2D { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            };
        }
    }
}
