using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;

namespace Blockyard.Engine;

/// <summary>
/// Finds a function that a loaded Linux library holds but does not export, by its entry in the library
/// file's symbol table. The file is first checked against the loaded image with an exported function, so a
/// file that is not the one loaded answers nothing.
/// </summary>
internal static partial class ElfSymbols
{
    private const int SymbolTable = 2;
    private const int SymbolSize = 24;

    /// <summary>The address of <paramref name="hidden"/> in the library that exports <paramref name="exported"/>, or 0.</summary>
    public static nint Find(nint library, string exported, string hidden)
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryGetExport(library, exported, out var known)) return 0;
        try
        {
            if (dladdr(known, out var info) == 0 || info.FileName == 0) return 0;
            var path = Marshal.PtrToStringUTF8(info.FileName);
            if (path == null) return 0;
            var values = Values(File.ReadAllBytes(path), exported, hidden);
            // The exported function must sit where the file says it does.
            if (values is not var (knownValue, hiddenValue) || info.Base + (nint)knownValue != known) return 0;
            return info.Base + (nint)hiddenValue;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException or EntryPointNotFoundException or DllNotFoundException)
        {
            return 0;
        }
    }

    private static (ulong, ulong)? Values(ReadOnlySpan<byte> elf, string first, string second)
    {
        // 64-bit little-endian ELF only.
        if (elf.Length < 64 || !elf[..4].SequenceEqual("\u007fELF"u8) || elf[4] != 2 || elf[5] != 1) return null;
        var sectionsAt = (int)BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        int entry = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3A..]), count = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
        byte[] firstName = Encoding.ASCII.GetBytes(first), secondName = Encoding.ASCII.GetBytes(second);
        ulong? a = null, b = null;
        for (var i = 0; i < count; i++)
        {
            var section = elf.Slice(sectionsAt + i * entry, entry);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTable) continue;
            var symbols = elf.Slice((int)BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..]), (int)BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..]));
            var names = elf.Slice(sectionsAt + (int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]) * entry, entry);
            var strings = elf[(int)BinaryPrimitives.ReadUInt64LittleEndian(names[0x18..])..];
            for (var s = 0; s + SymbolSize <= symbols.Length; s += SymbolSize)
            {
                var name = NameAt(strings, (int)BinaryPrimitives.ReadUInt32LittleEndian(symbols[s..]));
                var value = BinaryPrimitives.ReadUInt64LittleEndian(symbols[(s + 8)..]);
                if (name.SequenceEqual(firstName)) a = value;
                else if (name.SequenceEqual(secondName)) b = value;
            }
        }
        return a is { } x && b is { } y && x != 0 && y != 0 ? (x, y) : null;
    }

    private static ReadOnlySpan<byte> NameAt(ReadOnlySpan<byte> strings, int at)
    {
        var rest = strings[at..];
        var end = rest.IndexOf((byte)0);
        return end < 0 ? rest : rest[..end];
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct LibraryInfo
    {
        public nint FileName;
        public nint Base;
        public nint SymbolName;
        public nint SymbolAddress;
    }

    [LibraryImport("libc.so.6")]
    private static partial int dladdr(nint address, out LibraryInfo info);
}
