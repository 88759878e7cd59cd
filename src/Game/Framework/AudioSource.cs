using Engine;
using Engine.Resources;

namespace Game.Framework;

/// <summary>
/// A sound source on a scene object: plays its clip on the host's audio device, looped clips on the
/// music channel and the rest as one-shot effects that overlap whatever still sounds. A disabled source,
/// or one on an inactive object, plays nothing. With <see cref="playOnEnable"/> the clip starts on the
/// first frame after each enabling, so whatever else the object sets up on enabling comes first.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    public bool loop;
    public float volume = 1f;
    public bool playOnEnable;

    private bool _pendingPlay;

    /// <summary>Whether this source holds the music channel.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Plays the clip: a looped clip replaces the music, any other is a one-shot effect.</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled || clip == null) return;
        if (loop)
        {
            Host.Audio.PlayMusic(clip, true, volume);
            IsPlaying = true;
        }
        else Host.Audio.PlayEffect(clip, volume);
    }

    /// <summary>Plays a clip once, overlapping anything still sounding.</summary>
    public void PlayOneShot(AudioClip oneShot)
    {
        if (!IsActiveAndEnabled) return;
        Host.Audio.PlayEffect(oneShot, volume);
    }

    /// <summary>Stops the music this source plays.</summary>
    public void Stop()
    {
        _pendingPlay = false;
        if (!IsPlaying) return;
        IsPlaying = false;
        Host.Audio.StopMusic();
    }

    protected override void OnEnable() => _pendingPlay = playOnEnable;

    protected override void Update()
    {
        if (!_pendingPlay) return;
        _pendingPlay = false;
        Play();
    }

    protected override void OnDestroy()
    {
        if (IsPlaying) Host.Audio.StopMusic();
    }
}
