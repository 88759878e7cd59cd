using System.Runtime.InteropServices;
using Engine.Hosting;
using Engine.Resources;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// Sound through raylib. Each clip is loaded once and played through a small pool of voices (sound
/// aliases sharing its samples), so a clip played again while it still sounds is heard twice. Music
/// streams from the clip's WAV bytes and may loop. Without an audio device everything is silent: one log
/// line, no error.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>Voices per clip; a further overlapping play takes over the voice that started longest ago.</summary>
    public const int VoicesPerClip = 6;

    private readonly Dictionary<AudioClip, ClipVoices?> _clips = new(ReferenceEqualityComparer.Instance);
    private Music _music;
    private bool _hasMusic;
    private void* _musicData;
    private AudioClip? _musicClip;
    private bool _opened;

    private sealed class ClipVoices
    {
        public required Sound Source;
        public readonly List<Sound> Aliases = new();
        public int NextSteal;
    }

    public bool IsReady { get; private set; }

    /// <summary>Whether a voice still sounds (tests replace it: a silent output may finish a sound at once).</summary>
    internal Func<Sound, bool> IsVoicePlaying { get; set; } = s => Raylib_cs.Raylib.IsSoundPlaying(s);

    /// <summary>Told of every voice started (tests).</summary>
    internal Action<Sound>? VoiceStarted { get; set; }

    /// <summary>Opens the default audio device; false (and silence) when there is none.</summary>
    public bool Open()
    {
        if (_opened) return IsReady;
        _opened = true;
        var soundLibraryLines = SoundLibraryMessages.Count;
        try
        {
            SoundLibraryMessages.Catch();
            // Our own line below says when there is no device; the library's warning would repeat it.
            Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib_cs.Raylib.InitAudioDevice();
            IsReady = Raylib_cs.Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            IsReady = false;
        }
        finally
        {
            Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        soundLibraryLines = SoundLibraryMessages.Count - soundLibraryLines;
        if (!IsReady)
            Log.Warning("No audio device could be opened: the game runs without sound" +
                        (soundLibraryLines > 0 ? $" (the system sound library reported {soundLibraryLines} errors while looking for one)" : ""));
        return IsReady;
    }

    public void PlayEffect(AudioClip clip, float volume)
    {
        if (!IsReady) return;
        var voices = VoicesOf(clip);
        if (voices == null) return;
        var voice = PickVoice(voices);
        Raylib_cs.Raylib.SetSoundVolume(voice, Math.Clamp(volume, 0f, 1f));
        Raylib_cs.Raylib.PlaySound(voice);
        VoiceStarted?.Invoke(voice);
    }

    /// <summary>Voices loaded for a clip (0 when it was never played or could not be loaded).</summary>
    public int VoiceCount(AudioClip clip) =>
        _clips.TryGetValue(clip, out var v) && v != null ? 1 + v.Aliases.Count : 0;

    private Sound PickVoice(ClipVoices v)
    {
        if (!IsVoicePlaying(v.Source)) return v.Source;
        foreach (var a in v.Aliases)
            if (!IsVoicePlaying(a)) return a;
        if (v.Aliases.Count < VoicesPerClip - 1)
        {
            var alias = Raylib_cs.Raylib.LoadSoundAlias(v.Source);
            v.Aliases.Add(alias);
            return alias;
        }
        var all = v.Aliases.Count + 1;
        var i = v.NextSteal++ % all;
        return i == 0 ? v.Source : v.Aliases[i - 1];
    }

    private ClipVoices? VoicesOf(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var known)) return known;
        ClipVoices? voices = null;
        var wav = clip.ToWav();
        var wave = Raylib_cs.Raylib.LoadWaveFromMemory(".wav", wav);
        if (Raylib_cs.Raylib.IsWaveValid(wave))
        {
            var sound = Raylib_cs.Raylib.LoadSoundFromWave(wave);
            Raylib_cs.Raylib.UnloadWave(wave);
            if (Raylib_cs.Raylib.IsSoundValid(sound)) voices = new ClipVoices { Source = sound };
        }
        if (voices == null) Log.Warning($"Sound {clip.Name} could not be loaded: it stays silent");
        _clips[clip] = voices;
        return voices;
    }

    public void PlayMusic(AudioClip clip, bool loop, float volume)
    {
        if (!IsReady) return;
        if (!ReferenceEquals(clip, _musicClip) || !_hasMusic)
        {
            UnloadMusic();
            var wav = clip.ToWav();
            // raylib reads a music stream from this memory for as long as it plays, so it lives outside the managed heap.
            _musicData = NativeMemory.Alloc((nuint)wav.Length);
            wav.CopyTo(new Span<byte>(_musicData, wav.Length));
            fixed (byte* ext = ".wav\0"u8)
                _music = Raylib_cs.Raylib.LoadMusicStreamFromMemory((sbyte*)ext, (byte*)_musicData, wav.Length);
            _hasMusic = Raylib_cs.Raylib.IsMusicValid(_music);
            if (!_hasMusic)
            {
                NativeMemory.Free(_musicData);
                _musicData = null;
                Log.Warning($"Music {clip.Name} could not be loaded: it stays silent");
                return;
            }
            _musicClip = clip;
        }
        else Raylib_cs.Raylib.StopMusicStream(_music);
        _music.Looping = loop;
        Raylib_cs.Raylib.SetMusicVolume(_music, Math.Clamp(volume, 0f, 1f));
        Raylib_cs.Raylib.PlayMusicStream(_music);
    }

    public void StopMusic()
    {
        if (_hasMusic) Raylib_cs.Raylib.StopMusicStream(_music);
    }

    public void SetMusicVolume(float volume)
    {
        if (_hasMusic) Raylib_cs.Raylib.SetMusicVolume(_music, Math.Clamp(volume, 0f, 1f));
    }

    public bool IsMusicPlaying => _hasMusic && Raylib_cs.Raylib.IsMusicStreamPlaying(_music);

    public void Update()
    {
        if (_hasMusic) Raylib_cs.Raylib.UpdateMusicStream(_music);
    }

    private void UnloadMusic()
    {
        if (_hasMusic)
        {
            Raylib_cs.Raylib.StopMusicStream(_music);
            Raylib_cs.Raylib.UnloadMusicStream(_music);
            _hasMusic = false;
        }
        if (_musicData != null)
        {
            NativeMemory.Free(_musicData);
            _musicData = null;
        }
        _musicClip = null;
    }

    public void Dispose()
    {
        if (!IsReady) return;
        UnloadMusic();
        foreach (var v in _clips.Values)
        {
            if (v == null) continue;
            foreach (var a in v.Aliases) Raylib_cs.Raylib.UnloadSoundAlias(a);
            Raylib_cs.Raylib.UnloadSound(v.Source);
        }
        _clips.Clear();
        Raylib_cs.Raylib.CloseAudioDevice();
        IsReady = false;
    }
}

/// <summary>
/// The system sound library (ALSA on Linux) prints every failed look-up for a sound card to the console,
/// some thirty lines on a machine without one. Its messages are counted here instead, and the audio
/// device reports them in one log line.
/// </summary>
internal static unsafe class SoundLibraryMessages
{
    private static int _count;
    private static bool _caught;

    public static int Count => Volatile.Read(ref _count);

    /// <summary>Installs the counting handler once per process; nothing happens where the library is absent.</summary>
    public static void Catch()
    {
        if (_caught) return;
        _caught = true;
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var setHandler)) return;
        delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler = &OnMessage;
        ((delegate* unmanaged[Cdecl]<nint, int>)setHandler)((nint)handler);
    }

    // The library's handler also takes the message's format arguments; they are not read.
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void OnMessage(nint file, int line, nint function, int err, nint fmt) =>
        Interlocked.Increment(ref _count);
}
