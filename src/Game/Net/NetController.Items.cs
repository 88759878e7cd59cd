/*
 * Sends the equipment item commands and applies their replies to the player's data. Each request
 * names its reply handler when it sends; each handler returns early without the data instance,
 * then gives Accept the command name and a reader that gathers the needed values. Only after that
 * does it change VQ_Data, refresh the screens and raise PlayerChanges, so a reply that cannot be
 * read leaves items and balances as they were. Changes to an item's own values that feed a hero's
 * bonus are passed to RedoBonus as an action, because the old bonus has to come off while the item
 * still holds its old values.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Engine;
using Game.Battle;
using Game.Data;
using Game.Framework;
using Game.Main;
using Game.Screens.Heroes;
using Game.Screens.Shop;
using static Game.Net.CommandReply;

namespace Game.Net;

// Equipment item commands: dismantle, enchant, awaken, advance, equip, lock, replace and option change.
public partial class NetController
{
    // ---- requests ----

    /// <summary>"dmi": the listed items become enchant points or item tokens; lists are "|"-joined record numbers.</summary>
    public void ReqDismantleItem(string rNosToEp, string rNosToIToken, int isAuto) =>
        NetCommand.Of("dmi").Add("rNosToEp", rNosToEp).Add("rNosToIToken", rNosToIToken).Add("isAuto", isAuto)
            .Send(OnResDismantleItem, isAuto == 0);

    /// <summary>"ei": adds <paramref name="addEnchantCnt"/> enchant steps to an item.</summary>
    public PendingCommand ReqEnchantItem(int iRNo, int addEnchantCnt) =>
        NetCommand.Of("ei").Add("iRNo", iRNo).Add("enchant", addEnchantCnt).Send(OnResEnchantItem, true);

    /// <summary>"ai": awakens an item.</summary>
    public void ReqAwakenItem(int bIRNo) => NetCommand.Of("ai").Add("bIRNo", bIRNo).Send(OnResAwakenItem, true);

    /// <summary>"avi": advances an item to the next sub-grade (the field has the same name as the awakening's).</summary>
    public PendingCommand ReqAdvanceItem(int iRNo) => NetCommand.Of("avi").Add("bIRNo", iRNo).Send(OnResAdvanceItem, true);

    /// <summary>"eqi": hero <paramref name="hRNo"/> (record number) wears item <paramref name="iRNo"/>.</summary>
    public void ReqEquipItem(int hRNo, int iRNo) =>
        NetCommand.Of("eqi").Add("hRNo", hRNo).Add("eIRNo", iRNo).Send(OnResEquipItem, true);

    /// <summary>"li": 1 locks, 0 unlocks.</summary>
    public PendingCommand ReqLockItem(int iRNo, int isLock) =>
        NetCommand.Of("li").Add("iRNo", iRNo).Add("isLock", isLock).Send(OnResLockItem, true);

    /// <summary>"repi": the item takes the configuration row <paramref name="repINo"/>.</summary>
    public void ReqReplaceItem(int iRNo, int repINo) =>
        NetCommand.Of("repi").Add("iRNo", iRNo).Add("repINo", repINo).Send(OnResReplaceItem, true);

    /// <summary>"repo": re-rolls sub-option slot <paramref name="optIdx"/> (1 to 3) for diamonds.</summary>
    public void ReqReplaceOption(int iRNo, int optIdx) =>
        NetCommand.Of("repo").Add("iRNo", iRNo).Add("optIdx", optIdx).Send(OnReplaceOption, false);

    // ---- replies ----

    private sealed record DismantleReply(int? EPoint, JsonObject? ITokens, List<(string Key, int Cnt)>? Gained,
        List<int> Removed, int IsAuto, int? AddEPoint);

    /// <summary>
    /// Applies a manual or automatic dismantling. The reply itself lists the removed record numbers
    /// and says whether it was automatic, so nothing has to be remembered from the request.
    /// </summary>
    public void OnResDismantleItem(JsonObject root)
    {
        if (VQ_Data.Instance is not { } data) return;
        if (!Accept(root, "dmi", res =>
            {
                // Tokens are optional: without "iTokens", or without "addITokens" inside it,
                // gained stays null and the toast loop further down runs over an empty list.
                var tokens = OptTokens(res, "iTokens");
                var gained = tokens is not null && JsonRead.OptObj(tokens, "addITokens") is { } a ? TokenCounts(a, "addITokens") : null;
                // Starts at 0, so a reply without "isAuto" is handled as a manual dismantling.
                int isAuto = 0;
                JsonRead.TryInt(res, "isAuto", ref isAuto);
                return new DismantleReply(Balance.ReadOpt(res, "enchant_point"), tokens, gained,
                    JsonRead.IntList(JsonRead.Arr(res, "rmRNos"), "rmRNos"), isAuto, Balance.ReadOpt(res, "addEPoint"));
            }, out var r)) return;

        // The reply carries the new total, not the gain, so it replaces the stored points. Null
        // means no total was sent, and the stored value stands.
        if (r.EPoint is int ep) data.EnchantPoint = ep;
        if (r.ITokens is { } t) data.IToken.SetJsonData(t);

        foreach (var rNo in r.Removed) data.items.Remove(rNo);
        // Counts the entries of the reply's list, whether or not each one was still in data.items:
        // three record numbers give 3.
        data.UpdateAchieve(10, r.Removed.Count);
        PlayerChanges.Raise(PlayerChange.Achievements | PlayerChange.EnchantPoint | PlayerChange.InvenCount | PlayerChange.Items);

        // Any value but 1 takes the manual path, which closes the item window and hands the raw
        // "res" object to the result screen. The automatic path shows toasts only, and none in
        // screen saver mode, though the data above has been updated either way.
        if (r.IsAuto != 1)
        {
            OpenScreens.CloseTop(UIName.ItemInfoLayer, withAnimation: true);
            VQ_Layer.Instance?.csResultLayer?.ActDismantle(JsonRead.Obj(root, "res"));
        }
        else if (!data.screenSaverMode)
        {
            // Points go before tokens: with "addEPoint" there is one toast for that number, and
            // the token toasts appear only when it is absent.
            if (r.AddEPoint is int add)
                ToastLayer.Show(VQ_Lang.Format("uiAutoDismantleReward", add), Color.White);
            else if (r.ITokens is not null)
            {
                foreach (var (key, cnt) in r.Gained ?? []) ShowTokenGain(key, cnt);
                PlayerChanges.Raise(PlayerChange.Tokens);
            }
        }
    }

    /// <summary>
    /// Takes the level from the reply instead of adding the requested steps. An item at 5 with
    /// "resIEnchant" 8 ends at 8, and achievement 11 is given 3.
    /// </summary>
    public void OnResEnchantItem(JsonObject root)
    {
        if (VQ_Data.Instance is not { } data) return;
        if (!Accept(root, "ei", res => (Item: OwnedItem(data.items, res, "resIRNo"), Enchant: JsonRead.Int(res, "resIEnchant"),
                EPoint: Balance.Read(res, "ePoint")), out var r)) return;

        var item = r.Item;
        // Has to be read before RedoBonus runs the action; afterwards item.enchant holds the new
        // level and the difference would be 0.
        int before = item.enchant;
        RedoBonus(data, item, () => item.enchant = r.Enchant);
        data.UpdateAchieve(11, unchecked(r.Enchant - before));
        data.EnchantPoint = r.EPoint;

        OpenScreens.Top<ItemInfoLayer>(UIName.ItemInfoLayer)?.OnUpdateUIToEnchantPanel();
        PlayerChanges.Raise(PlayerChange.EnchantPoint | PlayerChange.Items | PlayerChange.HeroStats);
    }

    /// <summary>
    /// Applies an awakening. Achievement 13 is given 1 for each accepted reply, however far the
    /// level moved, while enchanting reports the difference in levels.
    /// </summary>
    public void OnResAwakenItem(JsonObject root)
    {
        if (VQ_Data.Instance is not { } data) return;
        if (!Accept(root, "ai", res => (Tokens: Tokens(res, "iToken"), Item: OwnedItem(data.items, res, "resIRNo"),
                Awaken: JsonRead.Int(res, "resIAwaken")), out var r)) return;

        data.IToken.SetJsonData(r.Tokens);
        var item = r.Item;
        // Kept for the result screen, which gets the earlier level next to an item that already
        // has the new one.
        int before = item.awaken;
        // The awaken level feeds the wearer's bonus, so a worn item's bonus is taken off and put back.
        RedoBonus(data, item, () => item.awaken = r.Awaken);
        data.UpdateAchieve(13, 1);

        PlayerChanges.Raise(PlayerChange.Items | PlayerChange.HeroStats);
        OpenScreens.Top<ItemInfoLayer>(UIName.ItemInfoLayer)?.OnUpdateUIToAwakenPanel();
        VQ_Layer.Instance?.csResultLayer?.ActAwaken(item, item.gradeS, before);
    }

    public void OnResAdvanceItem(JsonObject root)
    {
        if (VQ_Data.Instance is not { } data) return;
        // All three sub-option numbers are read here, while an option change may carry just one of
        // them.
        if (!Accept(root, "avi", res => (EPoint: Balance.Read(res, "ePoint"), Tokens: Tokens(res, "iToken"),
                Item: OwnedItem(data.items, res, "resIRNo"), GradeS: JsonRead.Int(res, "resIGradeS"),
                AwakenExp: JsonRead.Int(res, "resIAwakenExp"),
                Opts: new[] { JsonRead.Int(res, "resISubOptNo1"), JsonRead.Int(res, "resISubOptNo2"), JsonRead.Int(res, "resISubOptNo3") }),
                out var r)) return;

        data.EnchantPoint = r.EPoint;
        data.IToken.SetJsonData(r.Tokens);
        var item = r.Item;
        // Grade, awaken experience and options change in one action, so the bonus comes off once
        // with all the old values and goes back once with all the new ones. The loop needs at
        // least three entries in subOptNo.
        RedoBonus(data, item, () =>
        {
            item.gradeS = r.GradeS;
            item.awakenExp = r.AwakenExp;
            for (int i = 0; i < 3; i++) item.subOptNo[i] = r.Opts[i];
        });

        PlayerChanges.Raise(PlayerChange.EnchantPoint | PlayerChange.Items | PlayerChange.HeroStats);
        OpenScreens.Top<ItemInfoLayer>(UIName.ItemInfoLayer)?.OnUpdateUIToAdvancePanel();
        data.UpdateAchieve(12, 1);
    }

    /// <summary>
    /// Swaps what a hero wears. For a hero with record number 7, the item in "beforeIRNo" goes to
    /// rHeroNo 0 and the one in "afterIRNo" gets rHeroNo 7.
    /// </summary>
    public void OnResEquipItem(JsonObject root)
    {
        if (VQ_Data.Instance is not { } data) return;
        if (!Accept(root, "eqi", res => (Hero: Hero(data, res), Before: OptOwnedItem(data.items, res, "beforeIRNo"),
                After: OwnedItem(data.items, res, "afterIRNo")), out var r)) return;

        var hero = r.Hero;
        // The earlier item is optional; when the reply names none, there is no bonus to take off
        // and only the new item is put on.
        if (r.Before is { } before)
        {
            before.rHeroNo = 0;
            GameUtil.SetAddHeroStatusToItem(hero.csUnitData, before, false);
        }
        var item = r.After;
        item.rHeroNo = hero.csUnitData.rNo;
        hero.csUnitEquip.EquipItem(hero, item, false);
        // Runs once, after both the removal and the new item, so the stats are not computed from a
        // half-finished swap.
        RecomputeStats(data);

        OpenScreens.Find<ItemInfoLayer>(UIName.ItemInfoLayer)?.OnUpdateUIToEquipPanel();
        PlayerChanges.Raise(PlayerChange.Items | PlayerChange.HeroStats);
    }

    /// <summary>
    /// Both the item and its lock state come from the reply, so the stored flag follows the
    /// server's answer and not the value that was asked for.
    /// </summary>
    public void OnResLockItem(JsonObject root)
    {
        if (VQ_Data.Instance is not { } data) return;
        if (!Accept(root, "li", res => (Item: OwnedItem(data.items, res, "iRNo"), IsLock: JsonRead.Int(res, "isLock")), out var r)) return;

        r.Item.isLock = r.IsLock;
        OpenScreens.Find<ItemInfoLayer>(UIName.ItemInfoLayer)?.OnUpdateUIToLock();
        PlayerChanges.Raise(PlayerChange.Items);
    }

    public void OnResReplaceItem(JsonObject root)
    {
        if (VQ_Data.Instance is not { } data) return;
        if (!Accept(root, "repi", res =>
            {
                // The values of this reply sit one level deeper, under "item", so the owned item
                // is looked up there by "r_no".
                var o = JsonRead.Obj(res, "item");
                var item = OwnedItem(data.items, o, "r_no");
                int iNo = JsonRead.Int(o, "i_no");
                // Looking the row up while still reading means an unknown number stops the reply
                // before the item is touched.
                if (!data.cfgItems.TryGetValue(iNo, out var row))
                    throw new JsonDataException("item.i_no", $"item {iNo} has no configuration row");
                return (Item: item, Row: row, RepCnt: JsonRead.Int(o, "rep_cnt"));
            }, out var r)) return;

        var item = r.Item;
        var row = r.Row;
        row.setOptNo = (int[])row.setOptNo.Clone();
        // A new configuration row changes what the wearer gets, so the bonus is taken off and put back.
        RedoBonus(data, item, () => item.cfgItem = row);
        item.replaceCnt = r.RepCnt;

        OpenScreens.Find<ItemInfoLayer>(UIName.ItemInfoLayer)?.OnUpdateUIToReplacePanel();
        PlayerChanges.Raise(PlayerChange.Items);
    }

    /// <summary>
    /// Applies a re-rolled sub-option and the new diamond balance. The reply object is carried
    /// along in the result because SetSubOption reads the slots from it again.
    /// </summary>
    public void OnReplaceOption(JsonObject root)
    {
        if (VQ_Data.Instance is not { } data) return;
        if (!Accept(root, "repo", res =>
            {
                var item = OptOwnedItem(data.items, res, "afterIRNo");
                // A reply that names an item must carry at least one of the three slots, otherwise
                // there would be no new option to set or to announce.
                if (item is not null && !Enumerable.Range(1, 3).Any(i => JsonRead.Has(res, SubOptKey(i))))
                    throw new JsonDataException("sub_opt_no_1", "no sub-option in the reply");
                // The numbers read here are dropped; the reading only makes a malformed slot show
                // up before the bonus or the item is changed.
                for (int i = 1; i <= 3; i++)
                    if (JsonRead.Has(res, SubOptKey(i))) JsonRead.Int(res, SubOptKey(i));
                return (Item: item, Dia: Balance.Read(res, "dia"), Res: res);
            }, out var r)) return;

        // Without "afterIRNo" no item is named: nothing about items changes, only the diamonds below.
        if (r.Item is { } item)
        {
            // Finds the option being replaced and must run before SetSubOption overwrites it. With
            // "sub_opt_no_2" in the reply this reads subOptNo[1]; if several slots are present,
            // the highest one wins.
            int oldNo = 0;
            for (int i = 1; i <= 3; i++)
                if (JsonRead.Has(r.Res, SubOptKey(i))) oldNo = item.subOptNo[i - 1];
            int newNo = 0;
            // The action also fills newNo, which the alert below needs next to the old number.
            RedoBonus(data, item, () => newNo = item.SetSubOption(r.Res));
            OpenScreens.Top<ItemInfoLayer>(UIName.ItemInfoLayer)?.OnUpdateOptChange();
            PlayerChanges.Raise(PlayerChange.Items | PlayerChange.HeroStats);
            AlertLayer.Show(0, VQ_Lang.Format("uiInvenOptChangeResult",
                DataText.Get("OPTION_{0}", oldNo), DataText.Get("OPTION_{0}", newNo)));
        }
        // Stored outside the item branch, so the balance is updated whether or not an item was
        // named.
        data.Dia = r.Dia;
        PlayerChanges.Raise(PlayerChange.Dia);
    }

    /// <summary>
    /// Slots count from 1 in the keys, so slot 2 gives "sub_opt_no_2", while the matching index in
    /// subOptNo is 1.
    /// </summary>
    private static string SubOptKey(int slot) => "sub_opt_no_" + slot.ToString(CultureInfo.InvariantCulture);

    /// <summary>The toast of tokens gained by an automatic dismantling, in the colour of the key's grade.</summary>
    private static void ShowTokenGain(string key, int cnt)
    {
        // The grade is what follows the first underscore: a key ending in "_3" with no earlier
        // underscore gives 3. Without an underscore, or when the rest is not made of digits only,
        // as in "3_4", the grade is 0.
        int us = key.IndexOf('_');
        int grade = 0;
        if (us >= 0) int.TryParse(key.AsSpan(us + 1), NumberStyles.None, CultureInfo.InvariantCulture, out grade);
        ToastLayer.ShowIToken(VQ_Lang.GetText(key), VQ_Lang.Format("uiAutoDismantleReward2", cnt), StaticSet.GetItemGradeColor(grade));
    }
}
