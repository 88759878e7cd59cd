using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Game.Battle;
using Game.Data;
using Game.Framework;
using Game.Main;
using Game.Screens.Heroes;
using Game.Screens.Shop;

namespace Game.Net;

// Equipment item commands: dismantle, enchant, awaken, advance, equip, lock, replace and option change.
public partial class NetController
{
    // ---- requests ----

    /// <summary>"dmi": the listed items become enchant points or item tokens; lists are "|"-joined record numbers.</summary>
    public void ReqDismantleItem(string rNosToEp, string rNosToIToken, int isAuto)
    {
        var map = new RequestParams();
        VQ_Net.BaseParam(map, "dmi", true);
        VQ_Net.AddParam(map, "rNosToEp", rNosToEp);
        VQ_Net.AddParam(map, "rNosToIToken", rNosToIToken);
        VQ_Net.AddParam(map, "isAuto", isAuto);
        VQ_Net.Instance?.Request(OnResDismantleItem, map, isAuto == 0);
    }

    /// <summary>"ei": adds <paramref name="addEnchantCnt"/> enchant steps to an item.</summary>
    public void ReqEnchantItem(int iRNo, int addEnchantCnt)
    {
        var map = new RequestParams();
        VQ_Net.BaseParam(map, "ei", true);
        VQ_Net.AddParam(map, "iRNo", iRNo);
        VQ_Net.AddParam(map, "enchant", addEnchantCnt);
        VQ_Net.Instance?.Request(OnResEnchantItem, map, true);
    }

    /// <summary>"ai": awakens an item.</summary>
    public void ReqAwakenItem(int bIRNo)
    {
        var map = new RequestParams();
        VQ_Net.BaseParam(map, "ai", true);
        VQ_Net.AddParam(map, "bIRNo", bIRNo);
        VQ_Net.Instance?.Request(OnResAwakenItem, map, true);
    }

    /// <summary>"avi": advances an item to the next sub-grade (the field has the same name as the awakening's).</summary>
    public void ReqAdvanceItem(int iRNo)
    {
        var map = new RequestParams();
        VQ_Net.BaseParam(map, "avi", true);
        VQ_Net.AddParam(map, "bIRNo", iRNo);
        VQ_Net.Instance?.Request(OnResAdvanceItem, map, true);
    }

    /// <summary>"eqi": hero <paramref name="hRNo"/> (record number) wears item <paramref name="iRNo"/>.</summary>
    public void ReqEquipItem(int hRNo, int iRNo)
    {
        var map = new RequestParams();
        VQ_Net.BaseParam(map, "eqi", true);
        VQ_Net.AddParam(map, "hRNo", hRNo);
        VQ_Net.AddParam(map, "eIRNo", iRNo);
        VQ_Net.Instance?.Request(OnResEquipItem, map, true);
    }

    /// <summary>"li": 1 locks, 0 unlocks.</summary>
    public void ReqLockItem(int iRNo, int isLock)
    {
        var map = new RequestParams();
        VQ_Net.BaseParam(map, "li", true);
        VQ_Net.AddParam(map, "iRNo", iRNo);
        VQ_Net.AddParam(map, "isLock", isLock);
        VQ_Net.Instance?.Request(OnResLockItem, map, true);
    }

    /// <summary>"repi": the item takes the configuration row <paramref name="repINo"/>.</summary>
    public void ReqReplaceItem(int iRNo, int repINo)
    {
        var map = new RequestParams();
        VQ_Net.BaseParam(map, "repi", true);
        VQ_Net.AddParam(map, "iRNo", iRNo);
        VQ_Net.AddParam(map, "repINo", repINo);
        VQ_Net.Instance?.Request(OnResReplaceItem, map, true);
    }

    /// <summary>"repo": re-rolls sub-option slot <paramref name="optIdx"/> (1 to 3) for diamonds.</summary>
    public void ReqReplaceOption(int iRNo, int optIdx)
    {
        var map = new RequestParams();
        VQ_Net.BaseParam(map, "repo", true);
        VQ_Net.AddParam(map, "iRNo", iRNo);
        VQ_Net.AddParam(map, "optIdx", optIdx);
        VQ_Net.Instance?.Request(OnReplaceOption, map, false);
    }

    // ---- replies ----

    private sealed record DismantleReply(int? EPoint, JsonObject? ITokens, List<(string Key, int Cnt)>? Gained,
        List<int> Removed, int IsAuto, int? AddEPoint);

