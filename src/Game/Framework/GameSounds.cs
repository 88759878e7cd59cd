using Engine.Resources;

namespace Game.Framework;

/// <summary>
/// The game's sounds, synthesised in code: short tones and noise bursts for the effects, two little
/// looping tunes for the music. Each is made the same way every time (the noise is seeded).
/// </summary>
public static class GameSounds
{
    public const int SampleRate = 22050;

    /// <summary>The clip at a path under the sound folder ("BGM/bgm", "SFX/click"), or none.</summary>
    public static AudioClip? Make(string path) => path switch
    {
        "SFX/click" => Click(),
        "SFX/dragon_1" => Roar(),
        "SFX/dragon_2" => Swoop(),
        "BGM/bgm" => Tune("bgm", [0, 4, 7, 12, 7, 4, 5, 9, 12, 9, 5, 2, 7, 11, 14, 11], 220f, 0.25f),
        "BGM/bgm_intro" => Tune("bgm_intro", [0, 7, 12, 7, 3, 10, 15, 10, 5, 12, 17, 12, 7, 14, 19, 14], 196f, 0.3f),
        _ => null,
    };

    /// <summary>A 40 ms tick: a high tone that dies away fast.</summary>
    private static AudioClip Click()
    {
        var n = SampleRate * 40 / 1000;
        var s = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            s[i] = 0.5f * MathF.Sin(2f * MathF.PI * 1800f * t) * MathF.Exp(-t * 90f);
        }
        return new AudioClip("click", s, SampleRate);
    }

    /// <summary>A low growl: filtered noise over a falling tone, 1.2 s.</summary>
    private static AudioClip Roar()
    {
        var n = SampleRate * 12 / 10;
        var s = new float[n];
        var rnd = new Random(7);
        var low = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            low += 0.08f * ((float)rnd.NextDouble() * 2f - 1f - low);
            var env = MathF.Min(1f, t * 8f) * MathF.Exp(-t * 1.8f);
            var tone = MathF.Sin(2f * MathF.PI * (90f - 30f * t) * t);
            s[i] = env * (0.7f * low * 4f + 0.3f * tone) * 0.6f;
        }
        return new AudioClip("dragon_1", Clamp(s), SampleRate);
    }

    /// <summary>A rush of air that swells and fades, 0.9 s.</summary>
    private static AudioClip Swoop()
    {
        var n = SampleRate * 9 / 10;
        var s = new float[n];
        var rnd = new Random(11);
        var band = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            var k = 0.05f + 0.25f * MathF.Sin(MathF.PI * t / 0.9f);
            band += k * ((float)rnd.NextDouble() * 2f - 1f - band);
            s[i] = band * MathF.Sin(MathF.PI * t / 0.9f) * 0.8f;
        }
        return new AudioClip("dragon_2", Clamp(s), SampleRate);
    }

    /// <summary>A loop of plucked notes, semitones above <paramref name="root"/>, one every <paramref name="step"/> seconds.</summary>
    private static AudioClip Tune(string name, int[] semitones, float root, float step)
    {
        var per = (int)(SampleRate * step);
        var s = new float[per * semitones.Length];
        for (var k = 0; k < semitones.Length; k++)
        {
            var f = root * MathF.Pow(2f, semitones[k] / 12f);
            for (var i = 0; i < per; i++)
            {
                var t = i / (float)SampleRate;
                var env = MathF.Min(1f, t * 200f) * MathF.Exp(-t * 5f);
                s[k * per + i] = 0.3f * env * (MathF.Sin(2f * MathF.PI * f * t) + 0.3f * MathF.Sin(4f * MathF.PI * f * t));
            }
        }
        return new AudioClip(name, Clamp(s), SampleRate);
    }

    private static float[] Clamp(float[] s)
    {
        for (var i = 0; i < s.Length; i++) s[i] = Math.Clamp(s[i], -1f, 1f);
        return s;
    }
}
