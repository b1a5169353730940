using System.Buffers.Binary;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace HouseMiner.Desktop;

/// <summary>
/// Reads just enough of a 64-bit little-endian ELF shared object or executable to look up function
/// symbols, including local ones that the dynamic linker cannot see. Only the headers and the symbol
/// and string tables are read, so a big file with debug information costs no more than a small one.
/// Every offset and size taken from the file is checked against the file's length; a damaged or
/// foreign file gives a reason, never an exception.
/// </summary>
internal sealed class ElfSymbolFile
{
    private const int ElfHeaderSize = 64;
    private const int ProgramHeaderSize = 56;
    private const int SectionHeaderSize = 64;
    private const int SymbolSize = 24;
    private const uint PtLoad = 1;
    private const uint ShtSymtab = 2;
    private const uint ShtDynsym = 11;
    private const int SttFunc = 2;
    private const int SttGnuIfunc = 10;

    private readonly List<SymbolTable> tables;

    private ElfSymbolFile(string path, ulong firstLoadVirtualAddress, List<SymbolTable> tables)
    {
        Path = path;
        FirstLoadVirtualAddress = firstLoadVirtualAddress;
        this.tables = tables;
    }

    public string Path { get; }

    /// <summary>
    /// <c>p_vaddr</c> of the first <c>PT_LOAD</c> segment (segments are sorted by address, so it is the
    /// lowest). The loader maps that segment, rounded down to a page, at the module's base address;
    /// the difference is the load bias that turns a symbol's <c>st_value</c> into a run-time address.
    /// </summary>
    public ulong FirstLoadVirtualAddress { get; }

    /// <summary>True when the file still carries its full <c>.symtab</c> (not stripped).</summary>
    public bool HasFullSymbolTable => tables.Exists(t => t.IsFull);

