namespace Engine;

/// <summary>
/// State that game code treats as static (a manager's Instance field, a single-instance accessor's flags)
/// but that belongs to one host, so that every test starts from nothing.
/// </summary>
public sealed class HostStatics
{
    // Read on every frame by many callers: lookups take no lock.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<Type, object> _slots = new();

    /// <summary>The slot of type <typeparamref name="T"/>, created on first use.</summary>
    public T Get<T>() where T : class, new() => (T)_slots.GetOrAdd(typeof(T), static _ => new T());

    internal void Clear() => _slots.Clear();
}

/// <summary>A value of type <typeparamref name="T"/> kept once per host ("static" per running game).</summary>
public sealed class HostSlot<T> where T : class
{
    public T? Value;

    /// <summary>The slot of the host on this thread.</summary>
    public static HostSlot<T> Current => GameHost.Current.Statics.Get<HostSlot<T>>();

    /// <summary>The value in the current host's slot, none when there is no host.</summary>
    public static T? Get() => GameHost.CurrentOrNull?.Statics.Get<HostSlot<T>>().Value;

    public static void Set(T? value) => GameHost.Current.Statics.Get<HostSlot<T>>().Value = value;
}
