using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// A component with life-cycle hooks: awake on creation, enable, start before its first update, update,
/// late update, disable, destroy. Deactivating its object disables it and stops the routines it started.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    /// <summary>The order the scene registered it in (its place in the update walks).</summary>
    internal long WalkSeq;
    internal readonly List<Routine> Routines = new();
    internal readonly HookSet Hooks;

    protected Behaviour() { Hooks = HookSet.For(GetType()); }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsAlive && GameObject.ActiveInHierarchy) GameObject.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => IsAlive && _enabled && GameObject.ActiveInHierarchy;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    /// <summary>The application is quitting.</summary>
    protected virtual void OnApplicationQuit() { }
    /// <summary>The application goes to the background (true) or comes back (false).</summary>
    protected virtual void OnApplicationPause(bool paused) { }


    internal void InvokeAwake() => Awake();
    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeStart() => Start();
    internal void InvokeUpdate() => Update();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeOnDisable() => OnDisable();
    internal void InvokeOnDestroy() => OnDestroy();
    internal void InvokeOnApplicationQuit() => OnApplicationQuit();
    internal void InvokeOnApplicationPause(bool paused) => OnApplicationPause(paused);

    protected Clock Clock => Host.Clock;

    /// <summary>
    /// Starts a routine owned by this component. It runs at once up to its first yield. Yield null for the
    /// next frame, <see cref="WaitSeconds"/>, <see cref="WaitRealSeconds"/>, <see cref="WaitEndOfFrame"/>,
    /// <see cref="WaitUntil"/>, another IEnumerator (run nested) or a <see cref="Routine"/> (wait for it).
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        if (!IsAlive || !GameObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine not started: {GameObject.Name} is inactive");
            var dead = new Routine(routine, this);
            dead.Stop();
            return dead;
        }
        var r = new Routine(routine, this);
        Routines.Add(r);
        Host.Scheduler.Add(r);
        return r;
    }

    /// <summary>
    /// Starts <paramref name="routine"/> as <see cref="StartRoutine(IEnumerator)"/> does, on the routine object
    /// <paramref name="ended"/> when that one is this component's and has ended, else on a new one. For a
    /// routine a component runs again and again and whose handle it alone keeps (a waiting routine or an
    /// outside caller holding the old handle would see it run again).
    /// </summary>
    public Routine StartRoutine(IEnumerator routine, Routine? ended)
    {
        if (ended == null || ended.IsRunning || ended.Owner != this || !IsAlive || !GameObject.ActiveInHierarchy) return StartRoutine(routine);
        ended.Rearm(routine);
        Routines.Add(ended);
        Host.Scheduler.Add(ended);
        return ended;
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines()
    {
        // from the end, as each stopped routine leaves the list: no copy of it (units stop theirs at every death)
        for (var i = Routines.Count - 1; i >= 0; i--)
            if (i < Routines.Count) Routines[i].Stop();
        Routines.Clear();
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time; 0 runs on a following frame.</summary>
    public DelayedCall Invoke(Action action, float seconds, bool realTime = false) =>
        Host.Scheduler.Delay(seconds, action, realTime, this);

    /// <summary>
    /// Calls <paramref name="action"/> after <paramref name="delay"/>, then every <paramref name="interval"/>
    /// until the handle is cancelled or this component is destroyed; hiding the object does not stop it.
    /// </summary>
    public RepeatingCall InvokeRepeating(Action action, float delay, float interval, bool realTime = false) =>
        new(this, action, delay, interval, realTime);

    /// <summary>Cancels every delayed call that this component scheduled.</summary>
    public void CancelInvoke() => Host.Scheduler.CancelDelays(this);

    internal sealed class HookSet
    {
        private static readonly ConcurrentDictionary<Type, HookSet> Cache = new();
        public bool HasUpdate, HasLateUpdate;
        public int LateOrder;

        public static HookSet For(Type t) => Cache.GetOrAdd(t, type => new HookSet
        {
            HasUpdate = Overrides(type, nameof(Update)),
            HasLateUpdate = Overrides(type, nameof(LateUpdate)),
            LateOrder = type.GetCustomAttribute<LateUpdateOrderAttribute>(true)?.Order ?? 0,
        });

        private static bool Overrides(Type t, string name)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
            return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
        }
    }
}

/// <summary>
/// Late updates run in rising order of this value (0 when not given); the camera's follow runs before
/// the screen-space boards that read its screen points.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class LateUpdateOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
