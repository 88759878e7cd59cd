using Engine;

namespace Game.Framework;

/// <summary>
/// The base of the long-lived managers of which exactly one exists per type. <see cref="Instance"/> finds
/// the component in the loaded scene or creates it on first use; only a created one survives scene
/// reloads and gets <see cref="Init"/>. Once the application starts quitting the accessor answers none.
/// The "static" fields live once per running game (host), so every test starts from nothing.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>, new()
{
    private sealed class State
    {
        public T? instance;
        public readonly object lockObj = new();
        public bool applicationIsQuitting;
    }

    private static State Slot => GameHost.Current.Statics.Get<State>();

    public static T? Instance
    {
        get
        {
            var host = GameHost.CurrentOrNull;
            if (host == null) return null;
            var s = host.Statics.Get<State>();
            // the common case, read without the lock: the instance is there and alive
            var current = s.instance;
            if (current != null && current.IsAlive && !s.applicationIsQuitting) return current;
            var typeName = typeof(T).Name;
            if (s.applicationIsQuitting)
            {
                Log.Warning("[Singleton] Instance '" + typeName + "' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }
            lock (s.lockObj)
            {
                if (s.instance != null && s.instance.IsAlive) return s.instance;
                var found = host.Scene.FindObjectsOfType<T>();
                s.instance = found.Count > 0 ? found[0] : null;
                if (found.Count >= 2)
                {
                    Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopenning the scene might fix it.");
                    return s.instance;
                }
                if (s.instance == null)
                {
                    var go = new GameObject(host, "[ " + typeName + " ]");
                    s.instance = go.AddComponent<T>();
                    go.MarkSurvivesReload();
                    s.instance.Init();
                    Log.Info("[Singleton] An instance of " + typeName + " is needed in the scene, so '" + go.Name + "' was created with DontDestroyOnLoad.");
                }
                else
                {
                    Log.Info("[Singleton] Using instance already created: " + s.instance.GameObject.Name);
                }
                return s.instance;
            }
        }
    }

    /// <summary>
    /// The instance when one exists already, else none; unlike <see cref="Instance"/> it never creates one,
    /// for code that only asks about a state that may not be there yet.
    /// </summary>
    public static T? Existing
    {
        get
        {
            var host = GameHost.CurrentOrNull;
            if (host == null) return null;
            var s = host.Statics.Get<State>();
            lock (s.lockObj)
            {
                if (s.instance != null && s.instance.IsAlive) return s.instance;
                var found = host.Scene.FindObjectsOfType<T>();
                return found.Count > 0 ? found[0] : null;
            }
        }
    }

    /// <summary>Runs once on an instance that the accessor itself created.</summary>
    public virtual void Init() { }

    protected override void OnApplicationQuit() => Slot.applicationIsQuitting = true;
}
