using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Engine;
using Game.Battle;
using Game.Data;
using Game.Framework;
using Game.Screens.Heroes;
using Game.Screens.Shop;

namespace Game.Net;

// The wave-clear report: the client reports its kill gold and hero levels, the server answers with the drop;
// and the leave report, which carries the same gold and levels when the game is put away.
public partial class NetController
{
    /// <summary>At or above this many enchant points a new item is not dismantled into points automatically.</summary>
    public const int AutoDismantleEnchantPointLimit = 1700000000;

    /// <summary>
    /// The wave-clear report "di" for a cleared wave of the normal, repeat or boss mode. Only sent in the
    /// wave-end step; the hero record numbers and levels are taken in one walk so the two lists line up.
    /// </summary>
    public void ReqDropItem(GameMode dropGameMode, int dropWave)
    {
        var data = VQ_Data.Instance;
        if (data is null || data.gameStep != GameStep.WaveEnd) return;

        var command = NetCommand.Of("di");
        if (dropGameMode == GameMode.Boss) command.Add("boss", 1);
        command.Add("gold", data.Gold.ToString(CultureInfo.InvariantCulture)).Add("cWave", data.wave).Add("dropWave", dropWave);
        if (data.isBonusWave) command.Add("isb", FormulaController.CalcEnchantPointToBonusWave(data.csGod, null));
        else command.Add("isb", 0);

        var heroes = HeroLevels.Of(data);
        command.Add("addr", heroes.Addr).AddList("rHNos", heroes.RNos).AddList("hLvs", heroes.Lvs).Send(OnResDropItem, false);
    }

    /// <summary>
    /// The heroes' record numbers and levels, taken in one walk over the hero map so the two lists line up,
    /// with the sum of their dragon drop bonuses.
    /// </summary>
    private readonly record struct HeroLevels(List<string> RNos, List<string> Lvs, int Addr)
    {
        public static HeroLevels Of(VQ_Data data)
        {
            int addr = 0;
            var rNos = new List<string>();
            var lvs = new List<string>();
            foreach (var hero in data.heroes.Values)
            {
                var sheet = hero.csUnitData;
                addr = unchecked(addr + sheet.addDragonDropRate);
                rNos.Add(sheet.rNo.ToString(CultureInfo.InvariantCulture));
                lvs.Add(sheet.lv.ToString(CultureInfo.InvariantCulture));
            }
            return new HeroLevels(rNos, lvs, addr);
        }
    }

    /// <summary>
    /// The leave report "svp": the gold and hero levels as they are now, in one request, so that what was
    /// bought since the last wave clear is kept when the game is closed or put away. Levels and gold travel
    /// together (a level without its price, or a price without its level, would be wrong either way). Not
    /// sent while a rebirth is on its way, whose reply sets both anew on each side.
    /// </summary>
    public void ReqSaveProgress()
    {
        if (VQ_Data.Instance is not { } data || data.userNo == 0 || GameController.Existing is { RebirthAsked: true }) return;
        var heroes = HeroLevels.Of(data);
        var gold = data.Gold.ToString(CultureInfo.InvariantCulture);
        Log.Info($"Leaving: gold {gold}, hero levels {NetProtocol.JoinList(heroes.Lvs)} of records {NetProtocol.JoinList(heroes.RNos)} reported");
        NetCommand.Of("svp").Add("gold", gold).AddList("rHNos", heroes.RNos).AddList("hLvs", heroes.Lvs)
            .Send(OnResSaveProgress, false);
    }

    public void OnResSaveProgress(JsonObject root) => CommandReply.Accept(root, "svp", out _);

    /// <summary>What a wave-clear reply carries, read in full before anything is applied.</summary>
    private sealed class DropReply
    {
        public Item? item;
        public JsonObject? iToken;
        public string tokenName = "";
        public int tokenAddCnt;
        public int tokenGrade;
        public int? autoEPoint;
        public List<(string Key, int Cnt)>? autoTokens;
        public bool hasAutoDsm;
        public int? bep;
        /// <summary>The enchant points once every gain of the reply is added.</summary>
        public int enchantPoint;
    }

    public void OnResDropItem(JsonObject root)
    {
        if (VQ_Data.Instance is not { } data) return;
        if (!CommandReply.Read(root, "di", (res, code) => ReadDrop(res, code, data), out int rs, out var drop)) return;

        if (rs == 2)
            ToastLayer.Show(GetServerMsg(root), Color.Red);
        else if (rs != 0)
            AlertLayer.Show(rs, GetServerMsg(root));
        else
            ApplyDrop(data, drop);

        // Bonus enchant points arrive with every result code.
        if (drop.bep is int bep && bep >= 1)
        {
            data.EnchantPoint = drop.enchantPoint;
            if (!data.screenSaverMode) ToastLayer.Show(VQ_Lang.Format("uiCommonBonusEP", bep), StaticSet.UI_COLOR_1);
        }
    }

