using System.Text.Json.Nodes;
using Engine;
using Game.Battle;
using Game.Data;
using Game.Framework;
using Game.Screens.Heroes;

namespace Game.Net;

// Rune, costume, item-token and inventory-size commands.
public partial class NetController
{
    // ---- requests ----

    /// <summary>"eqr": hero <paramref name="hRNo"/> (record number) carries rune <paramref name="rRNo"/> in rune slot <paramref name="slotNo"/>.</summary>
    public void ReqEquipRune(int hRNo, int rRNo, int slotNo)
    {
        var map = new RequestParams();
        VQ_Net.BaseParam(map, "eqr", true);
        VQ_Net.AddParam(map, "hRNo", hRNo);
        VQ_Net.AddParam(map, "eRURNo", rRNo);
        VQ_Net.AddParam(map, "slotNo", slotNo);
        VQ_Net.Instance?.Request(OnResEquipRune, map, true);
    }

    /// <summary>"er": enchants a rune by its record number.</summary>
    public void ReqEnchantRune(int ruRNo)
    {
        var map = new RequestParams();
        VQ_Net.BaseParam(map, "er", true);
        VQ_Net.AddParam(map, "ruRNo", ruRNo);
        VQ_Net.Instance?.Request(OnResEnchantRune, map, true);
    }

    /// <summary>"eqc": 1 puts the costume on, 0 takes it off.</summary>
    public void ReqEquipCostume(int hRNo, int iRNo, int isEquip)
    {
        var map = new RequestParams();
        VQ_Net.BaseParam(map, "eqc", true);
        VQ_Net.AddParam(map, "hRNo", hRNo);
        VQ_Net.AddParam(map, "eIRNo", iRNo);
        VQ_Net.AddParam(map, "isEquip", isEquip);
        VQ_Net.Instance?.Request(OnResEquipCostume, map, true);
    }

    /// <summary>"cbc": combines the costumes of a "|"-joined list of record numbers.</summary>
    public void ReqCombineCostume(string iRNos)
    {
        var map = new RequestParams();
        VQ_Net.BaseParam(map, "cbc", true);
        VQ_Net.AddParam(map, "iRNos", iRNos);
        VQ_Net.Instance?.Request(OnResCombineCostume, map, true);
    }

    /// <summary>"dmc": dismantles a costume.</summary>
    public void ReqDismantleCostume(int rNo)
    {
        var map = new RequestParams();
        VQ_Net.BaseParam(map, "dmc", true);
        VQ_Net.AddParam(map, "iRNo", rNo);
        VQ_Net.Instance?.Request(OnResDismantleCostume, map, true);
    }

    /// <summary>"rept": exchanges tokens of <paramref name="cKey"/> (as "human_3") into <paramref name="repCnt"/> tokens of the next grade.</summary>
    public void ReqReplaceToken(string cKey, int repCnt)
    {
        var map = new RequestParams();
        VQ_Net.BaseParam(map, "rept", true);
        VQ_Net.AddParam(map, "cKey", cKey);
        VQ_Net.AddParam(map, "repCnt", repCnt);
        VQ_Net.Instance?.Request(OnResReplaceToken, map, true);
    }

    /// <summary>"exi": closes the size dialog on top, then asks for more inventory slots (1 five slots for diamonds, 2 the other button).</summary>
    public void ReqExtendInven(int type)
    {
        // only the size dialog itself is closed: the main screen under it must never be popped
        ItemScreens.CloseTop(UIName.ExtendInvenLayer, withAnimation: true);
        var map = new RequestParams();
        VQ_Net.BaseParam(map, "exi", true);
        VQ_Net.AddParam(map, "type", type);
        VQ_Net.Instance?.Request(OnResExtendInven, map, true);
    }

    // ---- replies ----

    private static Rune OwnedRune(VQ_Data data, JsonObject res, string key)
    {
        int no = JsonRead.Int(res, key);
        return data.runes.TryGetValue(no, out var rune) ? rune : throw new JsonDataException(key, $"rune {no} is not held");
    }

    private static Unit? RuneOwner(VQ_Data data, Rune rune)
    {
        if (rune.rHeroNo < 1) return null;
        foreach (var hero in data.heroes.Values)
            if (hero.Exists() && hero.csUnitData.rNo == rune.rHeroNo) return hero;
        return null;
    }

