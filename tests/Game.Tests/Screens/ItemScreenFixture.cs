/*
 * Prepares the shared data that the item screen tests start from and wraps the common steps of
 * opening layers, pressing buttons and reading widgets. The constructor completes the tables
 * before a test adds its own rows, and the lookups search the scene of the current host by object
 * name.
 */
using Engine;
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Screens.Heroes;
using Game.Tests.Net.Items;

namespace Tests.Screens;

/// <summary>The headless game at its main screen with the item table of the command tests, tutorials seen, and helpers to open the item screens.</summary>
public abstract class ItemScreenFixture : CommandFixture
{
    protected ItemScreenFixture()
    {
        var p = Data.PrefInfo;
        p.tutoInven = p.tutoEnchant = p.tutoAdvance = p.tutoAwaken = 1;
        Data.cfgOptions[31] = new CfgOption { no = 31, typeM = "H", typeS = "CRID", ePos = "SUB" };
        Data.cfgOptions[32] = new CfgOption { no = 32, typeM = "AH", typeS = "CRIC", ePos = "SUB" };
        Data.cfgOptions[41] = new CfgOption { no = 41, typeM = "H", typeS = "ATK", ePos = "W|H" };
        Data.cfgOptions[42] = new CfgOption { no = 42, typeM = "H", typeS = "HP", ePos = "A|W" };
        Data.InvenSlot = 30;
        // ToList takes a snapshot of the keys, so the loop does not enumerate the dictionary it
        // writes to.
        foreach (var no in Data.cfgItems.Keys.ToList()) Data.cfgItems[no] = Data.cfgItems[no] with { iTypeOrder = CfgItem.TypeOrder(Data.cfgItems[no].iType) };
    }

    protected ItemInfoLayer OpenInfo(Item item)
    {
        // A settle of 0 puts off the wait until InitData has given the layer its item.
        var info = G.Open<ItemInfoLayer>(UIName.ItemInfoLayer, settle: 0);
        info.InitData(item, ItemInfoType.Full, 0);
        G.Wait(0.5f);
        return info;
    }

    protected InvenLayer OpenInven() => G.Open<InvenLayer>(UIName.InvenLayer);

    protected static string TextOf(string name) => Find(name).GetComponent<Label>()!.Text;

    /// <summary>
    /// Throws with the name of the missing object, which is easier to trace than a null reference
    /// in the caller.
    /// </summary>
    protected static GameObject Find(string name) => GameHost.Current.Scene.Find(name) ?? throw new InvalidOperationException("no object " + name);

    protected static string SpriteOf(Button? b) => b?.GetComponent<Image>()?.Sprite?.Name ?? "";

    protected void Press(string name) => G.Press(name);

    protected static List<string> ToastTexts => Toasts.Select(t => t.Msg).ToList();

    protected static string T(string key) => VQ_Lang.GetText(key);
}
