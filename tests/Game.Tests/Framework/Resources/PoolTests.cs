/*
 * Checks how the resource manager builds, hands out and clears its object pools, and how it copies
 * models out of asset bundles. xUnit makes a new instance for each test, so every test gets its
 * own headless host and manager, with two parent objects for the pools. Tests of effect pools go
 * through StartUp first, while model tests use the bundles loaded in the constructor. Where
 * objects may be destroyed, a test steps the host one frame before looking at what is left.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Resources;
using Game.Battle;
using Game.Framework;

namespace Game.Tests.Framework.Resources;

public class PoolTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly VQ_Res _res;
    private readonly GameObject _mapUI, _resultUI;

    public PoolTests()
    {
        // Loading the bundles here serves the tests that never call StartUp. A later ResetData
        // empties the bundle dictionary again.
        _res = ResTestSupport.MakeRes(withBundles: true);
        _mapUI = new GameObject("mapUI", rect: true);
        _resultUI = new GameObject("resultUI", rect: true);
        // Both parents must be set before ResetData runs, because the lasting pools are created
        // under them.
        _res.mapUI = _mapUI.Transform;
        _res.resultUI = _resultUI.Transform;
    }

    public void Dispose() => _host.Dispose();

    // the start-up order: reset, bundles, then the effect pools
    private void StartUp()
    {
        // The reset has to come first because it clears bundleDict. Bundles loaded before it would
        // be gone when LoadData looks for the effect templates.
        _res.ResetData();
        ResTestSupport.LoadBuiltBundles(_res);
        _res.LoadData();
    }

    [Fact]
    public void Reset_makes_the_lasting_pools_under_their_parents_and_keeps_them_on_a_second_reset()
    {
        _res.ResetData();
        Assert.Equal(35, _res.poolUnitBoard!.Count);
        Assert.Equal(100, _res.poolDamage!.Count);
        Assert.Equal(50, _res.poolBuffText!.Count);
        Assert.Equal(30, _res.poolGold!.Count);
        Assert.Same(_mapUI.Transform, _res.poolGold.Parent);
        Assert.Same(_resultUI.Transform, _res.poolGoldForUI!.Parent);
        Assert.Same(_resultUI.Transform, _res.poolDia!.Parent);
        Assert.Same(_resultUI.Transform, _res.poolGPoint!.Parent);
        // The map parent holds exactly these four pools, 215 objects in all. The result-screen
        // gold, dia and GPoint pools hang under the other parent and are not counted.
        Assert.Equal(35 + 100 + 50 + 30, _mapUI.Transform.ChildCount);

        var board = _res.poolUnitBoard;
        // One object is out of its pool during the second reset, to show that the reset does not
        // destroy lasting objects in use.
        var handedOut = _res.GetDamage();
        _res.ResetData();
        // Running a frame lets destruction that waits for the frame's end take place, so a wrongly
        // removed object would show below.
        _host.Step();
        Assert.Same(board, _res.poolUnitBoard);
        Assert.True(handedOut!.IsAlive);
        // A total still at 215 shows that the second reset added no second set and dropped
        // nothing.
        Assert.Equal(35 + 100 + 50 + 30, _mapUI.Transform.ChildCount);
    }

    [Fact]
    public void Pooled_getters_hand_out_active_components_at_their_start()
    {
        _res.ResetData();
        var gold = _res.GetGold(new Vector2(100, 200));
        Assert.NotNull(gold);
        Assert.True(gold!.GameObject.ActiveSelf);
        // The 2D start point becomes a 3D position with z at 0.
        Assert.Equal(new Vector3(100, 200, 0), gold.Transform.Position);
        Assert.NotNull(_res.GetUnitBoard());
        Assert.NotNull(_res.GetBuffText());
        Assert.NotNull(_res.GetDia(Vector2.Zero));
        Assert.NotNull(_res.GetGPoint(Vector2.Zero));
        // Map gold and result-screen gold come from separate pools, so their objects have
        // different parents.
        Assert.NotSame(_res.GetGoldForUI(Vector2.Zero)!.GameObject.Transform.Parent, gold.GameObject.Transform.Parent);
    }

    [Fact]
    public void Load_makes_the_effect_pools_from_the_effect_bundle()
    {
        StartUp();

        Assert.Equal(21, _res.poolEffect.Count);
        Assert.Equal(19, _res.poolEffectExplosion.Count);
        Assert.Equal(8, _res.poolBuff.Count);
        // Pool sizes depend on the effect number: explosion 102 gets 30 copies, while effect 103
        // gets 10.
        Assert.Equal(30, _res.poolEffectExplosion[102].Count);
        Assert.Equal(10, _res.poolEffect[103].Count);
        Assert.Equal("E_EXP_102", _res.poolEffectExplosion[102].Items[0].Name);
        Assert.Same(_mapUI.Transform, _res.poolBuff[1].Parent);
        // Buffs sit under the map parent, but numbered effects go to the shared container, which a
        // reset must therefore empty as well.
        Assert.Same(ObjectPool.SharedContainer(), _res.poolEffect[2].Parent);

        var e = _res.GetEffect(2, new Vector3(1, 0, 2), Quaternion.Identity)!;
        Assert.Equal("Ring", e.GetComponent<ModelInfo>()!.Shape);
        Assert.Equal(new Vector3(1, 0, 2), e.Transform.Position);
    }

    [Fact]
    public void An_effect_number_without_a_pool_gets_one_of_ten_and_a_buff_outside_one_to_eight_gets_none()
    {
        StartUp();
        // Effect 0 has no pool after loading, so the request below has to create one before it can
        // hand anything out.
        Assert.False(_res.poolEffect.ContainsKey(0));

        Assert.NotNull(_res.GetEffect(0, Vector3.Zero, Quaternion.Identity));
        Assert.Equal(10, _res.poolEffect[0].Count);
        Assert.NotNull(_res.GetEffectExplosion(30, Vector3.Zero, Quaternion.Identity));
        Assert.Equal(10, _res.poolEffectExplosion[30].Count);

        Assert.Null(_res.GetEffect(424242, Vector3.Zero, Quaternion.Identity)); // not in the bundle at all
        Assert.Null(_res.GetBuff(9, Vector3.Zero, Quaternion.Identity));
        Assert.NotNull(_res.GetBuff(8, Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void Transport_effects_stop_at_five_and_level_up_effects_sit_on_the_heroes_effect_layer()
    {
        StartUp();
        // None of the five is given back, so the sixth request finds the pool used up and gets
        // null instead of a new copy.
        for (var i = 0; i < 5; i++) Assert.NotNull(_res.GetEffectTransport(Vector3.Zero));
        Assert.Null(_res.GetEffectTransport(Vector3.Zero));

        var lvUp = _res.GetEffectLvUp()!;
        // The layer is found by name in the effect's own host, since the object stores only the
        // layer number.
        var layer = lvUp.Host.Layers.NameToLayer(StaticSet.GetEffectLayerName(Game.Data.UnitType.Hero, false));
        Assert.Equal(layer, lvUp.Layer);
        Assert.NotNull(_res.GetToast(Vector3.Zero));
    }

    [Fact]
    public void Reset_empties_the_effect_pools_clears_loose_pooled_objects_and_unloads_the_bundles()
    {
        StartUp();
        var effect = _res.GetEffect(2, Vector3.Zero, Quaternion.Identity)!;
        // The hero needs heroesTr as its parent, because the reset finds loose units there. If the
        // manager has no such transform yet, a new one is made and assigned on the next line.
        var hero = new GameObject("hero", parent: _res.heroesTr ?? new GameObject("heroes").Transform);
        _res.heroesTr = hero.Transform.Parent;
        var bundle = _res.bundleDict["effectbundle"];

        _res.ResetData();
        // Destroyed objects are checked only after a frame has run.
        _host.Step();

        Assert.False(effect.IsAlive);
        Assert.False(hero.IsAlive);
        Assert.Empty(_res.poolEffect);
        Assert.Empty(_res.poolEffectExplosion);
        Assert.Empty(_res.poolBuff);
        Assert.Equal(0, _res.poolEffectTransport!.Count);
        Assert.Empty(_res.bundleDict);
        Assert.Equal(0, ObjectPool.SharedContainer().ChildCount);
        // The lasting damage pool keeps its 100 objects while the effect pools are emptied.
        Assert.Equal(100, _res.poolDamage!.Count);
        Assert.NotNull(bundle);
    }

    [Fact]
    public void Models_are_new_copies_from_their_bundles()
    {
        var a = _res.GetHeroModel(1)!;
        var b = _res.GetHeroModel(1)!;
        Assert.NotSame(a, b);
        Assert.Equal("H_1", a.Name);
        Assert.NotNull(a.GetComponent<AnimEvent>());
        var info = a.GetComponent<ModelInfo>()!;
        // The attack clip must carry its start event as well as exist, so a bundle built without
        // events fails here.
        Assert.Contains(info.Clips, c => c.Name == "NormalAtk" && c.Events.Any(e => e.Name == "NormalAtkEffectStart"));
        // The visible parts (body, head and eyes) hang under the posed holder.
        Assert.Equal(["Visual"], a.Transform.Children.Select(c => c.GameObject.Name));
        Assert.NotNull(a.GetComponent<Animator>()!.GetClip("NormalAtk"));

        Assert.Equal("M_609", _res.GetMonsterModel(609)!.Name);
        Assert.Equal("M_1001", _res.GetMonsterModel(1001)!.Name);
        Assert.Equal("P_1", _res.GetPatModel(1)!.Name);
        // Item models come without the AnimEvent component that hero models have.
        Assert.Null(_res.GetItemModel(1101)!.GetComponent<AnimEvent>());
        Assert.Null(_res.GetMonsterModel(99));
        Assert.Null(_res.GetHeroModel(999));
    }

    /// <summary>
    /// Numbers are grouped by hundreds up to 599, so 599 gives bundle 500. The 600 bundle covers
    /// 600 to 999, and 1000 has its own. Below 100 there is no bundle, which is why
    /// GetMonsterModel(99) gives null.
    /// </summary>
    [Theory]
    [InlineData(100, "monsterbundle100")]
    [InlineData(199, "monsterbundle100")]
    [InlineData(200, "monsterbundle200")]
    [InlineData(599, "monsterbundle500")]
    [InlineData(600, "monsterbundle600")]
    [InlineData(999, "monsterbundle600")]
    [InlineData(1000, "monsterbundle1000")]
    [InlineData(99, null)]
    public void Monster_numbers_find_their_bundle(int no, string? bundle) => Assert.Equal(bundle, VQ_Res.MonsterBundleName(no));

    [Fact]
    public void Every_model_the_game_asks_for_is_in_the_built_bundles()
    {
        foreach (var no in new[] { 1, 2, 3, 4, 5 }) Assert.NotNull(_res.GetHeroModel(no));
        // Walks sets 0 to 11, so a monster number added to one of them without a model in the
        // bundles fails here.
        for (var k = 0; k < 12; k++)
            foreach (var no in VQ_Res.MonstersOfSet(k)) Assert.NotNull(_res.GetMonsterModel(no));
        foreach (var no in new[] { 1000, 1001 }) Assert.NotNull(_res.GetMonsterModel(no));
        // These eight templates match the eight buff pools that LoadData makes.
        for (var n = 1; n <= 8; n++) Assert.NotNull(BundleModels.LoadTemplate(_res.bundleDict["effectbundle"], "E_BUFF_" + n));
    }
}