    public void OnResEquipRune(JsonObject root)
    {
        var data = VQ_Data.Instance;
        if (data is null) return;
        if (!ItemReplies.TryRead(root, "eqr", (res, rs) => rs != 0 ? default :
                (Hero: ItemReplies.Hero(data, res),
                 Before: JsonRead.Has(res, "beforeRuNo") ? OwnedRune(data, res, "beforeRuNo") : null,
                 After: OwnedRune(data, res, "afterRuNo"), Slot: JsonRead.Int(res, "slotNo")),
                out int code, out var r)) return;
        if (ItemReplies.Refused(root, code)) return;

        var hero = r.Hero!;
        if (r.Before is { } before)
        {
            before.rHeroNo = 0;
            GameUtil.SetAddHeroStatusToRune(hero, before, false);
        }
        var rune = r.After!;
        rune.rHeroNo = hero.csUnitData.rNo;
        rune.slotNo = r.Slot;
        hero.csUnitEquip.EquipRune(hero, rune);
        ItemReplies.SetAllStatus(data);

        ItemScreens.FindTop<RuneInfoLayer>(UIName.RuneInfoLayer)?.OnUpdateUIToEquipPanel();
        ItemScreens.Find<InvenLayer>(UIName.InvenLayer)?.UpdateAuto();
    }

    public void OnResEnchantRune(JsonObject root)
    {
        var data = VQ_Data.Instance;
        if (data is null) return;
        if (!ItemReplies.TryRead(root, "er", (res, rs) => rs != 0 ? default :
                (Rune: OwnedRune(data, res, "resRuNo"), Enchant: JsonRead.Int(res, "resRuEnchant"),
                 Exp: JsonRead.Int(res, "resRuExp"), EPoint: JsonRead.Int(res, "ePoint")),
                out int code, out var r)) return;
        if (ItemReplies.Refused(root, code)) return;

        var rune = r.Rune!;
        var owner = RuneOwner(data, rune);
        if (owner is not null) GameUtil.SetAddHeroStatusToRune(owner, rune, false);
        int before = rune.enchant;
        rune.enchant = r.Enchant;
        rune.enchantExp = r.Exp;
        data.UpdateAchieve(16, unchecked(r.Enchant - before));
        if (owner is not null)
        {
            GameUtil.SetAddHeroStatusToRune(owner, rune, true);
            ItemReplies.SetAllStatus(data);
        }
        data.EnchantPoint = r.EPoint;

        ItemScreens.FindTop<RuneInfoLayer>(UIName.RuneInfoLayer)?.OnUpdateUIToEnchantPanel();
        if (ItemScreens.Find<InvenLayer>(UIName.InvenLayer) is { } inven)
        {
            inven.UpdateEnchantPoint();
            inven.UpdateAuto();
        }
        if (ItemScreens.Find<HeroLayer>(UIName.HeroLayer) is { } heroLayer)
        {
            heroLayer.UpdateAllItem();
            heroLayer.UpdateStatus();
        }
    }

    public void OnResEquipCostume(JsonObject root)
    {
        var data = VQ_Data.Instance;
        if (data is null) return;
        if (!ItemReplies.TryRead(root, "eqc", (res, rs) =>
            {
                if (rs != 0) return default;
                int isEquip = 0;
                JsonRead.TryInt(res, "isEquip", ref isEquip);
                return (Hero: ItemReplies.Hero(data, res), Before: ItemReplies.OptOwnedItem(data.costumes, res, "beforeIRNo"),
                    After: ItemReplies.OptOwnedItem(data.costumes, res, "afterIRNo"), IsEquip: isEquip);
            }, out int code, out var r)) return;
        if (ItemReplies.Refused(root, code)) return;

        var hero = r.Hero!;
        if (r.Before is { } before)
        {
            before.rHeroNo = 0;
            GameUtil.SetAddHeroStatusToItem(hero.csUnitData, before, false);
            hero.csUnitEquip.EquipCostume(hero, before, false, false);
        }
        if (r.After is { } after)
        {
            after.rHeroNo = hero.csUnitData.rNo;
            hero.csUnitEquip.EquipCostume(hero, after, true, false);
        }
        ItemReplies.SetAllStatus(data);
        ItemScreens.FindTop<CostumeInfoLayer>(UIName.CostumeInfoLayer)?.OnUpdateUIToEquipPanel();
        ItemScreens.Find<InvenLayer>(UIName.InvenLayer)?.UpdateAuto();

        if (ItemScreens.Find<HeroLayer>(UIName.HeroLayer) is { } heroLayer)
        {
            heroLayer.UpdateAllCostume();
            heroLayer.UpdateStatus();
            if (r.IsEquip == 0)
            {
                Game.Framework.VQ_Res.Instance?.characterModelHelper?.UpdateUnit(hero);
                ItemScreens.CloseTop(UIName.CostumeInfoLayer, withAnimation: false);
            }
        }
    }

