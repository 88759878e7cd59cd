using Engine.Resources;

namespace Engine.Raylib.Tests;

/// <summary>
/// Sound through the real audio device. raylib has one device per process, so every test that opens it
/// lives in this class. Without an audio device those tests are skipped; .ci/run gives machines without a
/// sound card a silent ALSA output.
/// </summary>
public class AudioDeviceTests
{
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(22050 * seconds)], 22050);

    [Fact]
    public void Without_a_device_every_call_is_silent()
    {
        var audio = new RaylibAudioDevice();
        var clip = Clip("hit", 0.5f);
        audio.PlayEffect(clip, 1f);
        audio.PlayMusic(clip, true, 1f);
        audio.SetMusicVolume(0.5f);
        audio.Update();
        Assert.False(audio.IsReady);
        Assert.False(audio.IsMusicPlaying);
        Assert.Equal(0, audio.VoiceCount(clip));
        audio.StopMusic();
        audio.Dispose();
    }

    [SkippableFact]
    public void A_clip_played_again_while_it_sounds_is_heard_twice_and_music_loops()
    {
        using var audio = new RaylibAudioDevice();
        Skip.IfNot(audio.Open(), "no audio device");

        var hit = Clip("hit", 2f);
        audio.PlayEffect(hit, 1f);
        audio.PlayEffect(hit, 0.5f);
        Assert.Equal(2, audio.VoiceCount(hit));

        // Past the pool size a new play takes over a voice instead of adding one.
        for (var i = 0; i < RaylibAudioDevice.VoicesPerClip + 3; i++) audio.PlayEffect(hit, 1f);
        Assert.Equal(RaylibAudioDevice.VoicesPerClip, audio.VoiceCount(hit));

        // Another clip has voices of its own.
        var coin = Clip("coin", 1f);
        audio.PlayEffect(coin, 1f);
        Assert.Equal(1, audio.VoiceCount(coin));

        var song = Clip("song", 0.2f);
        audio.PlayMusic(song, loop: true, volume: 0.7f);
        Assert.True(audio.IsMusicPlaying);
        // A looping track is still playing after running past its own length.
        var until = DateTime.UtcNow.AddSeconds(0.6);
        while (DateTime.UtcNow < until)
        {
            audio.Update();
            Thread.Sleep(10);
        }
        Assert.True(audio.IsMusicPlaying);
        audio.StopMusic();
        Assert.False(audio.IsMusicPlaying);

        // Played again, the same track starts over.
        audio.PlayMusic(song, loop: false, volume: 1f);
        Assert.True(audio.IsMusicPlaying);
    }
}
