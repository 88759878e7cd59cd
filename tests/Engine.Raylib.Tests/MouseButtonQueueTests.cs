/*
 * Checks the mouse-button hook over real windows, the lookup of functions inside the loaded raylib
 * library, and the answer of the ELF reader to bytes it cannot use. The first test needs Linux and
 * a display, the lookup only Linux, and the reader neither.
 */
using System.Runtime.InteropServices;

namespace Engine.Raylib.Tests;

[Collection("window")]
public class MouseButtonQueueTests
{
    [SkippableFact]
    public void Each_window_gets_the_hook_and_a_closed_window_leaves_it_off()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the button hook is the Linux windowing layer's");
        WindowSkip.IfNot(DesktopHost.HasDisplay(), "no display");
        var folder = Path.Combine(Path.GetTempPath(), "button-queue-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The second round proves that the hook goes in again after an earlier window has
            // closed.
            for (var round = 0; round < 2; round++)
            {
                using (var host = OpenWindow(folder))
                {
                    Assert.True(MouseButtonQueue.Installed);
                    Assert.True(host.RunOneFrame());
                    // No button was pressed, so the frame must leave the queue empty.
                    Assert.False(MouseButtonQueue.TryTake(out _, out _, out _));
                }
                // This stands after the using block because the hook comes off only when the host
                // is disposed.
                Assert.False(MouseButtonQueue.Installed);
            }
        }
        finally
        {
            // A failed delete is swallowed so that it cannot hide the test's own result.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    private static DesktopHost OpenWindow(string folder) => WindowSkip.Open(() => (DesktopHost.TryOpen(new DesktopHostOptions
    {
        Title = "button queue test", DataFolder = folder, FontPath = GlyphFontTests.FontPath, Audio = false, EchoLog = false,
    }, out var failure), failure));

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
        // The first input lacks the ELF mark; the second is the four-byte mark with no header
        // behind it.
        Assert.Null(ElfSymbols.Read(new byte[100], "a", "b"));
        Assert.Null(ElfSymbols.Read("\u007fELF"u8.ToArray(), "a", "b"));
    }
}