    public void OnResDismantleItem(JsonObject root)
    {
        var data = VQ_Data.Instance;
        if (data is null) return;
        if (!ItemReplies.TryRead(root, "dmi", (res, rs) =>
            {
                if (rs != 0) return null!;
                int? ep = null, add = null;
                int v = 0;
                if (JsonRead.TryInt(res, "enchant_point", ref v)) ep = v;
                if (JsonRead.TryInt(res, "addEPoint", ref v)) add = v;
                var tokens = ItemReplies.OptTokens(res, "iTokens");
                var gained = tokens is not null && JsonRead.OptObj(tokens, "addITokens") is { } a
                    ? ItemReplies.ReadTokenCounts(a, "addITokens") : null;
                var removed = JsonRead.IntList(JsonRead.Arr(res, "rmRNos"), "rmRNos");
                int isAuto = 0;
                JsonRead.TryInt(res, "isAuto", ref isAuto);
                return new DismantleReply(ep, tokens, gained, removed, isAuto, add);
            }, out int rs, out var r)) return;
        if (ItemReplies.Refused(root, rs)) return;

        if (r.EPoint is int ep) data.EnchantPoint = ep;
        if (r.ITokens is { } t) data.IToken.SetJsonData(t);

        foreach (var rNo in r.Removed) data.items.Remove(rNo);
        data.UpdateAchieve(10, r.Removed.Count);
        ItemScreens.Find<AchievementLayer>(UIName.AchievementLayer)?.UpdateUI();

        if (ItemScreens.Find<InvenLayer>(UIName.InvenLayer) is { } inven)
        {
            inven.UpdateEnchantPoint();
            inven.UpdateInvenCntText();
            inven.UpdateAuto();
        }

        if (r.IsAuto != 1)
        {
            ItemScreens.CloseTop(UIName.ItemInfoLayer, withAnimation: true);
            VQ_Layer.Instance?.csResultLayer?.ActDismantle(JsonRead.Obj(root, "res"));
        }
        else if (!data.screenSaverMode)
        {
            if (r.AddEPoint is int add)
                ToastLayer.Show(VQ_Lang.Format("uiAutoDismantleReward", add), Color.White);
            else if (r.ITokens is not null)
            {
                foreach (var (key, cnt) in r.Gained ?? []) ItemReplies.ShowTokenGain(key, cnt);
                ItemScreens.Find<TokenLayer>(UIName.TokenLayer)?.UpdateTokenCnt();
            }
        }
    }

    public void OnResEnchantItem(JsonObject root)
    {
        var data = VQ_Data.Instance;
        if (data is null) return;
        if (!ItemReplies.TryRead(root, "ei", (res, rs) => rs != 0 ? default :
                (Item: ItemReplies.OwnedItem(data.items, res, "resIRNo"), Enchant: JsonRead.Int(res, "resIEnchant"),
                 EPoint: JsonRead.Int(res, "ePoint")), out int code, out var r)) return;
        if (ItemReplies.Refused(root, code)) return;

        var item = r.Item!;
        int before = item.enchant;
        ItemReplies.RedoBonus(data, item, () => item.enchant = r.Enchant);
        data.UpdateAchieve(11, unchecked(r.Enchant - before));
        data.EnchantPoint = r.EPoint;

        ItemScreens.FindTop<ItemInfoLayer>(UIName.ItemInfoLayer)?.OnUpdateUIToEnchantPanel();
        if (ItemScreens.Find<InvenLayer>(UIName.InvenLayer) is { } inven)
        {
            inven.UpdateEnchantPoint();
            inven.UpdateAuto();
        }
        if (ItemScreens.Find<HeroLayer>(UIName.HeroLayer) is { } hero)
        {
            hero.UpdateAllItem();
            hero.UpdateStatus();
        }
    }

    public void OnResAwakenItem(JsonObject root)
    {
        var data = VQ_Data.Instance;
        if (data is null) return;
        if (!ItemReplies.TryRead(root, "ai", (res, rs) => rs != 0 ? default :
                (Tokens: ItemReplies.ReqTokens(res, "iToken"), Item: ItemReplies.OwnedItem(data.items, res, "resIRNo"),
                 Awaken: JsonRead.Int(res, "resIAwaken")), out int code, out var r)) return;
        if (ItemReplies.Refused(root, code)) return;

        data.IToken.SetJsonData(r.Tokens!);
        var item = r.Item!;
        int before = item.awaken;
        // The awaken level feeds the wearer's bonus, so a worn item's bonus is taken off and put back.
        ItemReplies.RedoBonus(data, item, () => item.awaken = r.Awaken);
        data.UpdateAchieve(13, 1);

        ItemScreens.Find<InvenLayer>(UIName.InvenLayer)?.UpdateAuto();
        ItemScreens.Find<HeroLayer>(UIName.HeroLayer)?.UpdateAllItem();
        ItemScreens.FindTop<ItemInfoLayer>(UIName.ItemInfoLayer)?.OnUpdateUIToAwakenPanel();
        VQ_Layer.Instance?.csResultLayer?.ActAwaken(item, item.gradeS, before);
    }