    public static bool TryOpen(string path, out ElfSymbolFile? file, out string reason)
    {
        file = null;
        try
        {
            using SafeFileHandle handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read);
            return TryRead(path, handle, out file, out reason);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException
                                       or NotSupportedException)
        {
            reason = $"cannot read {path}: {ex.Message}";
            return false;
        }
    }

    /// <summary>
    /// Looks up a defined function symbol by name, searching the full symbol table first and the dynamic
    /// one after. Local symbols with the same name can exist in several object files linked together;
    /// that case is reported through <paramref name="definitions"/> so the caller can refuse to guess.
    /// </summary>
    public bool TryFindFunction(string name, out ulong value, out int definitions)
    {
        byte[] wanted = Encoding.UTF8.GetBytes(name);
        var found = new List<ulong>();
        foreach (SymbolTable table in tables)
        {
            for (int offset = 0; offset + SymbolSize <= table.Symbols.Length; offset += SymbolSize)
            {
                ReadOnlySpan<byte> sym = table.Symbols.AsSpan(offset, SymbolSize);
                int type = sym[4] & 0xF;
                ushort sectionIndex = BinaryPrimitives.ReadUInt16LittleEndian(sym[6..]);
                ulong symValue = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                if ((type != SttFunc && type != SttGnuIfunc) || sectionIndex == 0 || symValue == 0)
                    continue;
                uint nameOffset = BinaryPrimitives.ReadUInt32LittleEndian(sym);
                // Aliases of one function share an address; only distinct addresses are rival definitions.
                if (NameEquals(table.Strings, nameOffset, wanted) && !found.Contains(symValue))
                    found.Add(symValue);
            }
            if (found.Count > 0)
                break;
        }
        definitions = found.Count;
        value = definitions == 1 ? found[0] : 0;
        return definitions == 1;
    }

    private static bool NameEquals(byte[] strings, uint offset, byte[] wanted)
    {
        // The name must match exactly and be followed by the terminating NUL, so that looking for
        // "glfwSetMouseButtonCallback" does not match a longer name that starts the same way.
        if (offset >= strings.Length || strings.Length - offset < wanted.Length + 1)
            return false;
        return strings.AsSpan((int)offset, wanted.Length).SequenceEqual(wanted) && strings[offset + wanted.Length] == 0;
    }

    private static bool TryRead(string path, SafeFileHandle handle, out ElfSymbolFile? file, out string reason)
    {
        file = null;
        long length = RandomAccess.GetLength(handle);
        byte[] header = new byte[ElfHeaderSize];
        if (length < ElfHeaderSize || RandomAccess.Read(handle, header, 0) != ElfHeaderSize)
        {
            reason = $"{path} is too short to be an ELF file";
            return false;
        }
        if (header[0] != 0x7F || header[1] != (byte)'E' || header[2] != (byte)'L' || header[3] != (byte)'F')
        {
            reason = $"{path} is not an ELF file";
            return false;
        }
        if (header[4] != 2 || header[5] != 1)
        {
            reason = $"{path} is not a 64-bit little-endian ELF file (class {header[4]}, data {header[5]})";
            return false;
        }

        ReadOnlySpan<byte> h = header;
        ulong programOffset = BinaryPrimitives.ReadUInt64LittleEndian(h[32..]);
        ulong sectionOffset = BinaryPrimitives.ReadUInt64LittleEndian(h[40..]);
        ushort programEntrySize = BinaryPrimitives.ReadUInt16LittleEndian(h[54..]);
        ushort programCount = BinaryPrimitives.ReadUInt16LittleEndian(h[56..]);
        ushort sectionEntrySize = BinaryPrimitives.ReadUInt16LittleEndian(h[58..]);
        ulong sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(h[60..]);

        if (programEntrySize < ProgramHeaderSize || programCount == 0)
        {
            reason = $"{path} has no usable program headers";
            return false;
        }
        if (!TryReadBlock(handle, length, programOffset, (ulong)programEntrySize * programCount, out byte[] programs))
        {
            reason = $"{path}: program headers lie outside the file";
            return false;
        }
        ulong? firstLoad = null;
        for (int i = 0; i < programCount; i++)
        {
            ReadOnlySpan<byte> ph = programs.AsSpan(i * programEntrySize, ProgramHeaderSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(ph) == PtLoad)
            {
                firstLoad = BinaryPrimitives.ReadUInt64LittleEndian(ph[16..]);
                break;
            }
        }
        if (firstLoad is null)
        {
            reason = $"{path} has no loadable segment";
            return false;
        }

        if (sectionOffset == 0 || sectionEntrySize < SectionHeaderSize)
        {
            reason = $"{path} has no section headers";
            return false;
        }
        if (sectionCount == 0)
        {
            // More than 0xFF00 sections: the real count is kept in the first section header's sh_size.
            if (!TryReadBlock(handle, length, sectionOffset, SectionHeaderSize, out byte[] first))
            {
                reason = $"{path}: section headers lie outside the file";
                return false;
            }
            sectionCount = BinaryPrimitives.ReadUInt64LittleEndian(first.AsSpan(32));
        }
        if (sectionCount > 1_000_000
            || !TryReadBlock(handle, length, sectionOffset, sectionCount * sectionEntrySize, out byte[] sections))
        {
            reason = $"{path}: section headers lie outside the file";
            return false;
        }

        // Full table first: it is the one that also holds the local GLFW functions.
        var tables = new List<SymbolTable>();
        foreach (uint wantedType in new[] { ShtSymtab, ShtDynsym })
        {
            for (ulong i = 0; i < sectionCount; i++)
            {
                ReadOnlySpan<byte> sh = sections.AsSpan((int)(i * sectionEntrySize), SectionHeaderSize);
                if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != wantedType)
                    continue;
                ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(sh[24..]);
                ulong size = BinaryPrimitives.ReadUInt64LittleEndian(sh[32..]);
                uint link = BinaryPrimitives.ReadUInt32LittleEndian(sh[40..]);
                ulong entrySize = BinaryPrimitives.ReadUInt64LittleEndian(sh[56..]);
                if (entrySize != SymbolSize || link >= sectionCount)
                {
                    reason = $"{path}: malformed symbol table header (section {i})";
                    return false;
                }
                ReadOnlySpan<byte> strHeader = sections.AsSpan((int)(link * sectionEntrySize), SectionHeaderSize);
                ulong strOffset = BinaryPrimitives.ReadUInt64LittleEndian(strHeader[24..]);
                ulong strSize = BinaryPrimitives.ReadUInt64LittleEndian(strHeader[32..]);
                if (!TryReadBlock(handle, length, offset, size, out byte[] symbols)
                    || !TryReadBlock(handle, length, strOffset, strSize, out byte[] strings))
                {
                    reason = $"{path}: symbol table (section {i}) lies outside the file";
                    return false;
                }
                tables.Add(new SymbolTable(wantedType == ShtSymtab, symbols, strings));
            }
        }
        if (tables.Count == 0)
        {
            reason = $"{path} has no symbol table";
            return false;
        }

        file = new ElfSymbolFile(path, firstLoad.Value, tables);
        reason = "";
        return true;
    }

    private static bool TryReadBlock(SafeFileHandle handle, long fileLength, ulong offset, ulong size, out byte[] block)
    {
        block = [];
        if (offset > (ulong)fileLength || size > (ulong)fileLength - offset || size > int.MaxValue)
            return false;
        block = new byte[size];
        int done = 0;
        while (done < block.Length)
        {
            int n = RandomAccess.Read(handle, block.AsSpan(done), (long)offset + done);
            if (n <= 0)
                return false;
            done += n;
        }
        return true;
    }

    private sealed record SymbolTable(bool IsFull, byte[] Symbols, byte[] Strings);
}
