using System.Text.Json.Nodes;
using Engine;
using Game.Data;
using Game.Framework;
using Game.Main;
using Game.Screens.Shop;

namespace Game.Net;

// Shop purchases, the goal-wave diamonds and the three timed boosts the server keeps.
public partial class NetController
{
    /// <summary>The pending boost kinds as the main screen holds them.</summary>
    public const string AdKindDoubleGold = "DoubleGold";
    public const string AdKindAutoSkill = "AutoSkill";
    public const string AdKindFreeDia = "FreeDia";

    /// <summary>Preference that keeps the id of the free-diamond notification.</summary>
    public const string PREF_LOCAL_PUSH_ID_FREE_DIA = "localPushId_FreeDia";

    /// <summary>Seconds from a free-diamond reward to its reminder notification.</summary>
    public const double FreeDiaPushDelay = 10800;

    /// <summary>The boost kind of a wire code ("gold", "god", "freeDia"); null for any other code.</summary>
    public static string? AdKindOfCode(string adType) => adType switch
    {
        "gold" => AdKindDoubleGold,
        "god" => AdKindAutoSkill,
        "freeDia" => AdKindFreeDia,
        _ => null,
    };

    // ---- requests ----

    /// <summary>"bp": buys shop product <paramref name="pNo"/> with diamonds or dragon points.</summary>
    public void ReqBuyProduct(int pNo, string receiptStr, string devPayloadForiOS)
    {
        var map = new RequestParams();
        VQ_Net.BaseParam(map, "bp", true);
        VQ_Net.AddParam(map, "pNo", pNo);
        VQ_Net.AddParam(map, "receipt", receiptStr);
        VQ_Net.AddParam(map, "dplios", devPayloadForiOS);
        VQ_Net.Instance?.Request(OnBuyProduct, map, true);
    }

    /// <summary>"ggd": takes the diamonds of the goal wave.</summary>
    public void ReqGetGoalDia()
    {
        var map = new RequestParams();
        VQ_Net.BaseParam(map, "ggd", true);
        VQ_Net.Instance?.Request(OnResGetGoalDia, map, true);
    }

    /// <summary>"cad": asks whether the boost <paramref name="adType"/> may be taken now.</summary>
    public void ReqCantAd(string adType)
    {
        var map = new RequestParams();
        VQ_Net.BaseParam(map, "cad", true);
        VQ_Net.AddParam(map, "adType", adType);
        VQ_Net.Instance?.Request(OnCantAd, map, true);
    }

    /// <summary>
    /// "shad": the boost <paramref name="adType"/> is taken. Its reply is applied as the boost this request
    /// asked for, so a second grant under way at the same time cannot make it credit the other boost.
    /// </summary>
    public void ReqShowAd(string adType)
    {
        var map = new RequestParams();
        VQ_Net.BaseParam(map, "shad", true);
        VQ_Net.AddParam(map, "adType", adType);
        var kind = AdKindOfCode(adType) ?? "";
        VQ_Net.Instance?.Request(root => OnShowAd(root, kind), map, true);
    }

    /// <summary>"ugad": levels the boost "gold" or "god" up with its experience.</summary>
    public void ReqUpgradeAd(string adType)
    {
        var map = new RequestParams();
        VQ_Net.BaseParam(map, "ugad", true);
        VQ_Net.AddParam(map, "adType", adType);
        VQ_Net.Instance?.Request(OnUpgradeAd, map, true);
    }

    // ---- replies ----

    public void OnBuyProduct(JsonObject root)
    {
        var data = VQ_Data.Instance;
        if (data is null) return;
        if (!ItemReplies.TryRead(root, "bp", (res, rs) =>
            {
                int? dia = null, dragon = null;
                int v = 0;
                if (rs == 0 && JsonRead.TryInt(res, "dia", ref v)) dia = v;
                if (rs == 0 && JsonRead.TryInt(res, "dragon_point", ref v)) dragon = v;
                return (Dia: dia, Dragon: dragon);
            }, out int code, out var r)) return;

        // The server's message is the purchase's confirmation as well as its refusal.
        AlertLayer.Show(code, GetServerMsg(root));
        if (code != 0) return;

        var main = VQ_Layer.Instance?.csMainLayer;
        if (r.Dia is int dia)
        {
            data.Dia = dia;
            main?.UpdateDia();
        }
        if (r.Dragon is int dragon) data.DragonPoint = dragon;
        // the goods arrive as a mail
        data.PostCnt = unchecked(data.PostCnt + 1);
        main?.UpdatePostBadge();
        if (ItemScreens.Find<ShopLayer>(UIName.ShopLayer) is { } shop)
        {
            shop.UpdateDragonPoint();
            shop.ReloadTable();
        }
    }