    private static DropReply ReadDrop(JsonObject res, int rs, VQ_Data data)
    {
        var d = new DropReply();
        int bep = 0;
        if (JsonRead.TryInt(res, "bep", ref bep)) d.bep = bep;
        if (rs == 0)
        {
            if (JsonRead.OptObj(res, "item") is { } itemObj)
            {
                var item = new Item();
                item.InitData(itemObj, data.cfgItems);
                d.item = item;
            }
            if (JsonRead.OptObj(res, "iToken") is { } tok)
            {
                // the counts themselves are checked here so that a bad one cannot leave the others half-written
                new ItemToken().SetJsonData(tok);
                d.iToken = tok;
                d.tokenName = JsonRead.Str(tok, "name");
                d.tokenAddCnt = JsonRead.Int(tok, "addCnt");
                d.tokenGrade = JsonRead.Int(tok, "grade");
            }
            if (JsonRead.OptObj(res, "autoDsm") is { } dsm)
            {
                d.hasAutoDsm = true;
                if (Balance.ReadOpt(dsm, "addEPoint") is int ep) d.autoEPoint = ep;
                else if (JsonRead.OptObj(dsm, "addITokens") is { } add) d.autoTokens = CommandReply.TokenCounts(add, "addITokens");
            }
        }

        // Every gain is added up now, so a total that would wrap refuses the whole reply before anything changes.
        int points = data.EnchantPoint;
        if (d.autoEPoint is int gained) points = Balance.Add(points, gained, "autoDsm.addEPoint");
        if (d.bep is int b && b >= 1) points = Balance.Add(points, b, "bep");
        d.enchantPoint = points;
        if (d.autoTokens is { } counts)
        {
            // the counts as "iToken" leaves them, then each gain in turn
            var totals = new Dictionary<string, int>();
            foreach (var (key, cnt) in counts)
            {
                if (!ItemToken.Keys.Contains(key)) continue;
                if (!totals.TryGetValue(key, out var now))
                    now = d.iToken is { } t && Balance.ReadOpt(t, key) is int set ? set : data.IToken.Get(key);
                totals[key] = Balance.Add(now, cnt, "addITokens." + key);
            }
        }
        return d;
    }

    private void ApplyDrop(VQ_Data data, DropReply d)
    {
        if (d.item is { } item)
        {
            item.isNew = true;
            data.items[item.rNo] = item;
            ToastLayer.ShowItem(
                string.Format(CultureInfo.InvariantCulture, "{0} +{1} {2} ", item.awaken, item.enchant, item.cfgItem.name),
                VQ_Lang.GetText("uiServerMsg7"), StaticSet.GetItemGradeColor(item.gradeS));
            PlayerChanges.Raise(PlayerChange.InvenCount | PlayerChange.Items);
            CountItemGained(data, dismantled: false);
            AutoDismantleNewItem(data, item);
        }

        bool tokensChanged = false;
        if (d.iToken is { } tok)
        {
            data.IToken.SetJsonData(tok);
            ToastLayer.ShowIToken(VQ_Lang.GetText(d.tokenName), VQ_Lang.Format("uiServerMsg68", d.tokenAddCnt),
                StaticSet.GetItemGradeColor(d.tokenGrade));
            tokensChanged = true;
        }
        if (d.hasAutoDsm)
        {
            if (d.autoEPoint is int ep)
            {
                data.EnchantPoint = Balance.Add(data.EnchantPoint, ep, "autoDsm.addEPoint");
                if (!data.screenSaverMode) ToastLayer.Show(VQ_Lang.Format("uiAutoDismantleReward", ep), Color.White);
                PlayerChanges.Raise(PlayerChange.EnchantPoint);
            }
            else if (d.autoTokens is { } gained)
            {
                foreach (var (key, cnt) in gained)
                {
                    data.IToken.AddData(key, cnt);
                    if (!data.screenSaverMode) ShowTokenGain(key, cnt);
                }
                tokensChanged = true;
            }
            CountItemGained(data, dismantled: true);
            if (tokensChanged) PlayerChanges.Raise(PlayerChange.Tokens);
        }
    }

    /// <summary>Achievement 9 and daily quest 5 for an item gained; achievement 10 too when it was dismantled.</summary>
    private static void CountItemGained(VQ_Data data, bool dismantled)
    {
        data.UpdateAchieve(9, 1);
        if (dismantled) data.UpdateAchieve(10, 1);
        data.UpdateQuest(5, 1);
        PlayerChanges.Raise(PlayerChange.Achievements | PlayerChange.Quests);
    }

    /// <summary>
    /// Sends a new item to be dismantled when automatic dismantling is on and the player's rule for the
    /// item's grade family and sub-grade calls for it.
    /// </summary>
    private void AutoDismantleNewItem(VQ_Data data, Item item)
    {
        if (!GameUtil.IsAutoDismantle()) return;
        var rule = FindAutoDismantleRule(data.prefAutoDismantles, item);
        if (rule is null || !rule.isDismantle || rule.awaken < item.awaken) return;
        var rNo = item.rNo.ToString(CultureInfo.InvariantCulture);
        switch (rule.dismantleType)
        {
            case 2:
                ReqDismantleItem("", rNo, 1);
                break;
            case 1:
                if (data.EnchantPoint < AutoDismantleEnchantPointLimit) ReqDismantleItem(rNo, "", 1);
                else ToastLayer.Show(VQ_Lang.GetText("uiServerMsg122"), Color.Red);
                break;
        }
    }

    /// <summary>
    /// The rule of the item's grade family (human, dragon, god) and sub-grade; none for any other family
    /// or for a sub-grade outside 1 to 5, which no rule covers.
    /// </summary>
    public static PrefDismantle? FindAutoDismantleRule(PrefDismantles rules, Item item)
    {
        var family = rules.Family(item.cfgItem.gradeM);
        if (family is null || item.gradeS < 1 || item.gradeS > family.Length) return null;
        return family[item.gradeS - 1];
    }
}
