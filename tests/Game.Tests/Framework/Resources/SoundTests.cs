/*
 * Checks music and effect playback against a silent audio backend that records what would be
 * heard. Music is a single current track and effects are a growing list, so the two can be checked
 * apart. The sound manager reads the stored options when asked to play, whereas pooled effect
 * objects take the option over only when they are enabled. The generated clips themselves are
 * tested for length, loudness and repeatability.
 */
using Engine;
using Engine.Hosting;
using Engine.Resources;
using Game.Data;
using Game.Framework;

namespace Game.Tests.Framework.Resources;

public class SoundTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly VQ_Sound _sound;

    public SoundTests() => _sound = new GameObject("VQ_Sound").AddComponent<VQ_Sound>();
    public void Dispose() => _host.Dispose();

    private List<string> Played => _host.Silent.Played;

    [Fact]
    public void Music_plays_looped_at_half_volume_when_the_option_was_never_stored()
    {
        // Nothing has been stored in this new host, so the music option counts as on when its key
        // is absent.
        _sound.PlayBGM("bgm_intro");
        Assert.Equal("bgm_intro", _host.Silent.Music);
        Assert.True(_sound.audioBGM.loop);
        Assert.Equal(0.5f, _sound.audioBGM.volume);
        Assert.Same(VQ_Sound.Instance, _sound);
    }

    [Fact]
    public void With_the_music_option_off_PlayBGM_leaves_the_playing_track_alone_and_StopBGM_still_stops()
    {
        _sound.PlayBGM("bgm");
        // The option is switched off only after a track has started, so the next call must be the
        // one that is ignored.
        _host.Platform.Prefs.SetBool(StaticSet.KEY_BGM_ONOFF, false);
        _sound.PlayBGM("bgm_intro");
        Assert.Equal("bgm", _host.Silent.Music);

        _sound.StopBGM();
        Assert.Null(_host.Silent.Music);
    }

    [Fact]
    public void A_missing_music_clip_leaves_the_source_without_a_clip_and_silent()
    {
        _sound.PlayBGM("bgm");
        // Unlike a call with the option off, a missing track replaces the current one: the clip
        // becomes null and the old music stops.
        _sound.PlayBGM("no_such_track");
        Assert.Null(_sound.audioBGM.clip);
        Assert.Null(_host.Silent.Music);
    }

    [Fact]
    public void PlayBGMRandom_picks_one_of_the_two_tracks_by_the_hosts_random_draw()
    {
        var seen = new HashSet<string?>();
        // If both tracks are equally likely, 40 draws miss one of them about twice in a million
        // million runs.
        for (var i = 0; i < 40; i++)
        {
            _sound.PlayBGMRandom();
            seen.Add(_host.Silent.Music);
        }
        Assert.Equal(new HashSet<string?> { "bgm", "bgm_intro" }, seen);
    }

    [Fact]
    public void Effects_overlap_and_leave_the_music_playing()
    {
        _sound.PlayBGM("bgm");
        _sound.PlayEffect("click");
        _sound.PlayEffect("click");
        _sound.PlayEffect("dragon_1");
        Assert.Equal(["click", "click", "dragon_1"], Played);
        Assert.Equal("bgm", _host.Silent.Music);
    }

    [Theory]
    [InlineData(false, "click", 0)]
    [InlineData(true, "click", 1)]
    [InlineData(true, "no_such_effect", 0)]
    public void Effects_play_only_with_their_option_on_and_a_missing_clip_is_skipped(bool on, string clip, int played)
    {
        _host.Platform.Prefs.SetBool(StaticSet.KEY_SFX_ONOFF, on);
        _sound.PlayEffect(clip);
        Assert.Equal(played, Played.Count);
    }

    [Theory]
    [InlineData("SFX/click", 0.02f, 0.1f)]
    [InlineData("SFX/dragon_1", 0.8f, 2f)]
    [InlineData("SFX/dragon_2", 0.5f, 2f)]
    [InlineData("BGM/bgm", 2f, 10f)]
    [InlineData("BGM/bgm_intro", 2f, 10f)]
    public void The_games_sounds_are_made_in_code_and_are_not_silent(string path, float minLength, float maxLength)
    {
        var clip = _host.Resources.Load<AudioClip>("03_Sounds/" + path)!;
        Assert.InRange(clip.Length, minLength, maxLength);
        // One sample above 0.05 in size is enough to count as audible, and the next check keeps
        // all samples within the range of -1 to 1.
        Assert.Contains(clip.Samples, s => MathF.Abs(s) > 0.05f);
        Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
        // The clip is made a second time and compared sample by sample, so any noise in it has to
        // come from a fixed sequence.
        Assert.Equal(clip.Samples, GameSounds.Make(path)!.Samples); // the same every time
    }

    private (GameObject Go, AudioSource Source) EffectObject()
    {
        var go = new GameObject("E_2");
        var source = go.AddComponent<AudioSource>();
        source.clip = GameSounds.Make("SFX/click");
        source.playOnEnable = true;
        go.AddComponent<EffectSoundHelper>();
        // The object is handed over inactive, like one waiting in a pool, so the caller's
        // SetActive(true) is the first enabling with clip and helper in place.
        go.SetActive(false);
        return (go, source);
    }

    [Fact]
    public void An_effect_object_follows_the_option_at_each_enabling_only()
    {
        var data = VQ_Data.Instance!;
        // Set before the object is enabled, because that is when the helper reads it.
        data.SfxOnOff = false;
        var (go, source) = EffectObject();

        go.SetActive(true);
        _host.Step();
        Assert.False(source.Enabled);
        Assert.Empty(Played);

        data.SfxOnOff = true; // while active: it stays silent
        _host.Step();
        Assert.False(source.Enabled);
        Assert.Empty(Played);

        go.SetActive(false); // back to the pool, then reused
        // Only this new enabling makes the helper read the option again, so the source is turned
        // back on and the click plays once.
        go.SetActive(true);
        _host.Step();
        Assert.True(source.Enabled);
        Assert.Equal(["click"], Played);
    }
}