    public void OnResGetGoalDia(JsonObject root)
    {
        var data = VQ_Data.Instance;
        if (data is null) return;
        if (!ItemReplies.TryRead(root, "ggd", (res, rs) => rs != 0 ? default :
                (Goal: JsonRead.Int(res, "goalWave"), Dia: JsonRead.Int(res, "gDia")), out int code, out var r)) return;
        if (ItemReplies.Refused(root, code)) return;

        data.goalWave = r.Goal;
        var main = VQ_Layer.Instance?.csMainLayer;
        if (main is null)
        {
            // nothing to fly them with: the diamonds are added at once rather than lost
            data.Dia = unchecked(data.Dia + r.Dia);
            return;
        }
        main.UpdateGoalDiaText();
        main.ActMakeDias(main.GoalDiaBtn?.Position ?? System.Numerics.Vector3.Zero, r.Dia);
    }

    public void OnCantAd(JsonObject root)
    {
        if (!ItemReplies.TryRead(root, "cad", (res, rs) => rs != 0 ? "" : JsonRead.Str(res, "adType"), out int code, out var adType)) return;
        if (ItemReplies.Refused(root, code)) return;

        var kind = AdKindOfCode(adType);
        if (kind is null)
        {
            Log.Warning($"[cad] boost kind \"{adType}\" is unknown; nothing granted");
            return;
        }
        var main = VQ_Layer.Instance?.csMainLayer;
        if (main is null) return;
        main.pendingAdReward = kind;
        main.AdReward();
    }

    /// <summary>The "shad" reply applied as the boost the main screen holds as pending.</summary>
    public void OnShowAd(JsonObject root) => OnShowAd(root, VQ_Layer.Instance?.csMainLayer?.pendingAdReward ?? "");

    /// <summary>The "shad" reply applied as the boost <paramref name="kind"/>.</summary>
    public void OnShowAd(JsonObject root, string kind)
    {
        var data = VQ_Data.Instance;
        if (data is null) return;
        if (!ItemReplies.TryRead(root, "shad", (res, rs) =>
            {
                if (rs != 0) return null;
                var ads = JsonRead.Obj(res, "ads");
                new AdInfo().SetJsonData(ads);
                return ads;
            }, out int code, out var ads)) return;
        if (ItemReplies.Refused(root, code)) return;

        data.Ad.SetJsonData(ads!);
        var layers = VQ_Layer.Instance;
        var main = layers?.csMainLayer;
        switch (kind)
        {
            case AdKindDoubleGold:
                main?.UpdateDoubleGold();
                data.UpdateAchieve(5, 1);
                AlertLayer.Show(0, PlainText("uiAdBuffWatchFin"));
                break;
            case AdKindAutoSkill:
                main?.UpdateAutoSkill();
                main?.csCommander?.SetGodAutoController(GameUtil.IsAutoBuff());
                AlertLayer.Show(0, PlainText("uiAdBuffWatchFin"));
                break;
            case AdKindFreeDia:
                if (ItemScreens.Find<ShopLayer>(UIName.ShopLayer) is { } shop)
                {
                    shop.EndAdvertizeFreeDia();
                    AlertLayer.Show(0, PlainText("uiAdBuffWatchFin"));
                }
                else if (data.cfgShopProds.TryGetValue(ShopLayer.FreeDiaProductNo, out var free))
                {
                    // the shop closed while the grant was on its way: the diamonds are still the player's
                    ShopUi.CreditDia(null, free.rwdCnt);
                }
                layers?.csUIBtnLayer?.UpdateBadges();
                int id = VQ_LocalPush.SetLocalPushAndroid(FreeDiaPushDelay, PlainText("appName"), PlainText("pushFreeDia"));
                Host.Platform.Prefs.SetInt(PREF_LOCAL_PUSH_ID_FREE_DIA, id);
                break;
        }
    }

    public void OnUpgradeAd(JsonObject root)
    {
        var data = VQ_Data.Instance;
        if (data is null) return;
        if (!ItemReplies.TryRead(root, "ugad", (res, rs) =>
            {
                if (rs != 0) return null;
                var ads = JsonRead.Obj(res, "ads");
                return new[]
                {
                    JsonRead.Int(ads, "gold_lv"), JsonRead.Int(ads, "gold_exp"), JsonRead.Int(ads, "gold_date"),
                    JsonRead.Int(ads, "god_lv"), JsonRead.Int(ads, "god_exp"), JsonRead.Int(ads, "god_date"),
                    JsonRead.Int(ads, "free_dia_date"),
                };
            }, out int code, out var v)) return;
        if (ItemReplies.Refused(root, code)) return;

        var ad = data.Ad;
        ad.goldLv = v![0];
        ad.goldExp = v[1];
        ad.goldCoolTime = v[2];
        ad.godLv = v[3];
        ad.godExp = v[4];
        ad.godCoolTime = v[5];
        ad.freeDiaCoolTime = v[6];
        if (ItemScreens.Find<AdBuffLayer>(UIName.AdBuffLayer) is { } dialog)
        {
            dialog.UpdateText();
            dialog.UpdateGauge();
        }
        AlertLayer.Show(0, PlainText("uiAdBuffLevelUpFin"));
    }

    /// <summary>A text run through the formatter without values, so doubled braces come out single.</summary>
    private static string PlainText(string key) => VQ_Lang.GetText(key, Array.Empty<object?>());
}