    public void OnResAdvanceItem(JsonObject root)
    {
        var data = VQ_Data.Instance;
        if (data is null) return;
        if (!ItemReplies.TryRead(root, "avi", (res, rs) => rs != 0 ? default :
                (EPoint: JsonRead.Int(res, "ePoint"), Tokens: ItemReplies.ReqTokens(res, "iToken"),
                 Item: ItemReplies.OwnedItem(data.items, res, "resIRNo"), GradeS: JsonRead.Int(res, "resIGradeS"),
                 AwakenExp: JsonRead.Int(res, "resIAwakenExp"),
                 Opts: new[] { JsonRead.Int(res, "resISubOptNo1"), JsonRead.Int(res, "resISubOptNo2"), JsonRead.Int(res, "resISubOptNo3") }),
                out int code, out var r)) return;
        if (ItemReplies.Refused(root, code)) return;

        data.EnchantPoint = r.EPoint;
        data.IToken.SetJsonData(r.Tokens!);
        var item = r.Item!;
        ItemReplies.RedoBonus(data, item, () =>
        {
            item.gradeS = r.GradeS;
            item.awakenExp = r.AwakenExp;
            for (int i = 0; i < 3; i++) item.subOptNo[i] = r.Opts![i];
        });

        if (ItemScreens.Find<InvenLayer>(UIName.InvenLayer) is { } inven)
        {
            inven.UpdateEnchantPoint();
            inven.UpdateAuto();
        }
        ItemScreens.Find<HeroLayer>(UIName.HeroLayer)?.UpdateAllItem();
        ItemScreens.FindTop<ItemInfoLayer>(UIName.ItemInfoLayer)?.OnUpdateUIToAdvancePanel();
        data.UpdateAchieve(12, 1);
    }

    public void OnResEquipItem(JsonObject root)
    {
        var data = VQ_Data.Instance;
        if (data is null) return;
        if (!ItemReplies.TryRead(root, "eqi", (res, rs) => rs != 0 ? default :
                (Hero: ItemReplies.Hero(data, res), Before: ItemReplies.OptOwnedItem(data.items, res, "beforeIRNo"),
                 After: ItemReplies.OwnedItem(data.items, res, "afterIRNo")), out int code, out var r)) return;
        if (ItemReplies.Refused(root, code)) return;

        var hero = r.Hero!;
        if (r.Before is { } before)
        {
            before.rHeroNo = 0;
            GameUtil.SetAddHeroStatusToItem(hero.csUnitData, before, false);
        }
        var item = r.After!;
        item.rHeroNo = hero.csUnitData.rNo;
        hero.csUnitEquip.EquipItem(hero, item, false);
        ItemReplies.SetAllStatus(data);

        ItemScreens.Find<ItemInfoLayer>(UIName.ItemInfoLayer)?.OnUpdateUIToEquipPanel();
        ItemScreens.Find<InvenLayer>(UIName.InvenLayer)?.UpdateAuto();
    }

    public void OnResLockItem(JsonObject root)
    {
        var data = VQ_Data.Instance;
        if (data is null) return;
        if (!ItemReplies.TryRead(root, "li", (res, rs) => rs != 0 ? default :
                (Item: ItemReplies.OwnedItem(data.items, res, "iRNo"), IsLock: JsonRead.Int(res, "isLock")),
                out int code, out var r)) return;
        if (ItemReplies.Refused(root, code)) return;

        r.Item!.isLock = r.IsLock;
        ItemScreens.Find<ItemInfoLayer>(UIName.ItemInfoLayer)?.OnUpdateUIToLock();
        ItemScreens.Find<InvenLayer>(UIName.InvenLayer)?.UpdateAuto();
    }