    public void OnResCombineCostume(JsonObject root)
    {
        var data = VQ_Data.Instance;
        if (data is null) return;
        if (!ItemReplies.TryRead(root, "cbc", (res, rs) =>
            {
                if (rs != 0) return default;
                var removed = JsonRead.IntList(JsonRead.Arr(res, "rmRNos"), "rmRNos");
                var made = JsonRead.Obj(res, "resItem");
                // checked here: the reward overlay files it, and a row the client lacks must not get that far
                new Item().InitData(made, data.cfgItems);
                return (Removed: removed, Made: made);
            }, out int code, out var r)) return;
        if (ItemReplies.Refused(root, code)) return;

        foreach (var rNo in r.Removed!) data.costumes.Remove(rNo);
        VQ_Layer.Instance?.csResultLayer?.RewardedItems(new JsonArray(r.Made!.DeepClone()));
        ItemScreens.Find<InvenLayer>(UIName.InvenLayer)?.UpdateAuto();
        ItemScreens.CloseTop(UIName.CostumeInfoLayer, withAnimation: false);
    }

    public void OnResDismantleCostume(JsonObject root)
    {
        var data = VQ_Data.Instance;
        if (data is null) return;
        if (!ItemReplies.TryRead(root, "dmc", (res, rs) => rs != 0 ? 0 : JsonRead.Int(res, "rmRNo"), out int code, out var rmRNo)) return;
        if (ItemReplies.Refused(root, code)) return;

        data.costumes.Remove(rmRNo);
        if (ItemScreens.Find<InvenLayer>(UIName.InvenLayer) is { } inven)
        {
            inven.UpdateEnchantPoint();
            inven.UpdateInvenCntText();
            inven.UpdateAuto();
        }
        ItemScreens.CloseTop(UIName.CostumeInfoLayer, withAnimation: true);
        // what the costume gives back arrives as a mail
        data.PostCnt = unchecked(data.PostCnt + 1);
        VQ_Layer.Instance?.csMainLayer?.UpdatePostBadge();
        AlertLayer.Show(0, VQ_Lang.GetText("uiInvenDismantleCostumeResult"));
    }

    public void OnResReplaceToken(JsonObject root)
    {
        var data = VQ_Data.Instance;
        if (data is null) return;
        if (!ItemReplies.TryRead(root, "rept", (res, rs) => rs != 0 ? default :
                (EPoint: JsonRead.Int(res, "ePoint"), Tokens: ItemReplies.OptTokens(res, "iTokens")),
                out int code, out var r)) return;
        if (ItemReplies.Refused(root, code)) return;

        data.EnchantPoint = r.EPoint;
        if (r.Tokens is not null)
        {
            var result = VQ_Layer.Instance?.csResultLayer;
            if (result is not null) result.RewardToken(JsonRead.Obj(root, "res"));
            else data.IToken.SetJsonData(r.Tokens);
        }
        ItemScreens.Find<TokenChangeLayer>(UIName.TokenChangeLayer)?.FinishChange();
        ItemScreens.Find<TokenLayer>(UIName.TokenLayer)?.UpdateTokenCnt();
        ItemScreens.Find<InvenLayer>(UIName.InvenLayer)?.UpdateEnchantPoint();
    }

    public void OnResExtendInven(JsonObject root)
    {
        var data = VQ_Data.Instance;
        if (data is null) return;
        if (!ItemReplies.TryRead(root, "exi", (res, rs) => rs != 0 ? default :
                (Dia: JsonRead.Int(res, "dia"), Slot: JsonRead.Int(res, "invenSlot")), out int code, out var r)) return;
        if (ItemReplies.Refused(root, code)) return;

        data.Dia = r.Dia;
        data.InvenSlot = r.Slot;
        VQ_Layer.Instance?.csMainLayer?.UpdateDia();
        if (ItemScreens.FindTop<InvenLayer>(UIName.InvenLayer) is { } inven)
        {
            inven.UpdateInvenCntText();
            inven.UpdateAuto();
        }
        // the confirmation of a purchase is the server's own message
        AlertLayer.Show(0, GetServerMsg(root));
    }
}
