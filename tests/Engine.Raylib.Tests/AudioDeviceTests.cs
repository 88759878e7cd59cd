using Engine.Resources;

namespace Engine.Raylib.Tests;

/// <summary>
/// Sound through the real audio device. raylib has one device per process, so every test that opens it
/// lives in this class. Without an audio device those tests are skipped; .ci/run gives machines without a
/// sound card a silent ALSA output.
/// </summary>
// The sound library keeps one error handler per process: these run apart from the other sound and window tests.
[Collection("window")]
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
    public void A_clip_played_again_while_it_sounds_is_heard_twice()
    {
        using var audio = new RaylibAudioDevice();
        Skip.IfNot(audio.Open(), "no audio device");
        // A silent output may finish a sound as soon as it starts, so a voice counts as sounding once started.
        var sounding = true;
        var started = new HashSet<nint>();
        audio.VoiceStarted = v => started.Add((nint)v.Stream.Buffer);
        audio.IsVoicePlaying = v => sounding && started.Contains((nint)v.Stream.Buffer);

        var hit = Clip("hit", 2f);
        audio.PlayEffect(hit, 1f);
        Assert.Equal(1, audio.VoiceCount(hit));
        audio.PlayEffect(hit, 0.5f);
        Assert.Equal(2, audio.VoiceCount(hit));

        // Past the pool size a new play takes over a voice instead of adding one.
        for (var i = 0; i < RaylibAudioDevice.VoicesPerClip + 3; i++) audio.PlayEffect(hit, 1f);
        Assert.Equal(RaylibAudioDevice.VoicesPerClip, audio.VoiceCount(hit));

        // Another clip has voices of its own.
        var coin = Clip("coin", 1f);
        audio.PlayEffect(coin, 1f);
        Assert.Equal(1, audio.VoiceCount(coin));

        // Once its voices are quiet, a clip reuses them.
        sounding = false;
        audio.PlayEffect(coin, 1f);
        audio.PlayEffect(coin, 1f);
        Assert.Equal(1, audio.VoiceCount(coin));
    }

    [SkippableFact]
    public void Looped_music_plays_on_past_its_end_and_unlooped_music_stops()
    {
        using var audio = new RaylibAudioDevice();
        Skip.IfNot(audio.Open(), "no audio device");

        var song = Clip("song", 0.2f);
        audio.PlayMusic(song, loop: true, volume: 0.7f);
        Assert.True(audio.IsMusicPlaying);
        Pump(audio, 0.6);
        Assert.True(audio.IsMusicPlaying);
        audio.StopMusic();
        Assert.False(audio.IsMusicPlaying);

        // Played again, the same track starts over; without the loop it ends by itself.
        audio.PlayMusic(song, loop: false, volume: 1f);
        Assert.True(audio.IsMusicPlaying);
        Pump(audio, 0.6);
        Assert.False(audio.IsMusicPlaying);
    }

    private static void Pump(RaylibAudioDevice audio, double seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            audio.Update();
            Thread.Sleep(10);
        }
    }
}