    public void OnResReplaceItem(JsonObject root)
    {
        var data = VQ_Data.Instance;
        if (data is null) return;
        if (!ItemReplies.TryRead(root, "repi", (res, rs) =>
            {
                if (rs != 0) return default;
                var o = JsonRead.Obj(res, "item");
                var item = ItemReplies.OwnedItem(data.items, o, "r_no");
                int iNo = JsonRead.Int(o, "i_no");
                if (!data.cfgItems.TryGetValue(iNo, out var row))
                    throw new JsonDataException("item.i_no", $"item {iNo} has no configuration row");
                return (Item: item, Row: row, RepCnt: JsonRead.Int(o, "rep_cnt"));
            }, out int code, out var r)) return;
        if (ItemReplies.Refused(root, code)) return;

        var item = r.Item!;
        var row = r.Row;
        row.setOptNo = (int[])row.setOptNo.Clone();
        // A new configuration row changes what the wearer gets, so the bonus is taken off and put back.
        ItemReplies.RedoBonus(data, item, () => item.cfgItem = row);
        item.replaceCnt = r.RepCnt;

        ItemScreens.Find<ItemInfoLayer>(UIName.ItemInfoLayer)?.OnUpdateUIToReplacePanel();
        ItemScreens.Find<InvenLayer>(UIName.InvenLayer)?.UpdateAuto();
    }

    public void OnReplaceOption(JsonObject root)
    {
        var data = VQ_Data.Instance;
        if (data is null) return;
        if (!ItemReplies.TryRead(root, "repo", (res, rs) =>
            {
                if (rs != 0) return default;
                var item = ItemReplies.OptOwnedItem(data.items, res, "afterIRNo");
                if (item is not null && !Enumerable.Range(1, 3).Any(i => JsonRead.Has(res, SubOptKey(i))))
                    throw new JsonDataException("sub_opt_no_1", "no sub-option in the reply");
                for (int i = 1; i <= 3; i++)
                    if (JsonRead.Has(res, SubOptKey(i))) JsonRead.Int(res, SubOptKey(i));
                return (Item: item, Dia: JsonRead.Int(res, "dia"));
            }, out int code, out var r)) return;
        if (ItemReplies.Refused(root, code)) return;

        // Without "afterIRNo" no item is named: nothing about items changes, only the diamonds below.
        if (r.Item is { } item)
        {
            var res = JsonRead.Obj(root, "res");
            int oldNo = 0;
            for (int i = 1; i <= 3; i++)
                if (JsonRead.Has(res, SubOptKey(i))) oldNo = item.subOptNo[i - 1];
            int newNo = 0;
            ItemReplies.RedoBonus(data, item, () => newNo = item.SetSubOption(res));
            ItemScreens.FindTop<ItemInfoLayer>(UIName.ItemInfoLayer)?.OnUpdateOptChange();
            AlertLayer.Show(0, VQ_Lang.Format("uiInvenOptChangeResult",
                DataText.Get("OPTION_{0}", oldNo), DataText.Get("OPTION_{0}", newNo)));
        }
        data.Dia = r.Dia;
        VQ_Layer.Instance?.csMainLayer?.UpdateDia();
    }

    private static string SubOptKey(int slot) => "sub_opt_no_" + slot.ToString(CultureInfo.InvariantCulture);

    /// <summary>Reply reading shared by the item, rune, costume, token and shop commands.</summary>
    internal static class ItemReplies
    {
        /// <summary>
        /// Reads "rs" and everything the handler will apply before anything is applied. A reply that lacks a
        /// member, carries a value of the wrong kind or names a record the player does not hold is logged and
        /// shown, and the state stays as it was.
        /// </summary>
        public static bool TryRead<T>(JsonObject root, string aKey, Func<JsonObject, int, T> read, out int rs, out T value)
        {
            rs = 0;
            value = default!;
            try
            {
                var res = JsonRead.Obj(root, "res");
                rs = JsonRead.Int(res, "rs");
                value = read(res, rs);
                return true;
            }
            catch (Exception e) when (e is FormatException or InvalidOperationException or KeyNotFoundException or JsonException)
            {
                Log.Error($"[{aKey}] reply not applied: {e.Message}");
                AlertLayer.Show(0, $"[{aKey}]{e.Message}");
                return false;
            }
        }

        /// <summary>A non-zero code shows the server message with that code; the handler then stops.</summary>
        public static bool Refused(JsonObject root, int rs)
        {
            if (rs == 0) return false;
            AlertLayer.Show(rs, GetServerMsg(root));
            return true;
        }

