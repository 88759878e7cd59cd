using System.Text.Json.Nodes;
using Engine;
using Game.Battle;
using Game.Data;
using Game.Framework;
using Game.Screens.Heroes;
using static Game.Net.CommandReply;

namespace Game.Net;

// Rune, costume, item-token and inventory-size commands.
public partial class NetController
{
    // ---- requests ----

    /// <summary>"eqr": hero <paramref name="hRNo"/> (record number) carries rune <paramref name="rRNo"/> in rune slot <paramref name="slotNo"/>.</summary>
    public void ReqEquipRune(int hRNo, int rRNo, int slotNo) =>
        NetCommand.Of("eqr").Add("hRNo", hRNo).Add("eRURNo", rRNo).Add("slotNo", slotNo).Send(OnResEquipRune, true);

    /// <summary>"er": enchants a rune by its record number.</summary>
    public PendingCommand ReqEnchantRune(int ruRNo) => NetCommand.Of("er").Add("ruRNo", ruRNo).Send(OnResEnchantRune, true);

    /// <summary>"eqc": 1 puts the costume on, 0 takes it off.</summary>
    public void ReqEquipCostume(int hRNo, int iRNo, int isEquip) =>
        NetCommand.Of("eqc").Add("hRNo", hRNo).Add("eIRNo", iRNo).Add("isEquip", isEquip).Send(OnResEquipCostume, true);

    /// <summary>"cbc": combines the costumes of a "|"-joined list of record numbers.</summary>
    public void ReqCombineCostume(string iRNos) => NetCommand.Of("cbc").Add("iRNos", iRNos).Send(OnResCombineCostume, true);

    /// <summary>"dmc": dismantles a costume.</summary>
    public void ReqDismantleCostume(int rNo) => NetCommand.Of("dmc").Add("iRNo", rNo).Send(OnResDismantleCostume, true);

    /// <summary>"rept": exchanges tokens of <paramref name="cKey"/> (as "human_3") into <paramref name="repCnt"/> tokens of the next grade.</summary>
    public PendingCommand ReqReplaceToken(string cKey, int repCnt) =>
        NetCommand.Of("rept").Add("cKey", cKey).Add("repCnt", repCnt).Send(OnResReplaceToken, true);

    /// <summary>"exi": closes the size dialog on top, then asks for more inventory slots (1 five slots for diamonds, 2 the other button).</summary>
    public void ReqExtendInven(int type)
    {
        // only the size dialog itself is closed: the main screen under it must never be popped
        OpenScreens.CloseTop(UIName.ExtendInvenLayer, withAnimation: true);
        NetCommand.Of("exi").Add("type", type).Send(OnResExtendInven, true);
    }

    // ---- replies ----

    public void OnResEquipRune(JsonObject root)
    {
        if (VQ_Data.Instance is not { } data) return;
        if (!Accept(root, "eqr", res => (Hero: Hero(data, res),
                Before: JsonRead.Has(res, "beforeRuNo") ? OwnedRune(data, res, "beforeRuNo") : null,
                After: OwnedRune(data, res, "afterRuNo"), Slot: JsonRead.Int(res, "slotNo")), out var r)) return;

        var hero = r.Hero;
        if (r.Before is { } before)
        {
            before.rHeroNo = 0;
            GameUtil.SetAddHeroStatusToRune(hero, before, false);
        }
        var rune = r.After;
        rune.rHeroNo = hero.csUnitData.rNo;
        rune.slotNo = r.Slot;
        hero.csUnitEquip.EquipRune(hero, rune);
        RecomputeStats(data);

        OpenScreens.Top<RuneInfoLayer>(UIName.RuneInfoLayer)?.OnUpdateUIToEquipPanel();
        PlayerChanges.Raise(PlayerChange.Runes | PlayerChange.HeroStats);
    }

    public void OnResEnchantRune(JsonObject root)
    {
        if (VQ_Data.Instance is not { } data) return;
        if (!Accept(root, "er", res => (Rune: OwnedRune(data, res, "resRuNo"), Enchant: JsonRead.Int(res, "resRuEnchant"),
                Exp: JsonRead.Int(res, "resRuExp"), EPoint: Balance.Read(res, "ePoint")), out var r)) return;

        var rune = r.Rune;
        var owner = HeroByRecord(data, rune.rHeroNo);
        if (owner is not null) GameUtil.SetAddHeroStatusToRune(owner, rune, false);
        int before = rune.enchant;
        rune.enchant = r.Enchant;
        rune.enchantExp = r.Exp;
        data.UpdateAchieve(16, unchecked(r.Enchant - before));
        if (owner is not null)
        {
            GameUtil.SetAddHeroStatusToRune(owner, rune, true);
            RecomputeStats(data);
        }
        data.EnchantPoint = r.EPoint;

        OpenScreens.Top<RuneInfoLayer>(UIName.RuneInfoLayer)?.OnUpdateUIToEnchantPanel();
        // the hero screen's rune slots show the level too
        PlayerChanges.Raise(PlayerChange.EnchantPoint | PlayerChange.Runes | PlayerChange.HeroStats);
    }

