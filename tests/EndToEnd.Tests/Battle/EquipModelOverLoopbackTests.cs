/*
 * Plays a weapon change through a running client and server session and checks what the hero's
 * model does. The asset bundles are loaded from disk first, then a battle hero is built for the
 * session's own hero and put in its place. Two weapons are equipped in turn by request, each time
 * waiting until the hero holds the new item. The old model must then be gone and the new one must
 * carry the melee volume.
 */
using System.Text.Json.Nodes;
using EndToEnd.Tests.Items;
using Engine;
using Engine.Resources;
using Game.Battle;
using Game.Data;
using Game.Framework;

namespace EndToEnd.Tests.Battle;

/// <summary>Equipment changed over loopback changes the model the battle unit wears.</summary>
public class EquipModelOverLoopbackTests
{
    [Fact]
    public async Task Equipping_a_weapon_replaces_the_weapon_model_destroys_the_old_one_and_keeps_the_melee_volume_bound()
    {
        await using var s = await ItemSession.StartAsync();
        var res = VQ_Res.Instance!;
        foreach (var name in VQ_Res.BundleNames)
        {
            var path = Path.Combine(AppContext.BaseDirectory, "Assets", "BundleFiles", "Android", name);
            Assert.True(AssetBundle.TryOpen(name, 1, File.ReadAllBytes(path), out var bundle, out var error), error);
            res.bundleDict[name] = bundle!;
        }
        // Single also checks that the session starts with exactly one hero.
        int heroNo = s.D.heroes.Keys.Single();
        var sheet = new UnitData();
        // The r_no is that of the session's hero, so the equip requests below, which send
        // sheet.rNo, refer to that same hero.
        sheet.InitHeroData(UnitType.Hero, new JsonObject { ["hero_no"] = heroNo, ["r_no"] = s.Hero.csUnitData.rNo, ["lv"] = 1, ["awaken"] = 0 });
        var hero = GameController.Instance!.MakeHero(sheet);
        s.D.heroes[heroNo] = hero;

        // Item numbers are built from the hero number: hero 2 would get 1102 here and 2102 for the
        // second weapon.
        var first = s.GiveItem(1100 + heroNo);
        s.Net.ReqEquipItem(sheet.rNo, first.rNo);
        s.Until(() => ReferenceEquals(hero.csUnitEquip.csItemWeapon, first), "the first weapon");
        var firstModel = hero.csUnitEquip.csItemModelWeapon!;
        Assert.Same(hero.csUnitEquip.weaponParent, firstModel.Transform.Parent);

        var second = s.GiveItem(2100 + heroNo);
        s.Net.ReqEquipItem(sheet.rNo, second.rNo);
        s.Until(() => ReferenceEquals(hero.csUnitEquip.csItemWeapon, second), "the second weapon");
        // One more host step runs before the old model is checked for being destroyed.
        s.C.Host.Step();
        var secondModel = hero.csUnitEquip.csItemModelWeapon!;
        Assert.NotSame(firstModel, secondModel);
        Assert.False(firstModel.IsAlive);
        Assert.Equal("ITEM_" + (2100 + heroNo), secondModel.GameObject.Name);
        Assert.Same(hero.csUnitEquip.weaponParent, secondModel.Transform.Parent);

        // a melee hero swings the new weapon's volume, on the heroes' effect layer
        Assert.Equal(1, hero.csUnitData.cfgUnit.rangeType);
        var melee = hero.csUnitEquip.GetShortNormalAtkEffect()!;
        Assert.Same(secondModel.csShortNormalAtkEffect, melee);
        Assert.Same(hero, melee.csUnit);
        Assert.Equal(s.C.Host.Layers.NameToLayer(StaticSet.LAYER_UNIT_EFFECT), melee.GameObject.Layer);
        // The volume is enabled only during the swing: starting the attack turns the collider on
        // and the end event turns it off.
        hero.MakeNormalAtkEffect(hero.csUnitData.cfgUnit.normalAtkEffectNo, hero.tr.Position, System.Numerics.Quaternion.Identity);
        Assert.True(melee.col!.Enabled);
        hero.OnEventNormalAtkEffectEnd();
        Assert.False(melee.col.Enabled);
    }
}