        public static Item OwnedItem(IReadOnlyDictionary<int, Item> map, JsonObject o, string key)
        {
            int rNo = JsonRead.Int(o, key);
            return map.TryGetValue(rNo, out var item) ? item : throw new JsonDataException(key, $"record {rNo} is not held");
        }

        public static Item? OptOwnedItem(IReadOnlyDictionary<int, Item> map, JsonObject o, string key) =>
            JsonRead.Has(o, key) ? OwnedItem(map, o, key) : null;

        /// <summary>The hero of the reply's "hNo" (a hero number).</summary>
        public static Unit Hero(VQ_Data data, JsonObject res)
        {
            int hNo = JsonRead.Int(res, "hNo");
            return data.heroes.TryGetValue(hNo, out var hero) && hero.Exists()
                ? hero : throw new JsonDataException("hNo", $"hero {hNo} is not on the field");
        }

        /// <summary>A token-count object, checked in full so that applying it later cannot fail half-way.</summary>
        public static JsonObject ReqTokens(JsonObject res, string key)
        {
            var o = JsonRead.Obj(res, key);
            new ItemToken().SetJsonData(o);
            return o;
        }

        public static JsonObject? OptTokens(JsonObject res, string key) => JsonRead.Has(res, key) ? ReqTokens(res, key) : null;

        /// <summary>Token key to count, in the order the reply lists them.</summary>
        public static List<(string Key, int Cnt)> ReadTokenCounts(JsonObject o, string what)
        {
            var list = new List<(string, int)>();
            foreach (var (key, node) in o)
                list.Add((key, node is null ? throw new JsonDataException(what + "." + key, "null count") : JsonRead.ToInt(node, what + "." + key)));
            return list;
        }

        /// <summary>The toast of tokens gained by an automatic dismantling, in the colour of the key's grade.</summary>
        public static void ShowTokenGain(string key, int cnt)
        {
            int us = key.IndexOf('_');
            int grade = 0;
            if (us >= 0) int.TryParse(key.AsSpan(us + 1), NumberStyles.None, CultureInfo.InvariantCulture, out grade);
            ToastLayer.ShowIToken(VQ_Lang.GetText(key), VQ_Lang.Format("uiAutoDismantleReward2", cnt), StaticSet.GetItemGradeColor(grade));
        }

        /// <summary>The first hero of the hero map whose record number is <paramref name="rHeroNo"/>; none when unworn.</summary>
        public static Unit? FindOwner(VQ_Data data, int rHeroNo)
        {
            if (rHeroNo < 1) return null;
            foreach (var hero in data.heroes.Values)
                if (hero.Exists() && hero.csUnitData.rNo == rHeroNo) return hero;
            return null;
        }

        /// <summary>
        /// Applies a change to an item; when someone wears it, the item's bonus comes off with the old values
        /// first and goes back with the new ones, and every stat is derived again, so stats never drift.
        /// </summary>
        public static void RedoBonus(VQ_Data data, Item item, Action change)
        {
            var owner = FindOwner(data, item.rHeroNo);
            if (owner is not null) GameUtil.SetAddHeroStatusToItem(owner.csUnitData, item, false);
            change();
            if (owner is null) return;
            GameUtil.SetAddHeroStatusToItem(owner.csUnitData, item, true);
            SetAllStatus(data);
        }

        public static void SetAllStatus(VQ_Data data)
        {
            if (data.csGod is { } god) GameUtil.SetAllStatus(GameMode.Normal, god, data.heroes, false, true);
        }
    }

    /// <summary>Finding the open screens a reply refreshes.</summary>
    internal static class ItemScreens
    {
        /// <summary>The screen's component when the screen is anywhere on the stack.</summary>
        public static T? Find<T>(UIName id) where T : class => VQ_Layer.Instance?.GetLayer(id)?.GetComponent<T>();

        public static bool IsTop(UIName id)
        {
            var layers = VQ_Layer.Instance;
            return layers is not null && layers.GetLayerListCnt() > 0 && layers.TopID == id && layers.GetLayer(id) is not null;
        }

        /// <summary>The screen's component only when it is the top screen.</summary>
        public static T? FindTop<T>(UIName id) where T : class => IsTop(id) ? Find<T>(id) : null;

        /// <summary>Closes the screen when it is the top screen.</summary>
        public static void CloseTop(UIName id, bool withAnimation)
        {
            if (IsTop(id)) VQ_Layer.Instance!.PopLayer(withAnimation, false);
        }
    }
}
