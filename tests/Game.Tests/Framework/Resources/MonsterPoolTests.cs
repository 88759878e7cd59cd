/*
 * Checks the pools of inactive monster units that VQ_Res keeps for each set of twenty waves.
 * AtWave writes the wave into VQ_Data, and ResetMonsterPool then decides from it whether to
 * rebuild, returning true when it did. poolMonsters maps a monster number to its units, which sit
 * under a holder named "M_" plus the number, itself a child of enemiesTr. Tests that look for
 * destroyed objects step the host first, so that the destruction has taken effect.
 */
using Engine;
using Engine.Hosting;
using Game.Battle;
using Game.Data;
using Game.Framework;

namespace Game.Tests.Framework.Resources;

public class MonsterPoolTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly VQ_Res _res;
    private readonly VQ_Data _data;

    public MonsterPoolTests()
    {
        _res = ResTestSupport.MakeRes(withBundles: true);
        _data = VQ_Data.Instance!;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// ResetMonsterPool takes no wave argument, so the wave must be stored before the call.
    /// </summary>
    private bool AtWave(int wave, bool force = false)
    {
        _data.wave = wave;
        return _res.ResetMonsterPool(force);
    }

    /// <summary>
    /// The set is (wave - 1) / 20, starting over after twelve sets: wave 240 gives 239 / 20 = 11,
    /// and wave 241 gives 12, which wraps to 0. Two sets share each hundred, the odd one starting
    /// five higher, so set 5 starts at 305 and set 10 at 600.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 100)]
    [InlineData(20, 0, 100)]
    [InlineData(21, 1, 105)]
    [InlineData(40, 1, 105)]
    [InlineData(41, 2, 200)]
    [InlineData(101, 5, 305)]
    [InlineData(220, 10, 600)]
    [InlineData(240, 11, 605)]
    [InlineData(241, 0, 100)]
    public void Each_set_of_twenty_waves_has_its_five_monsters(int wave, int set, int first)
    {
        Assert.Equal(set, VQ_Res.MonsterSetOf(wave));
        Assert.Equal(Enumerable.Range(first, 5), VQ_Res.MonstersOfSet(set));

        Assert.True(AtWave(wave));
        Assert.Equal(set, _res.monsterAttr);
        // Sorted because a dictionary promises no key order.
        Assert.Equal(Enumerable.Range(first, 5), _res.poolMonsters.Keys.Order());
        Assert.All(_res.poolMonsters.Values, list => Assert.Equal(20, list.Count));
    }

    /// <summary>
    /// Each row pairs waves with expected results, step by step. In the last row wave 25 lies
    /// mid-set yet rebuilds, because the pools do not hold set 1 at that point.
    /// </summary>
    public static TheoryData<int[], bool[]> Runs => new()
    {
        // wave 1 always rebuilds; inside a set nothing happens; the first wave of a set rebuilds
        { [1, 2, 20, 21, 22, 41], [true, false, false, true, false, true] },
        // a set's first wave rebuilds even when the set is already in the pools
        { [21, 21, 22], [true, true, false] },
        // coming back into the set of the pools mid-set keeps them
        { [25, 30, 39], [true, false, false] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Pools_are_rebuilt_only_at_the_start_of_a_set_or_on_a_set_change(int[] waves, bool[] rebuilt)
    {
        // All steps run on one VQ_Res, since each result depends on the set left by the step
        // before.
        for (var i = 0; i < waves.Length; i++)
            Assert.True(rebuilt[i] == AtWave(waves[i]), $"wave {waves[i]} (step {i})");
    }

    [Fact]
    public void Force_rebuilds_the_pools_of_the_current_set_and_replaces_the_old_units()
    {
        // Wave 22 belongs to set 1, whose first monster is 105, and is not the set's first wave,
        // so a repeat without force does nothing.
        AtWave(22);
        var old = _res.poolMonsters[105][0];
        Assert.False(AtWave(22));
        Assert.True(AtWave(22, force: true));
        _host.Step();

        Assert.False(old.IsAlive);
        Assert.True(_res.poolMonsters[105][0].IsAlive);
        // Five holders, not ten: the old ones must be gone, not left beside the new.
        Assert.Equal(5, _res.enemiesTr!.ChildCount);
    }

    [Fact]
    public void A_rebuild_replaces_holders_and_units_of_the_old_set()
    {
        AtWave(1);
        var holder = _res.GetMonsterHolder(100)!;
        AtWave(21);
        _host.Step();

        Assert.False(holder.IsAlive);
        Assert.Null(_res.GetMonsterHolder(100));
        Assert.Equal(["M_105", "M_106", "M_107", "M_108", "M_109"], _res.enemiesTr!.Children.Select(c => c.GameObject.Name));
    }

    /// <summary>
    /// Waves 21 and 121 start a set and rebuild the pools, but do not release; that needs the first
    /// wave after a full hundred.
    /// </summary>
    [Theory]
    [InlineData(101, true)]
    [InlineData(201, true)]
    [InlineData(121, false)]
    [InlineData(21, false)]
    public void Unused_resources_are_released_only_at_waves_one_hundred_and_one_and_so_on(int wave, bool released)
    {
        // Puts something in the cache, so that a count of 0 afterwards proves a release.
        _res.GetUISprite("icon_coin");
        Assert.True(_host.Resources.CacheCount > 0);
        Assert.True(AtWave(wave));
        Assert.Equal(released, _host.Resources.CacheCount == 0);
    }

    [Fact]
    public void A_reset_before_the_first_wave_is_safe()
    {
        _res.ResetData();
        Assert.Empty(_res.poolMonsters);
        Assert.True(AtWave(1));
        Assert.Equal(5, _res.poolMonsters.Count);
    }

    [Fact]
    public void Pooled_monsters_are_inactive_units_wearing_their_model_with_the_animation_events_kept()
    {
        AtWave(1);
        var unit = _res.poolMonsters[103][0];
        Assert.False(unit.GameObject.ActiveSelf);
        Assert.Equal("M_103", unit.Transform.Parent!.GameObject.Name);
        Assert.Equal("M_103", unit.csUnitModel!.Model!.Name);
        // The unit must refer to the very component on its own model, not to an equal one on
        // another object.
        Assert.Same(unit.csUnitModel.Model.GetComponent<AnimEvent>(), unit.csAnimEvent);
    }

    /// <summary>
    /// The pool size is read from the list, so the extra unit is number n + 1: with 20 pooled units
    /// it is the twenty-first.
    /// </summary>
    [Fact]
    public void GetMonster_hands_out_inactive_units_and_adds_a_sixth_under_the_holder_when_all_are_in_use()
    {
        AtWave(1);
        var list = _res.poolMonsters[100];
        var n = list.Count;
        var handed = new HashSet<Unit>();
        for (var i = 0; i < n; i++)
        {
            var u = _res.GetMonster(100, n)!;
            Assert.True(handed.Add(u));
            // Being active is what marks a unit as taken; without this, GetMonster could return
            // the same unit again and the set would refuse it.
            u.GameObject.SetActive(true);
        }
        var extra = _res.GetMonster(100, n)!;
        Assert.DoesNotContain(extra, handed);
        // The extra unit joins the pool for good, so it can be handed out again once inactive.
        Assert.Equal(n + 1, list.Count);
        Assert.Same(_res.GetMonsterHolder(100)!.Transform, extra.Transform.Parent);

        // a monster without a pool gets one first
        Assert.NotNull(_res.GetMonster(609, 3));
        // The second argument sets the size of a newly made pool, even for a monster outside the
        // current set.
        Assert.Equal(3, _res.poolMonsters[609].Count);
    }

    [Fact]
    public void Deleting_a_pool_destroys_its_units_and_holder()
    {
        AtWave(1);
        var holder = _res.GetMonsterHolder(101)!;
        // Copied because the pool's entry disappears with the deletion, while the units are still
        // examined afterwards.
        var units = _res.poolMonsters[101].ToList();
        _res.DeleteMonsterPool(101);
        _res.DeleteMonsterPool(999); // no such pool
        _host.Step();

        Assert.False(holder.IsAlive);
        Assert.All(units, u => Assert.False(u.IsAlive));
        Assert.False(_res.poolMonsters.ContainsKey(101));

        _res.DeleteMonsterPoolAll();
        _host.Step();
        Assert.Empty(_res.poolMonsters);
        Assert.Equal(0, _res.enemiesTr!.ChildCount);
    }
}
