/*
 * Exercises the `Instance` accessor of `Singleton<T>` inside a headless host: creating an object
 * on demand, adopting one already in the scene, and answering after a reload, a quit or a destroy.
 * xUnit builds a new `SingletonTests` per test, so the constructor loads a scene on a new host and
 * `Dispose` ends it. `ProbeManager` records what its creation hook saw, while `OtherManager` only
 * shows that the quit state belongs to one type.
 */
using Engine;
using Engine.Hosting;
using Game.Framework;

namespace Tests.Framework;

public sealed class ProbeManager : Singleton<ProbeManager>
{
    /// <summary>
    /// Tells the two origins apart: 1 on an instance the accessor created, 0 on one it found in the
    /// scene.
    /// </summary>
    public int inits;
    public ProbeManager? seenInInit;

    public override void Init()
    {
        inits++;
        // The creation hook may ask for its own accessor: the lock is re-entrant.
        seenInInit = Instance;
    }
}

public sealed class OtherManager : Singleton<OtherManager>
{
}

public class SingletonTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Counts runs of the scene builder, so a test can prove that a reload rebuilt the scene.
    /// </summary>
    private int _builds;

    public SingletonTests() => _host.LoadScene(_ => _builds++);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// One step follows the reload, so the assertions look at the scene after the host has moved
    /// on.
    /// </summary>
    private void Reload()
    {
        _host.ReloadScene();
        _host.Step();
    }

    [Fact]
    public void A_created_instance_is_named_gets_its_hook_once_and_survives_a_reload()
    {
        var first = ProbeManager.Instance!;
        Assert.Equal("[ ProbeManager ]", first.GameObject.Name);
        Assert.Equal(1, first.inits);
        Assert.Same(first, first.seenInInit);
        Assert.Contains(_host.Log.Lines, l => l.Contains("ProbeManager") && l.Contains("[ ProbeManager ]"));

        // Emptied first, so the check below proves that a repeated access logs nothing.
        _host.Log.Clear();
        Assert.Same(first, ProbeManager.Instance);
        Assert.Empty(_host.Log.Lines);

        Reload();
        Assert.Equal(2, _builds);
        Assert.True(first.IsAlive);
        Assert.Same(first, ProbeManager.Instance);
        Assert.Equal(1, first.inits);
        Assert.Single(_host.Scene.FindObjectsOfType<ProbeManager>());
    }

    [Fact]
    public void One_found_in_the_scene_is_used_without_its_hook_and_is_lost_on_a_reload()
    {
        // An ordinary object in the scene has no protection from a reload, unlike one made by the
        // accessor.
        var placed = new GameObject("Managers").AddComponent<ProbeManager>();
        Assert.Same(placed, ProbeManager.Instance);
        Assert.Equal(0, placed.inits);
        Assert.Contains("[Singleton] Using instance already created: Managers", _host.Log.Lines);

        Reload();
        Assert.False(placed.IsAlive);
        var created = ProbeManager.Instance!;
        Assert.NotSame(placed, created);
        Assert.Equal(1, created.inits);
        Assert.True(created.GameObject.SurvivesReload);
    }

    [Fact]
    public void Two_in_the_scene_are_reported_and_nothing_is_created()
    {
        var a = new GameObject("A").AddComponent<ProbeManager>();
        var b = new GameObject("B").AddComponent<ProbeManager>();
        var found = ProbeManager.Instance;

        // Which of the two is returned is left open; the count of 2 below rules out a third.
        Assert.True(ReferenceEquals(found, a) || ReferenceEquals(found, b));
        Assert.Contains("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopenning the scene might fix it.", _host.Log.Lines);
        Assert.Equal(2, _host.Scene.FindObjectsOfType<ProbeManager>().Count);
    }

    [Fact]
    public void After_quit_the_accessor_answers_none_each_time_and_only_for_that_type()
    {
        // The instance has to exist before the quit, because hearing it is what sets the flag for
        // this type.
        var probe = ProbeManager.Instance!;
        _host.Quit();
        _host.Log.Clear();

        Assert.Null(ProbeManager.Instance);
        Assert.Null(ProbeManager.Instance);
        // Still alive, so the null above comes from the quit flag and not from a lost object.
        Assert.True(probe.IsAlive);
        const string line = "[Singleton] Instance 'ProbeManager' already destroyed on application quit. Won't create again - returning null.";
        Assert.Equal(2, _host.Log.Lines.Count(l => l == line));

        // A type whose instance never heard the quit has its own flag.
        Assert.NotNull(OtherManager.Instance);
    }

    [Fact]
    public void A_destroyed_instance_counts_as_absent()
    {
        var first = ProbeManager.Instance!;
        GameObject.Destroy(first.GameObject);
        // Destroy is followed by a step before the accessor is asked again.
        _host.Step();
        var second = ProbeManager.Instance!;
        Assert.NotSame(first, second);
        Assert.Equal(1, second.inits);
    }
}
