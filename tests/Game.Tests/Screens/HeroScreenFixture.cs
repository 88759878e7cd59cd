/*
 * Gives the hero tests heroes and skills with fixed numbers, from which the expected stats and
 * costs can be worked out by hand. A test calls MakeHero first and OpenHero after it, since the
 * screen chooses its hero when it opens. ConfirmAlert and Drag then act as the player and step the
 * host, so that their effect has arrived when they return.
 */
using System.Numerics;
using Engine;
using Game.Battle;
using Game.Data;
using Game.Framework;
using Game.Screens.Heroes;

namespace Tests.Screens;

/// <summary>The item screens' fixture with hand-made heroes, their skills and the hero screens opened on them.</summary>
public abstract class HeroScreenFixture : ItemScreenFixture
{
    protected HeroScreenFixture()
    {
        Data.PrefInfo.tutoHero = 1;
        // Keeps a god that the base fixture has already made.
        Data.csGod ??= new God();
    }

    /// <summary>A hero with its row, stats and skills (a skill level below 0 means the hero lacks that skill).</summary>
    protected Unit MakeHero(int heroNo, int rNo, int lv = 10, int awaken = 3, int trans = 0, int resetCnt = 2,
        int skill1Lv = 1, int skill2Lv = 0, int maxLv = 10)
    {
        var unit = AddHero(heroNo, rNo, lv);
        var u = unit.csUnitData;
        // The base attack speed of 1.25 differs from the 1.2345 set below, so a test can tell the
        // two apart.
        u.cfgUnit = new CfgUnit { no = heroNo, atkWeight = 100, hpWeight = 100, aspd = 1.25f };
        u.awaken = awaken;
        u.trans = trans;
        u.resetCnt = resetCnt;
        u.aspd = 1.2345f;
        u.cric = 12.5f;
        u.crid = 150;
        u.resi = 3f;
        // The numbers are derived from the hero: hero 1 in row 71 gets skill 1010 in row 710 and
        // skill 1011 in row 711. Level 0 is a skill the hero has but has not learned.
        if (skill1Lv >= 0) unit.csUnitSkill.heroSkill1 = MakeSkill(heroNo * 1000 + 10, rNo * 10, skill1Lv, maxLv);
        if (skill2Lv >= 0) unit.csUnitSkill.heroSkill2 = MakeSkill(heroNo * 1000 + 11, rNo * 10 + 1, skill2Lv, maxLv);
        return unit;
    }

    protected static Skill MakeSkill(int no, int rNo, int lv, int maxLv, string sType = "H") =>
        new() { cfgSkill = new CfgSkill { no = no, sType = sType, maxLv = maxLv, needVal = 5 }, rNo = rNo, lv = lv };

    protected HeroLayer OpenHero() => G.Open<HeroLayer>(UIName.HeroLayer);

    /// <summary>The battle's preview helper with five preview models, as the battle scene has it.</summary>
    protected CharacterModelHelper ModelHelper()
    {
        var res = VQ_Res.Instance!;
        var helper = res.characterModelHelper ??= new GameObject("CharacterModelHelper").AddComponent<CharacterModelHelper>();
        // Both lists grow together, so each model has its equipment at the same index.
        while (helper.units.Count < 5)
        {
            helper.units.Add(new GameObject("previewModel" + helper.units.Count));
            helper.equips.Add(new UnitEquip());
        }
        return helper;
    }

    protected static string AlertText => TopAlert?.msgTxt?.Text ?? "";

    protected void ConfirmAlert()
    {
        Assert.NotNull(TopAlert);
        TopAlert!.OnClickConfirmBtn();
        Host.Step();
    }

    /// <summary>
    /// Each pointer event gets a step of its own, so that the moves arrive as separate drag events.
    /// An empty path releases where it pressed.
    /// </summary>
    protected void Drag(Vector2 from, params Vector2[] path)
    {
        Host.QueueInput(i => i.PointerDown(from));
        Host.Step();
        foreach (var p in path)
        {
            var point = p;
            Host.QueueInput(i => i.MovePointer(point));
            Host.Step();
        }
        var last = path.Length > 0 ? path[^1] : from;
        Host.QueueInput(i => i.PointerUp(last));
        Host.Step();
    }
}
