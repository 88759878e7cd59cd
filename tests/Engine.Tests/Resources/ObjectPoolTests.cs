/*
 * Checks that an object pool builds its copies up front, hands out inactive ones in turn, and
 * grows or refuses when none is left. A copy's active flag is what marks it as taken, so returning
 * it and switching it off from outside have the same effect. The tests that destroy copies step
 * the host before looking, and the last test covers the container shared by pools that were given
 * no parent.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Resources;

namespace Engine.Tests.Resources;

public class ObjectPoolTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Counts runs of the template's build function, which shows when copies are really made.
    /// </summary>
    private int _built;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The parent comes from whoever makes the copy. The child object gives a copy some depth, so
    /// it is more than a single bare object.
    /// </summary>
    private Prefab Template() => new("Spark", parent =>
    {
        _built++;
        var go = new GameObject("Spark", parent: parent);
        new GameObject("child", parent: go.Transform);
        return go;
    });

    [Fact]
    public void Copies_are_made_at_once_inactive_and_named_after_the_pool()
    {
        var holder = new GameObject("holder");
        var pool = new ObjectPool("DamageText", Template(), 4, canGrow: true, holder.Transform);

        Assert.Equal(4, _built);
        Assert.Equal(4, pool.Count);
        Assert.All(pool.Items, g =>
        {
            Assert.False(g.ActiveSelf);
            Assert.Equal("DamageText", g.Name);
            Assert.Same(holder.Transform, g.Transform.Parent);
        });
    }

    [Fact]
    public void Spawn_activates_the_next_inactive_copy_at_the_position_and_rotation()
    {
        var pool = new ObjectPool("p", Template(), 3, canGrow: false);
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);

        var a = pool.Spawn(new Vector3(1, 2, 3), rot)!;
        var b = pool.Spawn(Vector3.Zero, Quaternion.Identity)!;

        Assert.True(a.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.Position);
        // The dot product of two unit quaternions is 1 for equal rotations, so this allows for
        // rounding.
        Assert.True(Quaternion.Dot(rot, a.Transform.Rotation) > 0.9999f);
        Assert.NotSame(a, b);
        Assert.Same(pool.Items[0], a);
        Assert.Same(pool.Items[1], b);

        // a copy put back is found again once the ones after it are taken
        pool.Return(a);
        // The search goes on from the last copy handed out. After items 0 and 1 it takes item 2,
        // although item 0 is free again, and then wraps round to item 0.
        var c = pool.Spawn()!;
        Assert.Same(pool.Items[2], c);
        Assert.Same(a, pool.Spawn());
        Assert.Equal(3, pool.ActiveCount);
    }

    [Fact]
    public void A_copy_that_deactivates_itself_is_back_in_the_pool()
    {
        var pool = new ObjectPool("p", Template(), 1, canGrow: false);
        var a = pool.Spawn()!;
        Assert.Null(pool.Spawn());
        a.SetActive(false);
        Assert.Same(a, pool.Spawn());
    }

    [Theory]
    [InlineData(true, 3, 3)]
    [InlineData(false, 2, 2)]
    [InlineData(true, 0, 1)]
    public void A_growing_pool_adds_a_copy_when_all_are_used_and_a_fixed_one_hands_out_none(bool grow, int start, int handed)
    {
        var pool = new ObjectPool("p", Template(), start, grow);
        var got = new List<GameObject?>();
        // A fixed pool is asked once more than it holds, so its last answer must be null. The
        // growing pool that starts from 0 has to build a copy for its first request, and its count
        // becomes Max(0, 1) = 1.
        for (var i = 0; i < (grow ? handed : start + 1); i++) got.Add(pool.Spawn());

        if (grow)
        {
            Assert.All(got, Assert.NotNull);
            Assert.Equal(handed, got.Distinct().Count());
            Assert.Equal(Math.Max(start, handed), pool.Count);
        }
        else
        {
            Assert.Null(got[^1]);
            Assert.Equal(start, pool.Count);
        }
    }

    [Fact]
    public void Empty_destroys_every_copy_and_a_growing_pool_starts_again_from_none()
    {
        var pool = new ObjectPool("p", Template(), 2, canGrow: true);
        // Copied to a separate list, because Empty clears the pool's own items and the old copies
        // are still needed for the checks.
        var old = pool.Items.ToList();
        pool.Spawn();
        pool.Empty();
        _host.Step();

        Assert.All(old, g => Assert.False(g.IsAlive));
        Assert.Equal(0, pool.Count);
        var fresh = pool.Spawn();
        Assert.NotNull(fresh);
        Assert.DoesNotContain(fresh, old);
    }

    [Fact]
    public void Copies_destroyed_from_outside_are_forgotten_not_handed_out()
    {
        var pool = new ObjectPool("p", Template(), 2, canGrow: false);
        var first = pool.Items[0];
        GameObject.Destroy(first);
        _host.Step();

        // The destroyed copy no longer counts, and the fixed pool doesn't build another in its
        // place: one spawn succeeds and the next gives null.
        Assert.Equal(1, pool.Count);
        var got = pool.Spawn();
        Assert.NotNull(got);
        Assert.True(got!.IsAlive);
        Assert.Null(pool.Spawn());
    }

    [Fact]
    public void Pools_without_a_parent_share_a_container_that_can_be_cleared_and_survives_reloads()
    {
        var a = new ObjectPool("a", Template(), 2, true);
        var b = new ObjectPool("b", Template(), 1, true);
        var container = ObjectPool.SharedContainer();
        Assert.Same(container, a.Parent);
        Assert.Same(container, b.Parent);
        Assert.True(container.GameObject.SurvivesReload);

        var moved = new GameObject("mapUI");
        // SetParent also moves copies that already exist, not just later ones. That takes b's copy
        // out of the shared container before it is cleared, while a's two copies are destroyed
        // with it.
        b.SetParent(moved.Transform);
        Assert.Same(moved.Transform, b.Items[0].Transform.Parent);

        ObjectPool.ClearSharedContainer();
        _host.Step();
        Assert.Equal(0, a.Count);
        Assert.Equal(1, b.Count); // moved out of the container before it was cleared
    }
}
