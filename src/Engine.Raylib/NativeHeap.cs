using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Hands memory the C allocator holds free back to the system. The window's native side (the GL driver,
/// the font rasteriser, the runtime) frees blocks the allocator keeps for reuse; in a window left open for
/// hours that kept memory only grows. glibc's malloc_trim gives it back; elsewhere this does nothing.
/// </summary>
internal static class NativeHeap
{
    private static bool _unavailable = !OperatingSystem.IsLinux();

    /// <summary>Trims the allocator's free memory; false where there is no such call.</summary>
    public static bool Trim()
    {
        if (_unavailable) return false;
        try
        {
            malloc_trim(0);
            return true;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // Not glibc (musl has no trim): nothing to hand back this way.
            _unavailable = true;
            return false;
        }
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int malloc_trim(nuint pad);
}
