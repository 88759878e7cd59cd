namespace Engine;

/// <summary>A named moment of a clip.</summary>
public sealed record AnimationEvent(string Name, float Time);

/// <summary>A clip: its length in seconds, whether it loops (else it holds its last frame) and its events.</summary>
public sealed record AnimationClip(string Name, float Length, bool Loop, IReadOnlyList<AnimationEvent> Events);

/// <summary>Hears the clip events of the animator on its object, by name.</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(string name);
}

/// <summary>
/// Plays clips chosen by an integer parameter: each value maps to a clip; a new value starts its clip
/// from the beginning. Clip time advances by the frame's game time times the playback speed; every time
/// it passes an event's time the event goes to the receivers on the object, several times in one frame
/// at high speed and across a loop's wrap. A clip that does not loop raises its events once and holds.
/// </summary>
public class Animator : Behaviour
{
    private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<int, string> _states = new();
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private float _speed = 1f;
    private int _starts;

    /// <summary>The parameter that chooses the clip.</summary>
    public string StateParameter = "animState";

    public float speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) && value >= 0 ? value : 0;
    }

    public AnimationClip? CurrentClip { get; private set; }
    /// <summary>Seconds into the current clip (0..length).</summary>
    public float ClipTime { get; private set; }
    /// <summary>How many times the current clip has wrapped since it started.</summary>
    public int Loops { get; private set; }
    public int StateValue => GetInteger(StateParameter);

    /// <summary>Raised for each clip event before the receivers hear it.</summary>
    public event Action<string>? EventRaised;

    public void AddClip(AnimationClip clip) => _clips[clip.Name] = clip;
    public AnimationClip? GetClip(string name) => _clips.GetValueOrDefault(name);
    public IEnumerable<AnimationClip> Clips => _clips.Values;

    /// <summary>Maps a parameter value to a clip name.</summary>
    public void MapState(int value, string clipName) => _states[value] = clipName;

    public int GetInteger(string name) => _ints.GetValueOrDefault(name);

    public void SetInteger(string name, int value)
    {
        var changed = !_ints.TryGetValue(name, out var old) || old != value;
        _ints[name] = value;
        if (name == StateParameter && (changed || CurrentClip == null)) Play(_states.GetValueOrDefault(value));
    }

    /// <summary>Starts a clip from its beginning (none stops playback).</summary>
    public void Play(string? clipName)
    {
        CurrentClip = clipName != null ? _clips.GetValueOrDefault(clipName) : null;
        _starts++;
        ClipTime = 0;
        Loops = 0;
    }

    protected override void Update() => Advance(Clock.DeltaTime);

    /// <summary>Moves the clip time on by <paramref name="dt"/> seconds times the speed and raises the events passed.</summary>
    public void Advance(float dt)
    {
        var clip = CurrentClip;
        if (clip == null || dt <= 0 || _speed <= 0) return;
        var step = dt * _speed;
        if (clip.Length <= 0) return;
        var from = ClipTime;
        var to = from + step;
        if (!clip.Loop)
        {
            if (from >= clip.Length) return;
            to = MathF.Min(to, clip.Length);
            ClipTime = to;
            Raise(clip, from, to, includeStart: from == 0);
            return;
        }
        // Walk through every wrap in this step so that no event is missed at high speed.
        var start = from;
        var first = from == 0 && Loops == 0;
        var starts = _starts;
        while (to >= clip.Length)
        {
            Raise(clip, start, clip.Length, first);
            if (CurrentClip != clip || _starts != starts || !IsActiveAndEnabled) return;
            to -= clip.Length;
            start = 0;
            first = true;
            Loops++;
        }
        ClipTime = to;
        Raise(clip, start, to, first);
    }

    /// <summary>Events with from &lt; time &lt;= to (and time = from at a clip's very start).</summary>
    private void Raise(AnimationClip clip, float from, float to, bool includeStart)
    {
        var events = clip.Events;
        var starts = _starts;
        for (var k = 0; k < events.Count; k++)
        {
            var e = events[k];
            var inside = e.Time > from && e.Time <= to || includeStart && e.Time == from;
            if (!inside) continue;
            EventRaised?.Invoke(e.Name);
            // by index, with the count read each time: a receiver may add components
            var components = GameObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is IAnimationEventReceiver r && components[i] is Behaviour b && b.IsActiveAndEnabled) r.OnAnimationEvent(e.Name);
            // A receiver that started a clip (even this one again) ends this pass.
            if (CurrentClip != clip || _starts != starts) return;
        }
    }
}
