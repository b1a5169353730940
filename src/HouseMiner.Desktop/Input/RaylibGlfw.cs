using System.Runtime.InteropServices;
using Raylib_cs;

namespace HouseMiner.Desktop;

/// <summary>
/// Finds GLFW's functions inside the raylib library, which links GLFW in but does not export it, so
/// <c>dlsym</c> cannot see them. The library keeps its full symbol table, though: the loaded module is
/// placed through <c>dladdr</c> on one of raylib's exported functions, the file's <c>.symtab</c> gives
/// each function's offset, and that exported function must sit exactly where the table says before
/// any address is handed out. Never throws; a lookup that cannot be made gives the reason.
/// </summary>
internal static unsafe class RaylibGlfw
{
    private static ElfSymbolFile? elf;
    private static ulong bias;

    /// <summary>The library and its load address, for log lines.</summary>
    public static string Where { get; private set; } = "";

    public static bool TryFind(string name, out IntPtr address, out string reason)
    {
        address = IntPtr.Zero;
        try
        {
            if (elf == null && !TryOpen(out reason))
                return false;
            if (!elf!.TryFindFunction(name, out ulong value, out int definitions))
            {
                reason = definitions > 1
                    ? $"{elf.Path} defines {name} {definitions} times"
                    : elf.HasFullSymbolTable
                        ? $"{elf.Path} has no {name} (GLFW not linked in?)"
                        : $"{elf.Path} is stripped: no full symbol table";
                return false;
            }
            address = (IntPtr)(nint)(bias + value);
            reason = "";
            return true;
        }
        catch (Exception ex)
        {
            reason = $"GLFW lookup failed: {ex.GetType().Name}: {ex.Message}";
            return false;
        }
    }

    private static bool TryOpen(out string reason)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            reason = "the GLFW lookup reads ELF symbol tables, which only Linux and the BSDs use";
            return false;
        }
        if (!NativeModule.TryLocateRaylib(out NativeModule raylib, out reason))
            return false;
        if (!ElfSymbolFile.TryOpen(raylib.Path, out ElfSymbolFile? file, out reason))
            return false;

        // The loader maps the first loadable segment, rounded down to a page, at the module base. For an
        // ordinary shared object p_vaddr is 0 and the bias is the base itself; anything else is handled
        // the same way the loader does it.
        ulong pageMask = ~((ulong)Environment.SystemPageSize - 1);
        ulong moduleBias = (ulong)raylib.Base - (file!.FirstLoadVirtualAddress & pageMask);

        // Prove that file and memory agree before calling anything: the exported function used to find
        // the module must sit exactly where the symbol table plus the bias says it does. This catches a
        // file replaced on disk after loading, a wrong bias and a path mix-up alike.
        if (!file.TryFindFunction(NativeModule.AnchorFunction, out ulong anchorValue, out _))
        {
            reason = $"{raylib.Path} has no symbol {NativeModule.AnchorFunction}";
            return false;
        }
        if (moduleBias + anchorValue != (ulong)raylib.Anchor)
        {
            reason = $"{raylib.Path} on disk does not match the loaded module ({NativeModule.AnchorFunction} " +
                     $"expected at 0x{moduleBias + anchorValue:x}, loaded at 0x{(ulong)raylib.Anchor:x})";
            return false;
        }
        elf = file;
        bias = moduleBias;
        Where = $"{raylib.Path} (load base 0x{(ulong)raylib.Base:x})";
        return true;
    }

    /// <summary>Where the raylib library the game calls into is loaded, found through <c>dladdr</c>.</summary>
    private readonly record struct NativeModule(string Path, IntPtr Base, IntPtr Anchor)
    {
        // Any exported raylib function serves; this one is small and has existed in every version.
        public const string AnchorFunction = "GetMouseX";

        [StructLayout(LayoutKind.Sequential)]
        private struct DlInfo
        {
            public IntPtr FileName;
            public IntPtr FileBase;
            public IntPtr SymbolName;
            public IntPtr SymbolAddress;
        }

        public static bool TryLocateRaylib(out NativeModule module, out string reason)
        {
            module = default;
            // Resolves the name the same way Raylib-cs's own imports do (application directory, NuGet
            // runtime folders, any resolver registered for the assembly), so it is the library already
            // loaded for the window; loading it again only raises its reference count.
            if (!NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out IntPtr library)
                || !NativeLibrary.TryGetExport(library, AnchorFunction, out IntPtr anchor))
            {
                reason = $"cannot find {AnchorFunction} in the raylib library";
                return false;
            }
            if (!TryGetDladdr(out delegate* unmanaged<IntPtr, DlInfo*, int> dladdr))
            {
                reason = "dladdr is not available";
                return false;
            }
            DlInfo info;
            if (dladdr(anchor, &info) == 0 || info.FileName == IntPtr.Zero || info.FileBase == IntPtr.Zero)
            {
                reason = "dladdr could not place the raylib library";
                return false;
            }
            string? path = Marshal.PtrToStringUTF8(info.FileName);
            if (string.IsNullOrEmpty(path))
            {
                reason = "dladdr gave no file name for the raylib library";
                return false;
            }
            module = new NativeModule(path, info.FileBase, anchor);
            reason = "";
            return true;
        }

        private static bool TryGetDladdr(out delegate* unmanaged<IntPtr, DlInfo*, int> dladdr)
        {
            // glibc 2.34 and later, and musl, have dladdr in libc; older glibc keeps it in libdl. The
            // program's global scope sees whichever the runtime itself was linked against; the named
            // libraries are the fallback for a host that loaded neither globally.
            dladdr = null;
            IntPtr address;
            if (!NativeLibrary.TryGetExport(NativeLibrary.GetMainProgramHandle(), "dladdr", out address))
            {
                foreach (string name in new[] { "libc.so.6", "libdl.so.2", "libdl.so", "libc" })
                {
                    if (NativeLibrary.TryLoad(name, out IntPtr lib) && NativeLibrary.TryGetExport(lib, "dladdr", out address))
                        break;
                }
            }
            if (address == IntPtr.Zero)
                return false;
            dladdr = (delegate* unmanaged<IntPtr, DlInfo*, int>)address;
            return true;
        }
    }
}
