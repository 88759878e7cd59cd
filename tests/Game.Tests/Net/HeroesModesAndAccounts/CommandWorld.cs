using System.Text.Json.Nodes;
using Engine;
using Engine.Hosting;
using Engine.Platform;
using Game.Battle;
using Game.Data;
using Game.Framework;
using Game.Net;
using Game.Tests.Net;

namespace Game.Tests.Net.HeroesModesAndAccounts;

/// <summary>
/// A headless game at its main screen with a fresh player state, a few configuration rows and a god, for
/// calling the command operations and feeding their reply handlers fixed replies.
/// </summary>
public sealed class CommandWorld : IDisposable
{
    public MemoryPreferenceStore Prefs { get; } = new();
    public TestGame G { get; }
    /// <summary>Holds every request unanswered, so a test sees what was sent and no reply comes back.</summary>
    public HeldHandler Handler => G.Server;
    public HeadlessHost Host => G.Host;
    public VQ_Data Data => VQ_Data.Instance!;
    public NetController Net => NetController.Instance!;
    public VQ_Layer Layers => VQ_Layer.Instance!;

    public CommandWorld()
    {
        G = TestGame.New(Prefs).Scene().AtMain().StandInServer().Player();
        for (int h = 1; h <= 5; h++) Data.cfgHeros[h] = new CfgUnit { no = h };
        foreach (var (no, type, maxLv) in new[]
                 {
                     (10, "H", 20), (11, "H", 20), (20, "H", 20), (21, "H", 20),
                     (101, "GA", 10), (102, "GA", 10), (200, "GP", 30), (201, "GP", 30), (202, "GP", 30), (404, "GP", 30),
                 })
            Data.cfgSkills[no] = new CfgSkill { no = no, sType = type, maxLv = maxLv };
        Data.cfgItems[501] = new CfgItem { no = 501, iType = "W" };
        Data.cfgItems[601] = new CfgItem { no = 601, iType = "CW" };
        Data.cfgRunes[1] = new CfgRune { no = 1 };
    }

    public void Dispose() => G.Dispose();

    /// <summary>A reply root around the given "res" members; "rs" is 0 unless the members say otherwise.</summary>
    public static JsonObject Reply(string resMembers = "")
    {
        var res = (JsonObject)JsonNode.Parse("{" + resMembers + "}")!;
        if (!res.ContainsKey("rs")) res["rs"] = 0;
        return new JsonObject { ["res"] = res };
    }

    /// <summary>A hero of the player's side on the field, with its two skills.</summary>
    public Unit GiveHero(int heroNo, int rNo, int lv = 1)
    {
        var data = new UnitData();
        data.InitHeroData(UnitType.Hero, (JsonObject)JsonNode.Parse($$"""{"r_no":{{rNo}},"hero_no":{{heroNo}},"lv":{{lv}},"awaken":1}""")!);
        var unit = GameController.Instance!.MakeHero(data);
        Data.heroes[heroNo] = unit;
        foreach (var s in new[] { heroNo * 10, heroNo * 10 + 1 })
            if (Data.cfgSkills.ContainsKey(s))
                unit.csUnitSkill.SetHeroSkill(GodSkill(s, 1));
        return unit;
    }

    /// <summary>A learned skill at a level.</summary>
    public Skill GodSkill(int sNo, int lv) => new() { cfgSkill = Data.cfgSkills[sNo], lv = lv, rNo = sNo };

    public void GiveGodSkills(params int[] sNos)
    {
        foreach (var s in sNos) Data.csGod!.AddSkill(GodSkill(s, 1));
    }

    /// <summary>Opens a screen and gives it the component the reply handlers look for.</summary>
    public T Open<T>(UIName id) where T : Behaviour, new()
    {
        var go = Layers.PushLayer(id);
        return go.GetComponent<T>() ?? go.AddComponent<T>();
    }

    /// <summary>The dialog on top of the stack: its result code and text; none when no dialog is open.</summary>
    public (int Res, string Msg)? Dialog => G.Dialog;

    /// <summary>Whether a command of that code reached the server (waiting a little for the posting thread).</summary>
    public bool WasSent(string aKey) => G.WasSent(aKey);

    /// <summary>The own fields of the last command of that code that reached the server, after the leading ones.</summary>
    public List<KeyValuePair<string, string>> LastSent(string aKey)
    {
        Assert.True(WasSent(aKey), "no \"" + aKey + "\" was sent");
        var fields = Handler.Requests.Last(r => r.Fields.Any(f => f.Key == "aKey" && f.Value == aKey)).Fields;
        return OwnFields(fields);
    }

    /// <summary>The command's own fields, after the leading ones.</summary>
    public static List<KeyValuePair<string, string>> OwnFields(IEnumerable<KeyValuePair<string, string>> map) => TestGame.OwnFields(map);
}
