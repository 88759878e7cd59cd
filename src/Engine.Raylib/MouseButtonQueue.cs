using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Every mouse button change as the window library reports it, in order. raylib keeps only the button's
/// state at the end of its event poll, so a press and release that both arrive between two frames (a
/// touchpad's tap) leave no trace in it. The windowing layer inside raylib calls one function per change;
/// this hooks that call (keeping raylib's own handler after it) and queues each change with the pointer
/// position at that moment.
/// <para>
/// raylib's native library does not export the windowing layer, so the hook finds its registration
/// function in the library's symbol table, and only after checking that the table matches the loaded
/// library (an exported function sits where the table says). Where it cannot be found (another platform,
/// a stripped library) <see cref="Installed"/> stays false and the caller reads raylib's state as before.
/// </para>
/// </summary>
public static unsafe class MouseButtonQueue
{
    private const int Press = 1;

    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> _raylibHandler;
    private static readonly Queue<(int Button, bool Down, Vector2 Position)> Events = new();

    /// <summary>Whether button changes are queued here.</summary>
    public static bool Installed { get; private set; }

    private static IntPtr _window;
    private static IntPtr _register;

    /// <summary>Hooks the open window's button handler; false when the hook is not available here.</summary>
    public static bool Install()
    {
        var window = (IntPtr)Raylib_cs.Raylib.GetWindowHandle();
        if (window == IntPtr.Zero) return false;
        if (Installed && window == _window) return true;
        if (_register == IntPtr.Zero) _register = FindWindowingFunction("glfwSetMouseButtonCallback");
        if (_register == IntPtr.Zero) return false;
        var register = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)_register;
        delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> ours = &OnButton;
        _raylibHandler = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)register(window, (IntPtr)ours);
        _window = window;
        Events.Clear();
        Installed = true;
        return true;
    }

    /// <summary>The window is closing: nothing is queued any more until a new window is hooked.</summary>
    public static void Uninstall()
    {
        Installed = false;
        _window = IntPtr.Zero;
        _raylibHandler = null;
        Events.Clear();
    }

    /// <summary>Takes the oldest queued change; false when none is left.</summary>
    public static bool TryTake(out int button, out bool down, out Vector2 windowPosition)
    {
        if (Events.TryDequeue(out var e))
        {
            (button, down, windowPosition) = e;
            return true;
        }
        (button, down, windowPosition) = (0, false, default);
        return false;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        // Called on the window's thread from inside raylib's event poll.
        try
        {
            if (Events.Count < 256) Events.Enqueue((button, action == Press, Raylib_cs.Raylib.GetMousePosition()));
        }
        catch
        {
            // An exception must never unwind into native code.
        }
        if (_raylibHandler != null) _raylibHandler(window, button, action, mods);
    }

    /// <summary>The address of a function of raylib's windowing layer, or zero.</summary>
    internal static IntPtr FindWindowingFunction(string name)
    {
        if (!OperatingSystem.IsLinux()) return IntPtr.Zero;
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var lib)) return IntPtr.Zero;
            if (!NativeLibrary.TryGetExport(lib, "InitWindow", out var anchor)) return IntPtr.Zero;
            Dl_info info;
            if (dladdr(anchor, &info) == 0 || info.dli_fname == IntPtr.Zero) return IntPtr.Zero;
            var path = Marshal.PtrToStringUTF8(info.dli_fname);
            if (path == null || !File.Exists(path)) return IntPtr.Zero;
            var symbols = ElfSymbols.Read(File.ReadAllBytes(path), "InitWindow", name);
            if (symbols is not { } s || s.Anchor == 0 || s.Wanted == 0) return IntPtr.Zero;
            // The table belongs to the loaded library only when it places the exported function right.
            if (info.dli_fbase + (nint)s.Anchor != anchor) return IntPtr.Zero;
            return info.dli_fbase + (nint)s.Wanted;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            return IntPtr.Zero;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Dl_info
    {
        public IntPtr dli_fname;
        public IntPtr dli_fbase;
        public IntPtr dli_sname;
        public IntPtr dli_saddr;
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    private static extern int dladdr(IntPtr address, Dl_info* info);
}

/// <summary>Reads function addresses from a 64-bit little-endian ELF file's full symbol table.</summary>
internal static class ElfSymbols
{
    private const uint SymTab = 2;
    private const int Func = 2;

    /// <summary>The values of two function symbols (zero where missing), or null when the file is not such an ELF file.</summary>
    public static (ulong Anchor, ulong Wanted)? Read(byte[] file, string anchor, string wanted)
    {
        var f = file.AsSpan();
        if (f.Length < 64 || f[0] != 0x7F || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F') return null;
        if (f[4] != 2 || f[5] != 1) return null; // 64-bit, little-endian
        var shoff = (long)BitConverter.ToUInt64(f[0x28..]);
        var shentsize = BitConverter.ToUInt16(f[0x3A..]);
        var shnum = BitConverter.ToUInt16(f[0x3C..]);
        if (shoff <= 0 || shentsize < 64 || shoff + (long)shnum * shentsize > f.Length) return null;
        ulong a = 0, w = 0;
        for (var i = 0; i < shnum; i++)
        {
            var sh = f.Slice((int)(shoff + (long)i * shentsize), 64);
            if (BitConverter.ToUInt32(sh[4..]) != SymTab) continue;
            var off = (long)BitConverter.ToUInt64(sh[0x18..]);
            var size = (long)BitConverter.ToUInt64(sh[0x20..]);
            var link = (int)BitConverter.ToUInt32(sh[0x28..]);
            var entsize = (long)BitConverter.ToUInt64(sh[0x38..]);
            if (link >= shnum || entsize < 24 || off < 0 || off + size > f.Length) return null;
            var strSh = f.Slice((int)(shoff + (long)link * shentsize), 64);
            var strOff = (long)BitConverter.ToUInt64(strSh[0x18..]);
            var strSize = (long)BitConverter.ToUInt64(strSh[0x20..]);
            if (strOff < 0 || strOff + strSize > f.Length) return null;
            var strings = f.Slice((int)strOff, (int)strSize);
            for (long e = 0; e + entsize <= size; e += entsize)
            {
                var sym = f.Slice((int)(off + e), 24);
                if ((sym[4] & 0xF) != Func) continue;
                var nameAt = (int)BitConverter.ToUInt32(sym);
                if (nameAt <= 0 || nameAt >= strings.Length) continue;
                var rest = strings[nameAt..];
                var end = rest.IndexOf((byte)0);
                if (end < 0) continue;
                var n = rest[..end];
                var value = BitConverter.ToUInt64(sym[8..]);
                if (a == 0 && NameIs(n, anchor)) a = value;
                else if (w == 0 && NameIs(n, wanted)) w = value;
            }
        }
        return (a, w);
    }

    private static bool NameIs(ReadOnlySpan<byte> utf8, string name)
    {
        if (utf8.Length != name.Length) return false;
        for (var i = 0; i < utf8.Length; i++)
            if (utf8[i] != name[i]) return false;
        return true;
    }
}
