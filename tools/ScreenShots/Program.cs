// Saves window screenshots of the item screens ("items") or of the costume, rune, token and dismantle
// screens ("runes") with a demo player of the development server.
//   xvfb-run -a -s "-screen 0 1280x1400x24" dotnet run --project tools/ScreenShots -- items|runes OUTDIR
using System.Globalization;
using System.Text.Json.Nodes;
using DevServer;
using Engine;
using Engine.Hosting;
using Engine.Raylib;
using Game.Battle;
using Game.Data;
using Game.Framework;
using Game.Net;
using Game.Screens.Heroes;

var kind = args.Length > 0 && args[0] is "items" or "runes" ? args[0] : throw new ArgumentException("usage: ScreenShots items|runes [OUTDIR]");
var outDir = Path.GetFullPath(args.Length > 1 ? args[1] : kind + "-shots");
Directory.CreateDirectory(outDir);
var root = Path.Combine(Path.GetTempPath(), kind + "-shots-" + Guid.NewGuid().ToString("N"));
var server = await DevGameServer.StartAsync(new DevServerOptions { DataDir = Path.Combine(root, "server"), DemoInventory = true }, GameSettings.Default);
using var host = DesktopHost.TryOpen(new DesktopHostOptions
{
    Title = kind + " screens", DataFolder = Path.Combine(root, "client"), Width = ShotSize.Width, Height = ShotSize.Height, Audio = false,
    FontPath = Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "NanumGothic.ttf"),
}, out var failure) ?? throw new InvalidOperationException(failure);
host.LoadScene(StartScene.Build);
host.RunOneFrame();
VQ_Net.Settings = server.PointClientAt(GameSettings.Default);
var data = VQ_Data.Instance!;
data.InitData();
data.IS_DEV_SERVER = true;
VQ_Net.Instance!.InitData();
var layers = VQ_Layer.Instance!;
layers.PopLayer(false, false);
Frames(10);

JsonObject Send(string aKey, params string[] kv)
{
    var map = new RequestParams();
    VQ_Net.BaseParam(map, aKey, true);
    for (int i = 0; i < kv.Length; i += 2) VQ_Net.AddParam(map, kv[i], kv[i + 1]);
    JsonObject? got = null;
    VQ_Net.Instance!.Request(r => got = r, map, false);
    for (int i = 0; i < 600 && got == null; i++) host.RunOneFrame();
    return got ?? throw new InvalidOperationException("no reply to " + aKey);
}

void Frames(int n)
{
    for (int i = 0; i < n; i++) host.RunOneFrame();
}

void Shot(string name)
{
    Frames(30);
    var path = Path.Combine(outDir, name + ".png");
    if (!host.SaveScreenshot(path)) throw new InvalidOperationException("screenshot failed: " + name);
    Console.WriteLine(path);
}

void Press(string name)
{
    var go = host.Scene.Find(name) ?? throw new InvalidOperationException("no object " + name);
    (go.GetComponent<Engine.Ui.Button>() ?? throw new InvalidOperationException(name + " is no button")).Click();
    Frames(2);
}

// ---- the player, loaded the way the start-up loads it ----
var lgn = Send("lgn", "id", "", "em", Util.EncryptWithPHP("", VQ_Net.KEY_AES), "cliVer", StaticSet.APP_VERSION)["res"]!;
data.UserNo = (int)lgn["un"]!;
data.UserToken = (string)lgn["ut"]!;
data.InvenSlot = (int)lgn["inven_slot"]!;
data.Dia = (int)lgn["dia"]!;
data.EnchantPoint = (int)lgn["enchant_point"]!;
var list = Send("gcv")["res"]!["verInfo"]!.AsArray();
for (int i = 1; i <= list.Count; i++)
{
    var res = Send("gcd", "step", i.ToString(CultureInfo.InvariantCulture))["res"]!.AsObject();
    if (!data.cfg.LoadTable((string)res["tName"]!, res.ToJsonString(), out var error)) throw new InvalidOperationException(error);
}
var ud1 = Send("gaud", "step", "1")["res"]!;
foreach (var h in ud1["heroes"]!.AsArray())
{
    var unit = new GameObject("hero" + h!["hero_no"]).AddComponent<Unit>();
    unit.csUnitData.rNo = (int)h["r_no"]!;
    unit.csUnitData.unitType = UnitType.Hero;
    data.heroes[(int)h["hero_no"]!] = unit;
}
foreach (var o in ud1["items"]!.AsArray())
{
    var item = new Item();
    item.InitData(o!.AsObject());
    data.items[item.rNo] = item;
    if (item.rHeroNo > 0 && data.heroes.Values.FirstOrDefault(u => u.csUnitData.rNo == item.rHeroNo) is { } wearer)
        wearer.csUnitEquip.EquipItem(wearer, item, false);
}
foreach (var o in ud1["costumes"]!.AsArray())
{
    var item = new Item();
    item.InitData(o!.AsObject());
    data.costumes[item.rNo] = item;
}
foreach (var o in ud1["runes"]!.AsArray())
{
    var rune = new Rune();
    rune.InitData(o!.AsObject());
    data.AddRune(rune);
}
var ud2 = Send("gaud", "step", "2")["res"]!.AsObject();
data.PrefInfo.SetJsonData(ud2["pref"]!.AsObject());
data.IToken.SetJsonData(ud2["iTokens"]!.AsObject());
var p = data.PrefInfo;
p.tutoInven = p.tutoEnchant = p.tutoAdvance = p.tutoAwaken = 1;
Item ByNo(int iNo) => data.items.Values.First(i => i.cfgItem.no == iNo);
ByNo(1102).isNew = true;

