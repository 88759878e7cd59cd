using Engine;
using Engine.Resources;

namespace Game.Framework;

/// <summary>
/// The background music and the interface sound effects, through two sources of its own, each under its
/// option of the preference store (music and sound effects, both on when never stored).
/// </summary>
public class VQ_Sound : Behaviour
{
    private sealed class State { public VQ_Sound? instance; }

    /// <summary>The sound manager, set when it is created.</summary>
    public static VQ_Sound? Instance => GameHost.CurrentOrNull?.Statics.Get<State>().instance;

    public AudioSource audioBGM = null!;
    public AudioSource audioFx = null!;

    protected override void Awake()
    {
        Host.Statics.Get<State>().instance = this;
        GameArt.EnsureRegistered(Host);
        audioBGM = GameObject.AddComponent<AudioSource>();
        audioFx = GameObject.AddComponent<AudioSource>();
        audioFx.volume = 1f;
    }

    protected override void OnDestroy()
    {
        var s = Host.Statics.Get<State>();
        if (s.instance == this) s.instance = null;
    }

    private bool BgmOn => Host.Platform.Prefs.GetBool(StaticSet.KEY_BGM_ONOFF, true);
    private bool SfxOn => Host.Platform.Prefs.GetBool(StaticSet.KEY_SFX_ONOFF, true);

    /// <summary>With the music option on, loops "03_Sounds/BGM/{name}" at half volume in place of what played; otherwise nothing.</summary>
    public void PlayBGM(string clipName)
    {
        if (!BgmOn) return;
        audioBGM.Stop();
        audioBGM.clip = Host.Resources.Load<AudioClip>("03_Sounds/BGM/" + clipName);
        audioBGM.loop = true;
        audioBGM.volume = 0.5f;
        audioBGM.Play();
    }

    /// <summary>"bgm" or "bgm_intro", each with equal chance.</summary>
    public void PlayBGMRandom() => PlayBGM(Host.Platform.Random.Range(0, 2) == 1 ? "bgm" : "bgm_intro");

    /// <summary>Stops the music, whatever the option.</summary>
    public void StopBGM() => audioBGM.Stop();

    /// <summary>With the sound-effect option on, plays "03_Sounds/SFX/{name}" once over any effect still sounding; a missing clip is skipped.</summary>
    public void PlayEffect(string clipName)
    {
        if (!SfxOn) return;
        var clip = Host.Resources.Load<AudioClip>("03_Sounds/SFX/" + clipName);
        if (clip != null) audioFx.PlayOneShot(clip);
    }
}
