using System.Runtime.InteropServices;

namespace Engine.Raylib.Tests;

public class MouseButtonQueueTests
{
    [Fact]
    public void The_windowing_layers_button_registration_is_found_in_the_loaded_raylib()
    {
        if (!OperatingSystem.IsLinux()) return;
        var found = MouseButtonQueue.FindWindowingFunction("glfwSetMouseButtonCallback");
        Assert.NotEqual(IntPtr.Zero, found);
        // The exported function the lookup checks against is itself found at its exported address.
        Assert.True(NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var lib));
        Assert.Equal(NativeLibrary.GetExport(lib, "GetWindowHandle"), MouseButtonQueue.FindWindowingFunction("GetWindowHandle"));
        Assert.Equal(IntPtr.Zero, MouseButtonQueue.FindWindowingFunction("noSuchFunctionAnywhere"));
    }

    [Fact]
    public void A_file_that_is_not_elf_gives_no_symbols()
    {
        Assert.Null(ElfSymbols.Read(new byte[100], "a", "b"));
        Assert.Null(ElfSymbols.Read("\u007fELF"u8.ToArray(), "a", "b"));
    }
}
