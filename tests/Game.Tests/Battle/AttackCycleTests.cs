/*
 * Checks that a hero's rate of fire follows its attack speed, by counting shots over ten game
 * seconds against a monster with 10^30 hit points. In one case a buff joins after five seconds, so
 * each half is reckoned at its own speed.
 */
using System.Numerics;
using Engine;
using Game.Battle;
using Game.Data;
using Game.Framework;

namespace Game.Tests.Battle;

public class AttackCycleTests
{
    /// <summary>Hero 2 (ranged) alone against a dummy that cannot die.</summary>
    private static (BattleWorld W, Unit Hero, Unit Dummy) Duel()
    {
        var w = new BattleWorld(heroLevel: 60, withPet: false, withHeroes: false);
        var hero = w.AddHero(2, 60);
        w.Recompute();
        hero.StartAI(AnimState.Idle);
        var dummy = w.SpawnMonster(100, hero.tr.Position + new Vector3(0, 0, 4))!;
        dummy.csUnitData.maxHp = dummy.csUnitData.hp = BigInteger.Pow(10, 30);
        dummy.SetAI(false);
        w.Play();
        return (w, hero, dummy);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hero_shoots_once_per_loop_of_its_clip_and_an_attack_speed_buff_speeds_it_up(bool buffAtHalfTime)
    {
        var (w, hero, _) = Duel();
        using var _w = w;
        hero.csUnitData.aspd = 1.0f;
        hero.ActNormalAtk();
        // The counter belongs to the type, not to this world, so only its growth is compared.
        int before = NormalAtkEffect.shotCount;
        w.Simulate(5);
        float second = 1.0f;
        if (buffAtHalfTime)
        {
            var skill = new Skill { cfgSkill = new CfgSkill { no = 30, buffNo = 3, buffVal = 100 }, lv = 1 };
            var buff = Buff.Of(w.Res.GetBuff(3, Vector3.Zero, Quaternion.Identity))!;
            hero.csUnitData.buffAspd = 0;
            buff.InitData(hero, hero, skill, 30f);
            buff.ActBuffTime();
            hero.csUnitData.AddBuff(buff);
            second = hero.csUnitData.aspd;
            // The animator must already play at the new speed here, before another frame runs.
            Assert.Equal(hero.csUnitModel!.anim!.speed, second);
        }
        w.Simulate(5);
        int fired = NormalAtkEffect.shotCount - before;
        // one shot per loop of the attack clip, which plays at the attack speed
        float clip = hero.csUnitModel!.anim!.GetClip("NormalAtk")!.Length;
        // With a clip of 1 s and a buffed speed of 2, this gives (5 + 10) / 1 = 15; one shot
        // either way is allowed for loops cut by the window's ends.
        int expected = (int)MathF.Round((5f * 1.0f + 5f * second) / clip);
        Assert.InRange(fired, expected - 1, expected + 1);
        if (buffAtHalfTime) Assert.True(second > 1.5f, second.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
