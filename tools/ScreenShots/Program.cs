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
using ShotTools;

// The "or" joins the two patterns, so the length test covers both and args[0] is read only when it
// exists. A missing or different word throws before a folder or session is made.
var kind = args.Length > 0 && args[0] is "items" or "runes" ? args[0] : throw new ArgumentException("usage: ScreenShots items|runes [OUTDIR]");
var outDir = Path.GetFullPath(args.Length > 1 ? args[1] : kind + "-shots");
using var session = await ShotSession.StartAsync(kind + " screens", kind, outDir);
var host = session.Host;
var server = session.Server;
var data = session.Data;
var layers = session.Layers;

// ---- the player, loaded the way the start-up loads it ----
session.Login();
var ud1 = session.Send("gaud", "step", "1")["res"]!;
foreach (var h in ud1["heroes"]!.AsArray())
{
    // The dictionary is keyed by hero_no, while rNo keeps r_no. Items name their wearer by r_no,
    // so the heroes must be in place before the items are read.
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
    // An rHeroNo of zero or less skips the search for a wearer. The search goes through the values
    // because the dictionary's key is the hero number, not r_no; an item with no matching hero is
    // still listed but equipped on nobody.
    if (item.rHeroNo > 0 && data.heroes.Values.FirstOrDefault(u => u.csUnitData.rNo == item.rHeroNo) is { } wearer)
        wearer.csUnitEquip.EquipItem(wearer, item, false);
}
foreach (var o in ud1["costumes"]!.AsArray())
{
    // Costumes are Items too, but they go into their own dictionary, so ByNo does not find them.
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
var ud2 = session.Send("gaud", "step", "2")["res"]!.AsObject();
data.PrefInfo.SetJsonData(ud2["pref"]!.AsObject());
data.IToken.SetJsonData(ud2["iTokens"]!.AsObject());
var p = data.PrefInfo;
// Set after the preferences reply has been read in, so the loaded values cannot replace these
// flags.
p.tutoInven = p.tutoEnchant = p.tutoAdvance = p.tutoAwaken = 1;
// Searches by table number, as the dictionary is keyed by rNo. With several copies the first one
// met is taken; with none, First throws and the run stops.
Item ByNo(int iNo) => data.items.Values.First(i => i.cfgItem.no == iNo);
ByNo(1102).isNew = true;

// Both branches start from the player loaded above, but each has its own Close, because the rune
// screens also leave a form that popping layers does not remove.
if (kind == "items")
{

    // 1-2. The inventory, its hero filter open, then a filter applied.
    var inven = layers.PushLayer(UIName.InvenLayer).GetComponent<InvenLayer>()!;
    session.Shot("01-inventory");
    session.Press("filterBtn0");
    session.Shot("02a-inventory-filter-open");
    session.Press("filterBtnPanel0_1");
    session.Shot("02b-inventory-filter-knight");
    session.Press("tabBtn1");
    session.Shot("02c-inventory-costumes");
    session.Press("tabBtn2");
    session.Shot("02d-inventory-runes");
    session.Press("tabBtn0");
    // The points of a bulk dismantle over the inventory, with the close button shown.
    layers.csResultLayer!.ActEnchantPoint(120);
    session.Frames(90);
    session.Shot("02e-inventory-dismantle-points");
    // The overlay is closed by its own call; the pop that follows takes away the inventory.
    layers.csResultLayer.Close();
    session.Frames(5);
    layers.PopLayer(false, false);
    session.Frames(10);

    // Opens a new information layer on top of the stack and fills it with the item. Each use is
    // followed by Close before the next, so the steps do not pile up.
    ItemInfoLayer Info(int iNo)
    {
        var info = layers.PushLayer(UIName.ItemInfoLayer).GetComponent<ItemInfoLayer>()!;
        info.InitData(ByNo(iNo), ItemInfoType.Full, 0);
        return info;
    }

    // Pops down to the bottom layer, however many panels the step opened, then runs ten frames
    // before the next step.
    void Close()
    {
        while (layers.GetLayerListCnt() > 1) layers.PopLayer(false, false);
        session.Frames(10);
    }

    // 3. Full information of an unworn dragon item with three sub options.
    Info(2101);
    session.Shot("03-item-info");
    session.Press("optToggleBtn");
    session.Shot("03b-item-info-option-change");
    Close();

    // 4. Enchanting.
    Info(2201);
    // The frames let the new layer run before its button is pressed.
    session.Frames(10);
    session.Press("enchantBtn");
    session.Shot("04-enchant");
    Close();

    // 5. Advancing.
    Info(3120);
    session.Frames(10);
    session.Press("advanceBtn");
    session.Shot("05-advance");
    Close();

    // 6. The equip panel, then the compare screen.
    Info(2101);
    session.Frames(10);
    session.Press("equipBtn");
    session.Shot("06a-equip-panel");
    Close();
    var helm = Info(2201);
    session.Frames(10);
    session.Press("compareBtn0");
    session.Shot("06b-compare");
    Close();

    // 7. The dismantle and awaken dialogs.
    Info(1101);
    session.Frames(10);
    session.Press("dismantleBtn");
    session.Shot("07a-dismantle");
    Close();
    Info(3120);
    session.Frames(10);
    session.Press("awakenBtn");
    session.Shot("07b-awaken");
    Close();

    // 8. The read-only form over the reward overlay.
    layers.csResultLayer!.ShowItemDetailInfo(ByNo(3120), 3);
    session.Shot("08-only-info");
    // This form sits under the reward overlay and not on the layer stack, so it is destroyed here
    // by hand; the frames after it let the removal take effect.
    foreach (var i in layers.csResultLayer.GetComponentsInChildren<ItemInfoLayer>()) GameObject.Destroy(i.GameObject);
    session.Frames(5);

    // 9. The capacity dialog at 50 and at 85 slots.
    layers.PushLayer(UIName.ExtendInvenLayer);
    session.Shot("09a-extend-50");
    Close();
    // Changed only in the client's data, and before the push, so the dialog opens on 85 slots. It
    // goes back to 50 before the replace panel.
    data.InvenSlot = 85;
    layers.PushLayer(UIName.ExtendInvenLayer);
    session.Shot("09b-extend-85");
    Close();

    // The replace panel.
    data.InvenSlot = 50;
    Info(3120);
    session.Frames(10);
    session.Press("replaceBtn");
    session.Shot("10-replace");
    Close();

    host.Quit();
    await server.DisposeAsync();
}
else
{

    void Close()
    {
        while (layers.GetLayerListCnt() > 1) layers.PopLayer(false, false);
        // The information-only form is not a stack layer, so the pops above miss it. The infoType
        // test limits the destruction to that form.
        foreach (var d in host.Scene.FindObjectsOfType<RuneInfoLayer>()) if (d.infoType == RuneInfoType.OnlyInfo) GameObject.Destroy(d.GameObject);
        session.Frames(10);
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
        // Runes are taken directly by key, unlike items and costumes, which are searched for by
        // table number.
        info.InitData(data.runes[ruNo], RuneInfoType.Full, 4);
        return info;
    }

    // 1. Costume information.
    OpenCostume(9113);
    session.Shot("10-costume-info");
    Close();

    // 2. Combine panel with both materials ticked.
    var costumeInfo = OpenCostume(9111);
    session.Frames(20);
    session.Press("costumeCombineBtn");
    session.Frames(30);
    // ToList copies the first two slots before the loop, so ticking one may change the panel's
    // list without breaking the enumeration.
    foreach (var slot in costumeInfo.csCostumeCombinePanel!.itemSlotList.Take(2).ToList()) costumeInfo.csCostumeCombinePanel.OnAddCombineMaterial(slot);
    session.Shot("11-costume-combine");
    Close();

    // 3. Rune information: a gauge below and at its requirement, and the information-only form.
    OpenRune(11);
    session.Shot("12-rune-info");
    Close();
    // Raised before the layer opens, so rune 1 is drawn with its gauge at the requirement, where
    // rune 11 above was below it.
    data.runes[1].enchantExp = 4;
    OpenRune(1);
    session.Shot("12b-rune-info-gauge-full");
    Close();
    layers.csResultLayer!.ShowRuneDetailInfo(data.runes[12], 4);
    session.Shot("12c-rune-info-only");
    Close();

    // 4. The rune panels.
    OpenRune(1);
    session.Frames(20);
    session.Press("equipBtn");
    session.Frames(20);
    session.Press("runeSlotBtn0");
    session.Shot("13-rune-equip");
    Close();
    OpenRune(11);
    session.Frames(20);
    session.Press("enchantDownBtn");
    session.Frames(20);
    session.Press("downMoreBtn");
    session.Shot("13b-rune-enchant-down");
    Close();
    data.runes[11].enchantExp = 25;
    var runeInfo = OpenRune(11);
    session.Frames(20);
    session.Press("transBtn");
    session.Frames(30);
    // Rune 11 was given 25 enchantExp before opening, so it has something to transfer, and rune 1
    // is the receiver. Its cell is matched by reference; First throws if the list has no such
    // cell, so the panel needs the frames above to build it.
    var target = host.Scene.FindObjectsOfType<TransCellItem>().First(c => c.csRune == data.runes[1]);
    runeInfo.csTransPanel!.OnClickCheckBtn(target);
    session.Press("transPlusBtn");
    session.Press("transPlusBtn");
    session.Shot("13c-rune-transfer");
    Close();

    // 5. The dismantle rules.
    data.prefAllDismantles.human![0].isDismantle = true;
    data.prefAllDismantles.human![0].dismantleType = 1;
    data.prefAllDismantles.dragon![3].isDismantle = true;
    data.prefAllDismantles.dragon![3].dismantleType = 2;
    data.prefAllDismantles.dragon![3].awaken = 3;
    // The rules are set before the push so that the layer opens showing them: the first human rule
    // with type 1, and the fourth dragon rule (index 3) with type 2 and awaken 3.
    layers.PushLayer(UIName.AllDismantleLayer);
    session.Shot("14-all-dismantle");
    Close();
    layers.PushLayer(UIName.AutoDismantleLayer);
    session.Frames(20);
    session.Press("switchBtn");
    session.Shot("14b-auto-dismantle-on");
    Close();

    // 6. Tokens and the exchange dialog.
    data.IToken.human1 = 7;
    // Pushed after human1 is set to 7, so the screen and the exchange dialog start from that
    // count.
    var tokens = layers.PushLayer(UIName.TokenLayer).GetComponent<TokenLayer>()!;
    session.Shot("15-tokens");
    tokens.OnClickTokenBtn(1, 1);
    // The dialog needs these frames to open before its maximum button can be pressed.
    session.Frames(20);
    session.Press("maxBtn");
    session.Shot("15b-token-exchange");
    Close();

    await server.DisposeAsync();
}