    public void OnResEquipCostume(JsonObject root)
    {
        if (VQ_Data.Instance is not { } data) return;
        if (!Accept(root, "eqc", res =>
            {
                int isEquip = 0;
                JsonRead.TryInt(res, "isEquip", ref isEquip);
                return (Hero: Hero(data, res), Before: OptOwnedItem(data.costumes, res, "beforeIRNo"),
                    After: OptOwnedItem(data.costumes, res, "afterIRNo"), IsEquip: isEquip);
            }, out var r)) return;

        var hero = r.Hero;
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
        RecomputeStats(data);
        OpenScreens.Top<CostumeInfoLayer>(UIName.CostumeInfoLayer)?.OnUpdateUIToEquipPanel();
        PlayerChanges.Raise(PlayerChange.Costumes | PlayerChange.HeroStats);

        // a take-off seen on the hero screen: its preview shows the hero afresh and the costume screen goes
        if (r.IsEquip == 0 && OpenScreens.Find<HeroLayer>(UIName.HeroLayer) is not null)
        {
            VQ_Res.Instance?.characterModelHelper?.UpdateUnit(hero);
            OpenScreens.CloseTop(UIName.CostumeInfoLayer, withAnimation: false);
        }
    }

    public void OnResCombineCostume(JsonObject root)
    {
        if (VQ_Data.Instance is not { } data) return;
        if (!Accept(root, "cbc", res =>
            {
                var removed = JsonRead.IntList(JsonRead.Arr(res, "rmRNos"), "rmRNos");
                var made = JsonRead.Obj(res, "resItem");
                // checked here: the reward overlay files it, and a row the client lacks must not get that far
                new Item().InitData(made, data.cfgItems);
                return (Removed: removed, Made: made);
            }, out var r)) return;

        foreach (var rNo in r.Removed) data.costumes.Remove(rNo);
        VQ_Layer.Instance?.csResultLayer?.RewardedItems(new JsonArray(r.Made.DeepClone()));
        // what the combination makes may be a costume or an item
        PlayerChanges.Raise(PlayerChange.Costumes | PlayerChange.Items);
        OpenScreens.CloseTop(UIName.CostumeInfoLayer, withAnimation: false);
    }

    public void OnResDismantleCostume(JsonObject root)
    {
        if (VQ_Data.Instance is not { } data) return;
        // what the costume gives back arrives as a mail
        if (!Accept(root, "dmc", res => (RmRNo: JsonRead.Int(res, "rmRNo"), PostCnt: Balance.Add(data.PostCnt, 1, "PostCnt")),
                out var r)) return;

        data.costumes.Remove(r.RmRNo);
        PlayerChanges.Raise(PlayerChange.EnchantPoint | PlayerChange.InvenCount | PlayerChange.Costumes);
        OpenScreens.CloseTop(UIName.CostumeInfoLayer, withAnimation: true);
        data.PostCnt = r.PostCnt;
        PlayerChanges.Raise(PlayerChange.Post);
        AlertLayer.Show(0, VQ_Lang.GetText("uiInvenDismantleCostumeResult"));
    }

    public void OnResReplaceToken(JsonObject root)
    {
        if (VQ_Data.Instance is not { } data) return;
        // The whole reply is read before anything changes: the counts, and the added tokens the reward
        // panel shows, so a malformed "addITokens" refuses the reply instead of failing half-way.
        if (!Accept(root, "rept", res =>
            {
                var tokens = OptTokens(res, "iTokens");
                if (tokens is not null && JsonRead.Has(tokens, "addITokens")) TokenCounts(JsonRead.Obj(tokens, "addITokens"), "addITokens");
                return (EPoint: Balance.Read(res, "ePoint"), Tokens: tokens);
            }, out var r)) return;

        data.EnchantPoint = r.EPoint;
        if (r.Tokens is not null)
        {
            var result = VQ_Layer.Instance?.csResultLayer;
            if (result is not null) result.RewardToken(JsonRead.Obj(root, "res"));
            else data.IToken.SetJsonData(r.Tokens);
        }
        OpenScreens.Find<TokenChangeLayer>(UIName.TokenChangeLayer)?.FinishChange();
        OpenScreens.Find<TokenLayer>(UIName.TokenLayer)?.UpdateTokenCnt();
        OpenScreens.Find<InvenLayer>(UIName.InvenLayer)?.UpdateEnchantPoint();
    }

    public void OnResExtendInven(JsonObject root)
    {
        if (VQ_Data.Instance is not { } data) return;
        if (!Accept(root, "exi", res => (Dia: Balance.Read(res, "dia"), Slot: Balance.Read(res, "invenSlot")), out var r)) return;

        data.Dia = r.Dia;
        data.InvenSlot = r.Slot;
        PlayerChanges.Raise(PlayerChange.Dia);
        if (OpenScreens.Top<InvenLayer>(UIName.InvenLayer) is { } inven)
        {
            inven.UpdateInvenCntText();
            inven.UpdateAuto();
        }
        // the confirmation of a purchase is the server's own message
        AlertLayer.Show(0, GetServerMsg(root));
    }
}