if (kind == "items")
{

    // 1-2. The inventory, its hero filter open, then a filter applied.
    var inven = layers.PushLayer(UIName.InvenLayer).GetComponent<InvenLayer>()!;
    Shot("01-inventory");
    Press("filterBtn0");
    Shot("02a-inventory-filter-open");
    Press("filterBtnPanel0_1");
    Shot("02b-inventory-filter-knight");
    Press("tabBtn1");
    Shot("02c-inventory-costumes");
    Press("tabBtn2");
    Shot("02d-inventory-runes");
    layers.PopLayer(false, false);
    Frames(10);

    ItemInfoLayer Info(int iNo)
    {
        var info = layers.PushLayer(UIName.ItemInfoLayer).GetComponent<ItemInfoLayer>()!;
        info.InitData(ByNo(iNo), ItemInfoType.Full, 0);
        return info;
    }

    void Close()
    {
        while (layers.GetLayerListCnt() > 1) layers.PopLayer(false, false);
        Frames(10);
    }

    // 3. Full information of an unworn dragon item with three sub options.
    Info(2101);
    Shot("03-item-info");
    Press("optToggleBtn");
    Shot("03b-item-info-option-change");
    Close();

    // 4. Enchanting.
    Info(2201);
    Frames(10);
    Press("enchantBtn");
    Shot("04-enchant");
    Close();

    // 5. Advancing.
    Info(3120);
    Frames(10);
    Press("advanceBtn");
    Shot("05-advance");
    Close();

    // 6. The equip panel, then the compare screen.
    Info(2101);
    Frames(10);
    Press("equipBtn");
    Shot("06a-equip-panel");
    Close();
    var helm = Info(2201);
    Frames(10);
    Press("compareBtn0");
    Shot("06b-compare");
    Close();

    // 7. The dismantle and awaken dialogs.
    Info(1101);
    Frames(10);
    Press("dismantleBtn");
    Shot("07a-dismantle");
    Close();
    Info(3120);
    Frames(10);
    Press("awakenBtn");
    Shot("07b-awaken");
    Close();

    // 8. The read-only form over the reward overlay.
    layers.csResultLayer!.ShowItemDetailInfo(ByNo(3120), 3);
    Shot("08-only-info");
    foreach (var i in layers.csResultLayer.GetComponentsInChildren<ItemInfoLayer>()) GameObject.Destroy(i.GameObject);
    Frames(5);

    // 9. The capacity dialog at 50 and at 85 slots.
    layers.PushLayer(UIName.ExtendInvenLayer);
    Shot("09a-extend-50");
    Close();
    data.InvenSlot = 85;
    layers.PushLayer(UIName.ExtendInvenLayer);
    Shot("09b-extend-85");
    Close();

    // The replace panel.
    data.InvenSlot = 50;
    Info(3120);
    Frames(10);
    Press("replaceBtn");
    Shot("10-replace");
    Close();

    host.Quit();
    await server.DisposeAsync();
}
else
{

    void Close()
    {
        while (layers.GetLayerListCnt() > 1) layers.PopLayer(false, false);
        foreach (var d in host.Scene.FindObjectsOfType<RuneInfoLayer>()) if (d.infoType == RuneInfoType.OnlyInfo) GameObject.Destroy(d.GameObject);
        Frames(10);
    }

    Item Costume(int iNo) => data.costumes.Values.First(i => i.cfgItem.no == iNo);

    CostumeInfoLayer OpenCostume(int iNo)
    {
        var info = layers.PushLayer(UIName.CostumeInfoLayer).GetComponent<CostumeInfoLayer>()!;
        info.InitData(Costume(iNo), ItemInfoType.Full, 0);
        return info;
    }

    RuneInfoLayer OpenRune(int ruNo)
    {
        var info = layers.PushLayer(UIName.RuneInfoLayer).GetComponent<RuneInfoLayer>()!;
        info.InitData(data.runes[ruNo], RuneInfoType.Full, 4);
        return info;
    }

    // 1. Costume information.
    OpenCostume(9113);
    Shot("10-costume-info");
    Close();

    // 2. Combine panel with both materials ticked.
    var costumeInfo = OpenCostume(9111);
    Frames(20);
    Press("costumeCombineBtn");
    Frames(30);
    foreach (var slot in costumeInfo.csCostumeCombinePanel!.itemSlotList.Take(2).ToList()) costumeInfo.csCostumeCombinePanel.OnAddCombineMaterial(slot);
    Shot("11-costume-combine");
    Close();

    // 3. Rune information: a gauge below and at its requirement, and the information-only form.
    OpenRune(11);
    Shot("12-rune-info");
    Close();
    data.runes[1].enchantExp = 4;
    OpenRune(1);
    Shot("12b-rune-info-gauge-full");
    Close();
    layers.csResultLayer!.ShowRuneDetailInfo(data.runes[12], 4);
    Shot("12c-rune-info-only");
    Close();

    // 4. The rune panels.
    OpenRune(1);
    Frames(20);
    Press("equipBtn");
    Frames(20);
    Press("runeSlotBtn0");
    Shot("13-rune-equip");
    Close();
    OpenRune(11);
    Frames(20);
    Press("enchantDownBtn");
    Frames(20);
    Press("downMoreBtn");
    Shot("13b-rune-enchant-down");
    Close();
    data.runes[11].enchantExp = 25;
    var runeInfo = OpenRune(11);
    Frames(20);
    Press("transBtn");
    Frames(30);
    var target = host.Scene.FindObjectsOfType<TransCellItem>().First(c => c.csRune == data.runes[1]);
    runeInfo.csTransPanel!.OnClickCheckBtn(target);
    Press("transPlusBtn");
    Press("transPlusBtn");
    Shot("13c-rune-transfer");
    Close();

    // 5. The dismantle rules.
    data.prefAllDismantles.human![0].isDismantle = true;
    data.prefAllDismantles.human![0].dismantleType = 1;
    data.prefAllDismantles.dragon![3].isDismantle = true;
    data.prefAllDismantles.dragon![3].dismantleType = 2;
    data.prefAllDismantles.dragon![3].awaken = 3;
    layers.PushLayer(UIName.AllDismantleLayer);
    Shot("14-all-dismantle");
    Close();
    layers.PushLayer(UIName.AutoDismantleLayer);
    Frames(20);
    Press("switchBtn");
    Shot("14b-auto-dismantle-on");
    Close();

    // 6. Tokens and the exchange dialog.
    data.IToken.human1 = 7;
    var tokens = layers.PushLayer(UIName.TokenLayer).GetComponent<TokenLayer>()!;
    Shot("15-tokens");
    tokens.OnClickTokenBtn(1, 1);
    Frames(20);
    Press("maxBtn");
    Shot("15b-token-exchange");
    Close();

    await server.DisposeAsync();
}

/// <summary>The window size of the shots: SHOT_SIZE as WIDTHxHEIGHT (300x900, 1440x2560 ...), else the layout's 720 x 1280.</summary>
internal static class ShotSize
{
    private static readonly int[] Size = Parse(Environment.GetEnvironmentVariable("SHOT_SIZE"));
    public static int Width => Size[0];
    public static int Height => Size[1];

    private static int[] Parse(string? text)
    {
        var parts = (text ?? "").Split('x');
        return parts.Length == 2 && int.TryParse(parts[0], out var w) && int.TryParse(parts[1], out var h) && w > 0 && h > 0 ? [w, h] : [720, 1280];
    }
}
