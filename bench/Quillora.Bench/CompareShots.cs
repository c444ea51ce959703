/*
 * Pairs the PNG files of two folders by name, decodes both to RGBA bytes through Read and prints
 * what ImageCompare says of them. A picture that is missing or of another size makes the result 1
 * and the loop goes on; pixel differences are printed, not counted in the result. Names found only
 * in the second folder are not looked at.
 */
using Quillora.Engine;
using Raylib_cs;

namespace Quillora.Bench;

/// <summary>compare-shots BEFORE_DIR AFTER_DIR [DIFF_DIR]: every PNG of the first folder against the one of the same name in the second.</summary>
internal static class CompareShots
{
    public static unsafe int Run(string[] args)
    {
        if (args.Length is < 2 or > 3) { Console.Error.WriteLine("usage: compare-shots BEFORE_DIR AFTER_DIR [DIFF_DIR]"); return 2; }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var worst = 0;
        foreach (var before in Directory.GetFiles(args[0], "*.png").Order())
        {
            var name = Path.GetFileName(before);
            var after = Path.Combine(args[1], name);
            if (!File.Exists(after)) { Console.WriteLine($"{name}: missing in {args[1]}"); worst = 1; continue; }
            var (a, aw, ah) = Read(before);
            var (b, bw, bh) = Read(after);
            if ((aw, ah) != (bw, bh)) { Console.WriteLine($"{name}: {aw}x{ah} against {bw}x{bh}"); worst = 1; continue; }
            var diff = args.Length == 3 ? new byte[a.Length] : null;
            var r = ImageCompare.Compare(a, b, aw, ah, diffOut: diff);
            Console.WriteLine($"{name,-24} {r}");
            if (diff != null)
            {
                Directory.CreateDirectory(args[2]);
                // The image borrows the pinned managed array, so it must be exported inside this
                // block and not handed to UnloadImage.
                fixed (byte* p = diff)
                {
                    var img = new Raylib_cs.Image { Data = p, Width = aw, Height = ah, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    Raylib.ExportImage(img, Path.Combine(args[2], name));
                }
            }
        }
        return worst;
    }

    private static unsafe (byte[] Rgba, int W, int H) Read(string path)
    {
        var img = Raylib.LoadImage(path);
        // Forces four bytes a pixel, whatever the file held, so that the length computed next
        // matches the data.
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        var bytes = new byte[img.Width * img.Height * 4];
        // Copied into managed memory because UnloadImage frees the pixels.
        new ReadOnlySpan<byte>(img.Data, bytes.Length).CopyTo(bytes);
        var result = (bytes, img.Width, img.Height);
        Raylib.UnloadImage(img);
        return result;
    }
}
