using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Quillora.Engine;

/// <summary>
/// raylib's InitWindow carries on into GL setup when GLFW could not start (an X server that turns the
/// connection away, as one at its client limit does after the display probe got in) and dies on a GL
/// function that was never loaded. So GLFW is started here first, where a refusal can be answered;
/// InitWindow then finds it started. raylib keeps GLFW's functions to itself, so glfwInit is found by
/// name in the library's own symbol table. Linux only, where the window library speaks X11.
/// </summary>
internal static unsafe class GlfwStart
{
    private const int Object = 1, Function = 2, SymbolTable = 2;

    /// <summary>
    /// False when GLFW was started and could not; true when it started, or where it cannot be reached
    /// (another system, a library without its symbol table), which leaves InitWindow to try as before.
    /// </summary>
    public static bool TryStart(DebugLog log)
    {
        Find(log);
        if (_init == 0) return true;
        if (((delegate* unmanaged<int>)_init)() == 0) return false;
        if (_library != null) ColourOnlyWindow.Ask(_library, _initWindow, _initWindowValue, log);
        _library = null;
        return true;
    }

    /// <summary>Looks glfwInit up ahead, while the window's thread has nothing else to do. Window's thread only.</summary>
    public static void Find(DebugLog log)
    {
        if (_init == -1) _init = OperatingSystem.IsLinux() ? FindInit(log) : 0;
    }

    private static nint _init = -1;
    // Where the window library lies, for the window's configurations to be reached once GLFW has started.
    private static string? _library;
    private static nint _initWindow;
    private static ulong _initWindowValue;

    private static nint FindInit(DebugLog log)
    {
        try
        {
            var library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            var initWindow = NativeLibrary.GetExport(library, "InitWindow");
            var path = MappedFile(initWindow);
            var values = path == null ? null : SymbolValues(path, "InitWindow", "glfwInit");
            if (values == null)
            {
                log.Log("The window library's own start could not be found; a display that refuses the window may stop the game");
                return 0;
            }
            (_library, _initWindow, _initWindowValue) = (path, initWindow, values[0]);
            // Both lie in the same loaded image: one's place gives the other's.
            return initWindow - (nint)values[0] + (nint)values[1];
        }
        catch (Exception e)
        {
            // Whatever stops the search, InitWindow is left to start GLFW as it always did.
            log.Log($"The window library's own start could not be found ({e.Message}); a display that refuses the window may stop the game");
            return 0;
        }
    }

    /// <summary>The file mapped at <paramref name="address"/> in this process.</summary>
    private static string? MappedFile(nint address)
    {
        var at = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // "start-end perms offset dev inode   path"
            var dash = line.IndexOf('-');
            var space = line.IndexOf(' ');
            if (dash < 0 || space < dash) continue;
            if (!ulong.TryParse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var start) ||
                !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var end) ||
                at < start || at >= end)
                continue;
            var slash = line.IndexOf('/');
            return slash < 0 ? null : line[slash..];
        }
        return null;
    }

    /// <summary>The values of the named functions in a 64-bit little-endian ELF file's symbol table; null unless all are there.</summary>
    internal static ulong[]? SymbolValues(string path, params string[] names) => SymbolValues(path, names, null);

    // With sizes, objects are found too and each one's size is put there.
    private static ulong[]? SymbolValues(string path, string[] names, (ulong Value, ulong Size)[]? sizes)
    {
        using var file = File.OpenHandle(path);
        var header = Read(file, 0, 64);
        if (header.Length < 64 || BinaryPrimitives.ReadUInt32BigEndian(header) != 0x7F454C46 || header[4] != 2 || header[5] != 1) return null;
        var sectionsAt = BinaryPrimitives.ReadInt64LittleEndian(header.AsSpan(0x28));
        int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3A)), count = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3C));
        if (entrySize < 64) return null;
        var sections = Read(file, sectionsAt, entrySize * count);
        if (sections.Length < entrySize * count) return null;
        for (var i = 0; i < count; i++)
        {
            var section = sections.AsSpan(i * entrySize, entrySize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTable) continue;
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]);
            if (link >= count) return null;
            var strings = sections.AsSpan(link * entrySize, entrySize);
            var symbols = Read(file, BinaryPrimitives.ReadInt64LittleEndian(section[0x18..]), (int)BinaryPrimitives.ReadInt64LittleEndian(section[0x20..]));
            var text = Read(file, BinaryPrimitives.ReadInt64LittleEndian(strings[0x18..]), (int)BinaryPrimitives.ReadInt64LittleEndian(strings[0x20..]));
            return Find(symbols, text, names, sizes);
        }
        return null;
    }

    /// <summary>The value and size of each named function or object in the file's symbol table; null unless all are there.</summary>
    internal static (ulong Value, ulong Size)[]? Symbols(string path, params string[] names)
    {
        var found = new (ulong, ulong)[names.Length];
        var values = SymbolValues(path, names, found);
        return values == null ? null : found;
    }

    private static ulong[]? Find(byte[] symbols, byte[] text, string[] names, (ulong Value, ulong Size)[]? sizes)
    {
        var wanted = names.Select(n => Encoding.ASCII.GetBytes(n + "\0")).ToArray();
        var values = new ulong[names.Length];
        var found = 0;
        for (var at = 0; at + 24 <= symbols.Length && found < names.Length; at += 24)
        {
            var symbol = symbols.AsSpan(at, 24);
            var type = symbol[4] & 0xF;
            if ((type != Function && (sizes == null || type != Object)) || BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]) == 0) continue;
            var name = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
            for (var n = 0; n < wanted.Length; n++)
            {
                if (values[n] != 0 || name + wanted[n].Length > text.Length || !text.AsSpan(name, wanted[n].Length).SequenceEqual(wanted[n])) continue;
                values[n] = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                if (sizes != null) sizes[n] = (values[n], BinaryPrimitives.ReadUInt64LittleEndian(symbol[16..]));
                found++;
            }
        }
        return found == names.Length ? values : null;
    }

    private static byte[] Read(Microsoft.Win32.SafeHandles.SafeFileHandle file, long offset, int length)
    {
        if (offset < 0 || length < 0 || length > 64 << 20) return Array.Empty<byte>();
        var bytes = new byte[length];
        var total = 0;
        while (total < length)
        {
            var read = RandomAccess.Read(file, bytes.AsSpan(total), offset + total);
            if (read <= 0) break;
            total += read;
        }
        return total == length ? bytes : bytes[..total];
    }
}
