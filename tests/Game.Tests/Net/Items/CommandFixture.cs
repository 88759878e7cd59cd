using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using Engine.Hosting;
using Engine.Platform;
using Engine.Resources;
using Game.Battle;
using Game.Data;
using Game.Framework;
using Game.Main;
using Game.Net;
using Game.Tests.Net;

namespace Game.Tests.Net.Items;

/// <summary>
/// A headless game at its main screen with a small item table, one hero on the field and counted
/// achievements and quests; replies are handed to the handlers directly.
/// </summary>
public abstract class CommandFixture : IDisposable
{
    protected readonly TestGame G = TestGame.New().Scene().AtMain().Toasts().StandInServer().Player();
    protected HeadlessHost Host => G.Host;
    protected readonly VQ_Data Data;
    protected readonly NetController Net;

    /// <summary>Holds every request the game posts until a test answers it.</summary>
    protected HeldHandler Handler => G.Server;

    /// <summary>Item numbers of the fixture's table: human weapon, dragon helmet, god accessory, a grade-4 row, a costume.</summary>
    protected const int HumanWeapon = 1101, DragonHelmet = 2201, GodAccessory = 3301, OddFamily = 4101, CostumeWeapon = 5101;

    protected const int HeroNo = 1, HeroRNo = 77;

    /// <summary>Runs frames until the main screen's reward fly-ins have credited what they carry.</summary>
    protected void Landed() => G.Pump(() => Layers.csMainLayer is not { IsCrediting: true }, "a fly-in to credit");

    protected CommandFixture()
    {
        Data = G.Data;
        Data.gameStep = GameStep.WaveEnd;
        AddItemRow(HumanWeapon, "W", 1, false);
        AddItemRow(DragonHelmet, "H", 2, false);
        AddItemRow(GodAccessory, "A", 3, false);
        AddItemRow(OddFamily, "W", 4, false);
        AddItemRow(CostumeWeapon, "CW", 1, true);
        foreach (var (no, typeM, typeS, ePos) in new[] { (1, "H", "ATK", "W"), (2, "H", "HP", "H"), (11, "H", "ATK", "SUB"), (12, "H", "HP", "SUB"), (21, "AH", "ATK", "SUB") })
            Data.cfgOptions[no] = new CfgOption { no = no, typeM = typeM, typeS = typeS, ePos = ePos };
        foreach (var no in new[] { 5, 9, 10, 11, 12, 13, 16 })
            Data.achieves[no] = new Achieve { cfgAchieve = new CfgAchieve { no = no, isShow = true, step = [1000000, 2000000, 3000000, 4000000, 5000000] } };
        Data.quests[5] = new Quest { cfgQuest = new CfgQuest { no = 5, limitVal = 1000000 } };
        Net = NetController.Instance!;
    }

    public void Dispose() => G.Dispose();

    protected static VQ_Layer Layers => VQ_Layer.Instance ?? throw new InvalidOperationException("no screen manager");

    protected void AddItemRow(int no, string iType, int gradeM, bool costume)
    {
        var row = new CfgItem { no = no, iType = iType, gradeM = gradeM, isCostume = costume, name = "Item" + no };
        Data.cfgItems[no] = row;
    }

    /// <summary>A hero unit on the field with hero number <see cref="HeroNo"/> and record number <see cref="HeroRNo"/>.</summary>
    protected Unit AddHero(int heroNo = HeroNo, int rNo = HeroRNo, int lv = 1, int dragonDrop = 0)
    {
        var unit = new GameObject("hero" + heroNo).AddComponent<Unit>();
        unit.csUnitData.rNo = rNo;
        unit.csUnitData.lv = lv;
        unit.csUnitData.addDragonDropRate = dragonDrop;
        unit.csUnitData.unitType = UnitType.Hero;
        Data.heroes[heroNo] = unit;
        return unit;
    }

    protected static JsonObject ItemJson(int rNo, int iNo, int gradeS = 1, int awaken = 0, int enchant = 0, int rHeroNo = 0) => new()
    {
        ["r_no"] = rNo, ["i_no"] = iNo, ["r_hero_no"] = rHeroNo, ["grade_s"] = gradeS, ["awaken"] = awaken,
        ["enchant"] = enchant, ["base_opt_no"] = 1, ["sub_opt_no_1"] = 11, ["sub_opt_no_2"] = 12, ["sub_opt_no_3"] = 0,
    };

