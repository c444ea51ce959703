/*
 * Reads the icon containers with small parsers of its own, so a mistake in the writer is not
 * repeated in the check. One test takes the committed .ico, splits it with ReadIco and compares
 * the decoded pixels with what GameIcon.Draw gives now. The other builds the .icns in memory and
 * walks its chunks itself. Both hand the embedded images to DecodePng, which verifies the chunk
 * checksums through Crc32 before unpacking the rows.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.CompilerServices;
using Quillora.Resources;
using Xunit;

namespace Quillora.Tests;

/// <summary>The icon files read back as the desktops read them, and the one built into the Windows executable is current.</summary>
public class IconFileTests
{
    /// <summary>
    /// The compiler fills in the path of this source file, so the icon is found whatever the
    /// working directory is; the source tree must still stand where the tests were compiled.
    /// </summary>
    private static string CommittedIco([CallerFilePath] string here = "")
        => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "src", "Quillora", "quillora.ico"));

    [Fact]
    public void CommittedIcoHoldsTheIconAsDrawnNow()
    {
        var path = CommittedIco();
        var entries = ReadIco(File.ReadAllBytes(path));
        var hint = $"{path} is out of date: run the game with --write-icon DIR and copy DIR/quillora.ico over it";
        Assert.True(IconFiles.IcoSizes.SequenceEqual(entries.Select(e => e.Size)), hint);
        foreach (var (size, png) in entries)
        {
            var (width, height, rgba) = DecodePng(png);
            Assert.Equal((size, size), (width, height));
            // Pixels are compared, not PNG bytes, so a different compression of the same picture
            // still passes.
            Assert.True(GameIcon.Draw(size).Rgba.AsSpan().SequenceEqual(rgba), $"{hint} (the {size} px image differs)");
        }
    }

    [Fact]
    public void IcnsHasItsHeaderAndEveryEntryAtItsSize()
    {
        var icns = IconFiles.Icns();
        Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var found = new List<(string, int)>();
        for (var at = 8; at < icns.Length;)
        {
            var type = System.Text.Encoding.ASCII.GetString(icns, at, 4);
            var length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            // An entry's length counts its own 8-byte header, so 9 means one byte of image. The
            // check also keeps the slice inside the file and makes the loop advance.
            Assert.InRange(length, 9, icns.Length - at);
            var (width, height, _) = DecodePng(icns.AsSpan(at + 8, length - 8).ToArray());
            Assert.Equal(width, height);
            found.Add((type, width));
            at += length;
        }
        Assert.Equal(IconFiles.IcnsEntries, found);
        Assert.Contains(("ic07", 128), found);
        Assert.Contains(("ic10", 1024), found);
    }

    private static List<(int Size, byte[] Png)> ReadIco(byte[] ico)
    {
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        var count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var list = new List<(int, byte[])>();
        for (var i = 0; i < count; i++)
        {
            // The directory follows a 6-byte header in 16-byte entries: the second starts at byte
            // 22.
            var entry = ico.AsSpan(6 + 16 * i, 16);
            // One byte cannot hold 256, so the format writes that size as 0.
            var size = entry[0] == 0 ? 256 : entry[0];
            var length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            var offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            list.Add((size, ico.AsSpan(offset, length).ToArray()));
        }
        return list;
    }

    /// <summary>Enough of PNG for our own files: 8-bit RGBA, unfiltered rows; the CRCs are checked.</summary>
    private static (int Width, int Height, byte[] Rgba) DecodePng(byte[] png)
    {
        Assert.Equal([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A], png[..8]);
        int width = 0, height = 0;
        using var data = new MemoryStream();
        for (var at = 8; at < png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            var body = png.AsSpan(at + 8, length);
            // The checksum covers type and body but not the length field, hence 4 + length bytes
            // from at + 4.
            Assert.Equal(Crc32(png.AsSpan(at + 4, 4 + length)), BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length)));
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                // 8 bits a channel, colour type 6 (RGBA), standard compression and filtering, no
                // interlacing: the one layout the row copy below can handle.
                Assert.Equal(new byte[] { 8, 6, 0, 0, 0 }, body[8..13].ToArray());
            }
            if (type == "IDAT") data.Write(body);
            at += 12 + length;
        }
        // The IDAT bodies form one zlib stream, so they are joined first and then read from the
        // start.
        data.Position = 0;
        using var rows = new MemoryStream();
        using (var z = new ZLibStream(data, CompressionMode.Decompress)) z.CopyTo(rows);
        var raw = rows.ToArray();
        var stride = width * 4;
        Assert.Equal(height * (stride + 1), raw.Length);
        var rgba = new byte[height * stride];
        for (var y = 0; y < height; y++)
        {
            // A row begins with its filter byte; 0 means the pixels are stored as they are, so
            // they can be copied without undoing anything.
            Assert.Equal(0, raw[y * (stride + 1)]);
            raw.AsSpan(y * (stride + 1) + 1, stride).CopyTo(rgba.AsSpan(y * stride));
        }
        return (width, height, rgba);
    }

    private static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            c ^= b;
            // 0u - (c & 1) is all ones when the low bit is set and zero otherwise, so the
            // polynomial is mixed in without a branch.
            for (var k = 0; k < 8; k++) c = (c >> 1) ^ (0xEDB88320u & (0u - (c & 1)));
        }
        return ~c;
    }
}
