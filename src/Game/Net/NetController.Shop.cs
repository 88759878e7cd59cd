using System.Text.Json.Nodes;
using Engine;
using Game.Data;
using Game.Framework;
using Game.Main;
using Game.Screens.Shop;
using static Game.Net.CommandReply;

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
    public void ReqBuyProduct(int pNo, string receiptStr, string devPayloadForiOS) =>
        NetCommand.Of("bp").Add("pNo", pNo).Add("receipt", receiptStr).Add("dplios", devPayloadForiOS).Send(OnBuyProduct, true);

    /// <summary>"ggd": takes the diamonds of the goal wave.</summary>
    public void ReqGetGoalDia() => NetCommand.Of("ggd").Send(OnResGetGoalDia, true);

    /// <summary>"cad": asks whether the boost <paramref name="adType"/> may be taken now.</summary>
    public void ReqCantAd(string adType) => NetCommand.Of("cad").Add("adType", adType).Send(OnCantAd, true);

    /// <summary>
    /// "shad": the boost <paramref name="adType"/> is taken. Its reply is applied as the boost this request
    /// asked for, so a second grant under way at the same time cannot make it credit the other boost.
    /// </summary>
    public void ReqShowAd(string adType)
    {
        var kind = AdKindOfCode(adType) ?? "";
        NetCommand.Of("shad").Add("adType", adType).Send(root => OnShowAd(root, kind), true);
    }

    /// <summary>"ugad": levels the boost "gold" or "god" up with its experience.</summary>
    public void ReqUpgradeAd(string adType) => NetCommand.Of("ugad").Add("adType", adType).Send(OnUpgradeAd, true);

    // ---- replies ----

    public void OnBuyProduct(JsonObject root)
    {
        if (VQ_Data.Instance is not { } data) return;
        if (!Read(root, "bp", (res, rs) => rs != 0 ? default :
                (Dia: Balance.ReadOpt(res, "dia"), Dragon: Balance.ReadOpt(res, "dragon_point"),
                 // the goods arrive as a mail
                 PostCnt: Balance.Add(data.PostCnt, 1, "PostCnt")),
                out int code, out var r)) return;

        // The server's message is the purchase's confirmation as well as its refusal.
        AlertLayer.Show(code, GetServerMsg(root));
        if (code != 0) return;

        if (r.Dia is int dia)
        {
            data.Dia = dia;
            PlayerChanges.Raise(PlayerChange.Dia);
        }
        if (r.Dragon is int dragon) data.DragonPoint = dragon;
        data.PostCnt = r.PostCnt;
        PlayerChanges.Raise(PlayerChange.Post | PlayerChange.ShopProducts);
    }

    public void OnResGetGoalDia(JsonObject root)
    {
        if (VQ_Data.Instance is not { } data) return;
        var main = OpenScreens.Main;
        if (!Accept(root, "ggd", res =>
            {
                var goal = JsonRead.Int(res, "goalWave");
                var dia = Balance.Read(res, "gDia");
                // the fly-in adds them when it lands; checked now so that landing can never wrap the total
                return (Goal: goal, Dia: dia, Total: Balance.Add(data.Dia, dia, "gDia"));
            }, out var r)) return;

        data.goalWave = r.Goal;
        if (main is null)
        {
            // nothing to fly them with: the diamonds are added at once rather than lost
            data.Dia = r.Total;
            return;
        }
        main.UpdateGoalDiaText();
        if (main.GoalDiaBtn is { } from) main.MakeDia(from, r.Dia);
        else data.Dia = r.Total;
    }

    public void OnCantAd(JsonObject root)
    {
        if (!Accept(root, "cad", res => JsonRead.Str(res, "adType"), out var adType)) return;

        var kind = AdKindOfCode(adType);
        if (kind is null)
        {
            Log.Warning($"[cad] boost kind \"{adType}\" is unknown; nothing granted");
            return;
        }
        if (OpenScreens.Main is not { } main) return;
        main.pendingRewardType = kind;
        main.AdReward();
    }

    /// <summary>The "shad" reply applied as the boost the main screen holds as pending.</summary>
    public void OnShowAd(JsonObject root) => OnShowAd(root, OpenScreens.Main?.pendingRewardType ?? "");

    /// <summary>The "shad" reply applied as the boost <paramref name="kind"/>.</summary>
    public void OnShowAd(JsonObject root, string kind)
    {
        if (VQ_Data.Instance is not { } data) return;
        if (!Accept(root, "shad", res =>
            {
                var ads = JsonRead.Obj(res, "ads");
                new AdInfo().SetJsonData(ads);
                return ads;
            }, out var ads)) return;

        data.Ad.SetJsonData(ads);
        var layers = VQ_Layer.Instance;
        var main = OpenScreens.Main;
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
                if (OpenScreens.Find<ShopLayer>(UIName.ShopLayer) is { } shop)
                {
                    shop.EndAdvertizeFreeDia();
                    AlertLayer.Show(0, PlainText("uiAdBuffWatchFin"));
                }
                else if (data.cfgShopProds.TryGetValue(ShopLayer.FreeDiaProductNo, out var free))
                {
                    // the shop closed while the grant was on its way: the diamonds are still the player's
                    ShopUi.CreditDia(null, free.rwdCnt);
                }
                int id = VQ_LocalPush.SetLocalPushAndroid(FreeDiaPushDelay, PlainText("appName"), PlainText("pushFreeDia"));
                Host.Platform.Prefs.SetInt(PREF_LOCAL_PUSH_ID_FREE_DIA, id);
                break;
        }
        layers?.csUIBtnLayer?.UpdateBadges();
    }

    public void OnUpgradeAd(JsonObject root)
    {
        if (VQ_Data.Instance is not { } data) return;
        if (!Accept(root, "ugad", res =>
            {
                var ads = JsonRead.Obj(res, "ads");
                return new[]
                {
                    JsonRead.Int(ads, "gold_lv"), JsonRead.Int(ads, "gold_exp"), JsonRead.Int(ads, "gold_date"),
                    JsonRead.Int(ads, "god_lv"), JsonRead.Int(ads, "god_exp"), JsonRead.Int(ads, "god_date"),
                    JsonRead.Int(ads, "free_dia_date"),
                };
            }, out var v)) return;

        var ad = data.Ad;
        ad.goldLv = v[0];
        ad.goldExp = v[1];
        ad.goldCoolTime = v[2];
        ad.godLv = v[3];
        ad.godExp = v[4];
        ad.godCoolTime = v[5];
        ad.freeDiaCoolTime = v[6];
        PlayerChanges.Raise(PlayerChange.Boosts);
        AlertLayer.Show(0, PlainText("uiAdBuffLevelUpFin"));
    }

    /// <summary>A text run through the formatter without values, so doubled braces come out single.</summary>
    private static string PlainText(string key) => VQ_Lang.GetText(key, Array.Empty<object?>());
}
