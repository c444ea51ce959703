using System.Buffers.Binary;
using System.IO.Compression;
using Quillora.Engine;

namespace Quillora.Resources;

/// <summary>
/// The icon as the desktops want it on disk: PNG for Linux, .ico for the Windows executable, .icns for
/// the macOS bundle. Both containers hold PNG entries, which Windows Vista and every macOS since 10.7 read.
/// Written in managed code, so installers can run it without the window library.
/// </summary>
public static class IconFiles
{
    /// <summary>The .ico sizes: the small ones Explorer and the taskbar use, up to 256 (stored as 0 in the directory).</summary>
    public static readonly int[] IcoSizes = { 16, 24, 32, 48, 64, 128, 256 };

    /// <summary>The .icns entries: type and size in pixels; the @2x types hold the next size up.</summary>
    public static readonly (string Type, int Size)[] IcnsEntries =
    {
        ("icp4", 16), ("icp5", 32), ("ic11", 32), ("icp6", 64), ("ic12", 64), ("ic07", 128),
        ("ic08", 256), ("ic13", 256), ("ic09", 512), ("ic14", 512), ("ic10", 1024),
    };

    public static byte[] Png(TextureData image)
    {
        using var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, image.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), image.Height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        WriteChunk(file, "IHDR", header);
        using (var rows = new MemoryStream())
        {
            using (var z = new ZLibStream(rows, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                var stride = image.Width * 4;
                for (var y = 0; y < image.Height; y++)
                {
                    // Filter 0 on every row: the icon is mostly flat colour, which deflate takes well as it is.
                    z.WriteByte(0);
                    z.Write(image.Rgba, y * stride, stride);
                }
            }
            WriteChunk(file, "IDAT", rows.ToArray());
        }
        WriteChunk(file, "IEND", []);
        return file.ToArray();
    }

    public static byte[] Ico()
    {
        var images = IcoSizes.Select(s => Png(GameIcon.Draw(s))).ToArray();
        using var file = new MemoryStream();
        var head = new byte[6 + 16 * images.Length];
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(2), 1); // an icon, not a cursor
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(4), (ushort)images.Length);
        var offset = head.Length;
        for (var i = 0; i < images.Length; i++)
        {
            var entry = head.AsSpan(6 + 16 * i, 16);
            entry[0] = (byte)(IcoSizes[i] & 0xFF);
            entry[1] = (byte)(IcoSizes[i] & 0xFF);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32);
            BinaryPrimitives.WriteInt32LittleEndian(entry[8..], images[i].Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry[12..], offset);
            offset += images[i].Length;
        }
        file.Write(head);
        foreach (var image in images) file.Write(image);
        return file.ToArray();
    }

    public static byte[] Icns()
    {
        // Sizes that appear twice are drawn once.
        var pngs = IcnsEntries.Select(e => e.Size).Distinct().ToDictionary(s => s, s => Png(GameIcon.Draw(s)));
        using var file = new MemoryStream();
        var total = 8 + IcnsEntries.Sum(e => 8 + pngs[e.Size].Length);
        WriteTag(file, "icns", total);
        foreach (var (type, size) in IcnsEntries)
        {
            WriteTag(file, type, 8 + pngs[size].Length);
            file.Write(pngs[size]);
        }
        return file.ToArray();
    }

    private static void WriteTag(Stream s, string type, int length)
    {
        Span<byte> tag = stackalloc byte[8];
        for (var i = 0; i < 4; i++) tag[i] = (byte)type[i];
        BinaryPrimitives.WriteInt32BigEndian(tag[4..], length);
        s.Write(tag);
    }

    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        var typed = new byte[4 + data.Length];
        for (var i = 0; i < 4; i++) typed[i] = (byte)type[i];
        data.CopyTo(typed, 4);
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        s.Write(number);
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(number, Crc32(typed));
        s.Write(number);
    }

    private static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        var c = (uint)n;
        for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    private static uint Crc32(byte[] data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