    protected Item AddItem(int rNo, int iNo, int gradeS = 1, int awaken = 0, int enchant = 0, int rHeroNo = 0, bool costume = false)
    {
        var item = new Item();
        item.InitData(ItemJson(rNo, iNo, gradeS, awaken, enchant, rHeroNo), Data.cfgItems);
        (costume ? Data.costumes : Data.items)[rNo] = item;
        return item;
    }

    /// <summary>A reply root around the given "res" members.</summary>
    protected static JsonObject Reply(string resJson) =>
        new() { ["res"] = JsonNode.Parse(resJson)!, ["stm"] = 1000, ["sckon"] = 0, ["ntcIdx"] = 0 };

    /// <summary>Attack and hit-point pools, as <see cref="Pools"/> gives them.</summary>
    protected static (BigInteger Atk, BigInteger Hp) Pool(long atk, long hp) => (atk, hp);

    protected static (BigInteger Atk, BigInteger Hp) Pools(Unit hero) => (hero.csUnitData.addAtk, hero.csUnitData.addHp);

    /// <summary>Puts an item on the hero the way start-up does: the record names the hero and its bonus is added.</summary>
    protected Item Wear(Unit hero, Item item)
    {
        item.rHeroNo = hero.csUnitData.rNo;
        hero.csUnitEquip.EquipItem(hero, item, false);
        return item;
    }

    protected BigInteger AchieveCnt(int no) => Data.achieves[no].cnt;

    protected int QuestCnt(int no) => Data.quests[no].cnt;

    /// <summary>A request as the server receives it: command code, own fields in order, and whether it showed the overlay.</summary>
    protected static (string Code, List<KeyValuePair<string, string>> Fields) Parse(HeldHandler.Held held)
    {
        var fields = held.Fields;
        return (fields.First(kv => kv.Key == "aKey").Value, fields.SkipWhile(kv => kv.Key != "ut").Skip(1).ToList());
    }

    /// <summary>Sends one request and returns it as posted, with whether the loading overlay came up for it.</summary>
    protected (string Code, List<KeyValuePair<string, string>> Fields, bool Loading) SendOne(Action send)
    {
        var overlay = Layers.loadingLayer!;
        overlay.SetActive(false);
        int before = Handler.Count;
        send();
        bool loading = overlay.ActiveSelf;
        Assert.True(Host.PumpUntil(() => Handler.Count > before, 5), "no request was posted");
        overlay.SetActive(false);
        var (code, fields) = Parse(Handler.Requests[before]);
        return (code, fields, loading);
    }

    /// <summary>The requests posted once <paramref name="count"/> have arrived.</summary>
    protected List<(string Code, List<KeyValuePair<string, string>> Fields)> Sent(int count)
    {
        G.UntilSent(count);
        Host.PumpUntil(() => false, 0.05);
        return Handler.Requests.Select(Parse).ToList();
    }

    /// <summary>
    /// Requests of one order (the stored settings, the progress reports): each goes once the one before it
    /// has its answer, so each is answered as an empty acceptance when it arrives, until
    /// <paramref name="count"/> have; then all of them as posted.
    /// </summary>
    protected List<(string Code, List<KeyValuePair<string, string>> Fields)> SentInTurn(int count)
    {
        for (int i = 0; i < count; i++)
        {
            G.UntilSent(i + 1);
            Answer(i, Reply("{\"rs\":0}"));
        }
        return Handler.Requests.Select(Parse).ToList();
    }

    /// <summary>Gives a stray request time to arrive, then checks none did.</summary>
    protected void NothingSent()
    {
        Host.PumpUntil(() => Handler.Count > 0, 0.2);
        Assert.Equal(0, Handler.Count);
    }

    /// <summary>Answers a held request and runs frames until its callback has run.</summary>
    protected void Answer(int index, JsonObject reply)
    {
        G.Answer(index, reply);
        G.Wait(0.2f);
    }

    /// <summary>The toasts shown so far: message text, name text and colour.</summary>
    protected static List<(string Msg, string Name, Color Color)> Toasts =>
        ToastLayer.Instance!.toastList.Select(t => t.itemName is { } n && n.GameObject.ActiveSelf
            ? (t.msg?.Text ?? "", n.Text, n.Color)
            : (t.msg?.Text ?? "", "", t.msg?.Color ?? Color.White)).ToList();

    /// <summary>The dialog on top, or none.</summary>
    protected static AlertLayer? TopAlert =>
        Layers.GetLayerListCnt() > 0 && Layers.TopID == UIName.AlertLayer ? Layers.TopLayer.GetComponent<AlertLayer>() : null;

    protected static void DismissAlert()
    {
        while (TopAlert is { } a) Layers.PopLayer(false, false);
    }
}
