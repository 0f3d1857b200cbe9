/*
 * Turns names of unexported raylib functions into addresses in the running process. Resolve asks
 * dladdr, through TryDlAddr, which file an exported function came from and where it is loaded;
 * ReadSymbols parses that file, and load base plus symbol value gives the address. The caller gets
 * all the names or null, not a partial set. Nothing is cached, so each call that gets that far
 * reads the whole library file again.
 */
using System.Runtime.InteropServices;
using System.Text;

namespace Engine.Raylib;

/// <summary>
/// Finds functions the window library keeps inside libraylib without exporting them (the windowing layer is
/// linked in statically). The library file's own symbol table gives each offset; an exported function found
/// both ways proves the table belongs to the loaded copy before any address is trusted.
/// </summary>
internal static unsafe class NativeSymbols
{
    /// <summary>
    /// Filled in by native code, so the four pointers must keep the order of dladdr's own struct.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo { public IntPtr fname, fbase, sname, saddr; }

    /// <summary>Addresses of <paramref name="names"/> in the loaded raylib, or null (not Linux x64, stripped, mismatched).</summary>
    public static Dictionary<string, IntPtr>? Resolve(string anchorExport, params string[] names)
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64) return null;
        try
        {
            var lib = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
            var anchor = NativeLibrary.GetExport(lib, anchorExport);
            if (!TryDlAddr(anchor, out var info) || info.fname == IntPtr.Zero) return null;
            string path = Marshal.PtrToStringUTF8(info.fname)!;
            var wanted = new HashSet<string>(names) { anchorExport };
            var offsets = ReadSymbols(File.ReadAllBytes(path), wanted);
            // The check on the file: with base 0x7000 and table value 0x120 the export must sit at
            // 0x7120. A library without a full symbol table fails here too, as the anchor is
            // missing.
            if (!offsets.TryGetValue(anchorExport, out ulong a) || (ulong)info.fbase + a != (ulong)anchor) return null;
            var found = new Dictionary<string, IntPtr>();
            foreach (var n in names)
            {
                // A zero value marks a symbol that is not defined in this file; adding it would
                // give the load base itself.
                if (!offsets.TryGetValue(n, out ulong off) || off == 0) return null;
                found[n] = (IntPtr)((ulong)info.fbase + off);
            }
            return found;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or ArgumentException or IndexOutOfRangeException)
        {
            // A malformed table arrives here as a range exception from slicing, and ends in null
            // like a missing library or export.
            Log.Warning($"Window event hooks unavailable: {e.Message}");
            return null;
        }
    }

    private static bool TryDlAddr(IntPtr addr, out DlInfo info)
    {
        info = default;
        // Newer glibc has dladdr in libc itself and older ones in libdl, so both are tried.
        foreach (var libName in new[] { "libc.so.6", "libdl.so.2" })
        {
            if (!NativeLibrary.TryLoad(libName, out var h) || !NativeLibrary.TryGetExport(h, "dladdr", out var fn)) continue;
            var call = (delegate* unmanaged[Cdecl]<IntPtr, DlInfo*, int>)fn;
            DlInfo i;
            // Unlike many C calls, dladdr returns 0 for failure.
            if (call(addr, &i) == 0) return false;
            info = i;
            return true;
        }
        return false;
    }

    /// <summary>Values of the named function symbols in an ELF64 little-endian file's full symbol table.</summary>
    internal static Dictionary<string, ulong> ReadSymbols(ReadOnlySpan<byte> elf, HashSet<string> wanted)
    {
        var result = new Dictionary<string, ulong>();
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
            return result;
        ulong shoff = U64(elf, 0x28);
        int shentsize = U16(elf, 0x3A), shnum = U16(elf, 0x3C);
        // The whole section header table must lie inside the file before any header is read.
        if (shentsize < 64 || shoff + (ulong)(shentsize * shnum) > (ulong)elf.Length) return result;
        for (int s = 0; s < shnum; s++)
        {
            int sh = (int)shoff + s * shentsize;
            if (U32(elf, sh + 4) != 2) continue; // SHT_SYMTAB
            ulong off = U64(elf, sh + 0x18), size = U64(elf, sh + 0x20), ent = U64(elf, sh + 0x38);
            // The link field is the index of the section that holds this table's names.
            int link = (int)U32(elf, sh + 0x28);
            if (ent < 24 || off + size > (ulong)elf.Length || link >= shnum) return result;
            int strSh = (int)shoff + link * shentsize;
            ulong strOff = U64(elf, strSh + 0x18), strSize = U64(elf, strSh + 0x20);
            if (strOff + strSize > (ulong)elf.Length) return result;
            var strtab = elf.Slice((int)strOff, (int)strSize);
            for (ulong p = off; p + 24 <= off + size; p += ent)
            {
                int sym = (int)p;
                // The low four bits are the type and the high four the binding, which is ignored,
                // so file-local functions match too.
                if ((elf[sym + 4] & 0xF) != 2) continue; // STT_FUNC
                int nameAt = (int)U32(elf, sym);
                if (nameAt >= strtab.Length) continue;
                int end = strtab[nameAt..].IndexOf((byte)0);
                // 0 is an empty name and -1 one without a terminator.
                if (end <= 0) continue;
                string name = Encoding.ASCII.GetString(strtab.Slice(nameAt, end));
                // If a name occurs twice, the later entry wins.
                if (wanted.Contains(name)) result[name] = U64(elf, sym + 8);
            }
        }
        return result;
    }

    /// <summary>
    /// These readers throw when too few bytes remain, instead of reading past the end.
    /// </summary>
    private static ushort U16(ReadOnlySpan<byte> b, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(b[at..]);
    private static uint U32(ReadOnlySpan<byte> b, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(b[at..]);
    private static ulong U64(ReadOnlySpan<byte> b, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(b[at..]);
}
