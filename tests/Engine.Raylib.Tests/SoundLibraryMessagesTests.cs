using System.Runtime.InteropServices;

namespace Engine.Raylib.Tests;

// The sound library keeps one error handler per process: opening the audio device elsewhere at the same time can replace it.
[Collection("window")]
public class SoundLibraryMessagesTests
{
    private delegate int PcmOpen(out nint pcm, string name, int stream, int mode);

    [SkippableFact]
    public void The_sound_library_messages_are_counted_instead_of_printed()
    {
        nint lib = 0;
        Skip.IfNot(OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libasound.so.2", out lib), "no system sound library");
        SoundLibraryMessages.Catch();
        var before = SoundLibraryMessages.Count;

        var open = Marshal.GetDelegateForFunctionPointer<PcmOpen>(NativeLibrary.GetExport(lib, "snd_pcm_open"));
        Assert.NotEqual(0, open(out _, "no_such_sound_device_for_tests", 0, 0));

        Assert.True(SoundLibraryMessages.Count > before);
    }
}
