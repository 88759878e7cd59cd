using System.Text.Json.Nodes;
using Engine;
using Game.Battle;
using Game.Data;
using Game.Framework;
using Game.Main;
using Game.Screens.Shop;
using static Game.Net.CommandReply;

namespace Game.Net;

// The player services and the account: comeback reward, mail, achievement counts and rewards, daily
// quests, attendance, nickname, notices, coupons, server-kept settings, push consent, account deletion
// and return.
public partial class NetController
{
    // ---- cbg ----

    public void ReqComebackGame()
    {
        int leave = GameHost.CurrentOrNull?.Platform.Prefs.GetInt(StaticSet.KEY_TIME_APP_LEAVE, 0) ?? 0;
        NetCommand.Of("cbg").Add("dwt", leave).Send(OnComebackGame, false);
    }

    public void OnComebackGame(JsonObject root)
    {
        if (!Accept(root, "cbg", res => Balance.Read(res, "addEPoint"), out var addEPoint)) return;
        OpenScreens.Main?.CheckComebackGold(addEPoint);
    }

    // ---- gpl, gp ----

    public void ReqGetPostList() => NetCommand.Of("gpl").Send(OnGetPostList, false);

    public void OnGetPostList(JsonObject root)
    {
        if (VQ_Data.Instance is not { } d) return;
        if (!Accept(root, "gpl", res => JsonRead.OptArr(res, "postList"), out var list)) return;

        if (list is not null) d.PostCnt = list.Count;
        PlayerChanges.Raise(PlayerChange.Post);
        if (list is not null) OpenScreens.Find<PostLayer>(UIName.PostLayer)?.UpdateUI(list);
    }

    public PendingCommand ReqGetPost(int rPNo) => NetCommand.Of("gp").Add("rPNo", rPNo).Send(OnGetPost, true);

    public void OnGetPost(JsonObject root)
    {
        if (!Accept(root, "gp", out _)) return;
        OpenScreens.Find<PostLayer>(UIName.PostLayer)?.UpdateReceive(root);
    }

    // ---- sa ----

    /// <summary>The achievement counts, "|"-joined in the same order; sent without a reply handler.</summary>
    public void ReqSetAchieve(string nos, string cnts) => NetCommand.Of("sa").Add("nos", nos).Add("cnts", cnts).Send(null, false);

    // ---- gar, gqr ----

    public PendingCommand ReqGetAchieveReward(int aNo, int rwdStep, string aCnt) =>
        NetCommand.Of("gar").Add("aNo", aNo).Add("rwdStep", rwdStep).Add("aCnt", aCnt).Send(OnResAchieveReward, true);

    /// <summary>Claims the next step of an achievement: the step after the rewards already taken, with its count.</summary>
    public PendingCommand ReqGetAchieveReward(Achieve achieve) =>
        ReqGetAchieveReward(achieve.No, unchecked(achieve.reward + 1), achieve.CntText);

    public void OnResAchieveReward(JsonObject root)
    {
        if (VQ_Data.Instance is not { } d) return;
        // The diamonds arrive with the fly-in, which adds them when the icons land; checked now so it cannot wrap.
        if (!Accept(root, "gar", res => (ANo: JsonRead.Int(res, "aNo"), Step: JsonRead.Int(res, "step"),
                GDia: CheckedGain(d.Dia, res, "gDia")), out var r)) return;

        if (d.achieves.TryGetValue(r.ANo, out var a)) a.reward = r.Step;
        else Log.Warning($"gar: achievement {r.ANo} is not held");
        OpenScreens.Find<AchievementLayer>(UIName.AchievementLayer)?.ReceiveDia(r.ANo, r.GDia);
    }

    public PendingCommand ReqGetQuestReward(int qNo) => NetCommand.Of("gqr").Add("qNo", qNo).Send(OnResQuestReward, true);

    public void OnResQuestReward(JsonObject root)
    {
        if (VQ_Data.Instance is not { } d) return;
        if (!Accept(root, "gqr", res => (QNo: JsonRead.Int(res, "qNo"), GDia: CheckedGain(d.Dia, res, "gDia")), out var r)) return;

        if (d.quests.TryGetValue(r.QNo, out var q)) q.isReward = true;
        else Log.Warning($"gqr: quest {r.QNo} is not held");
        OpenScreens.Find<QuestLayer>(UIName.QuestLayer)?.ReceiveDia(r.QNo, r.GDia);
    }

    /// <summary>A gain of a balance: not below zero, and the total it makes does not wrap.</summary>
    private static int CheckedGain(int current, JsonObject res, string key)
    {
        int gain = Balance.Read(res, key);
        Balance.Add(current, gain, key);
        return gain;
    }

    // ---- sad ----

    public PendingCommand ReqSetAttend() => NetCommand.Of("sad").Send(OnSetAttend, true);

    public void OnSetAttend(JsonObject root)
    {
        if (VQ_Data.Instance is not { } d) return;
        if (!Accept(root, "sad", res => (Day: JsonRead.Int(res, "attend_day"), Date: JsonRead.Int(res, "attend_date")), out var r)) return;

        d.AttendDay = r.Day;
        d.AttendDate = r.Date;
        OpenScreens.Find<AttendLayer>(UIName.AttendLayer)?.UpdateReceive(root);
    }

    // ---- snn ----

    public void ReqSetNickname(string nick) => NetCommand.Of("snn").Add("nick", nick).Send(OnSetNickname, true);

    public void OnSetNickname(JsonObject root)
    {
        if (!Accept(root, "snn", res => JsonRead.Str(res, "nick"), out var nick)) return;
        OpenScreens.Find<NicknameLayer>(UIName.NicknameLayer)?.FinishSetNickname(nick);
    }

    // ---- ntc ----

    public PendingCommand ReqNotice(int nNo, int eNo) => NetCommand.Of("ntc").Add("nNo", nNo).Add("eNo", eNo).Send(OnNotice, true);

    public void OnNotice(JsonObject root)
    {
        if (!Accept(root, "ntc", res =>
            {
                bool isEnd = false, isEndEvent = false;
                JsonRead.TryFlag(res, "isEnd", ref isEnd);
                JsonRead.TryFlag(res, "isEndEvent", ref isEndEvent);
                return (IsEnd: isEnd, IsEndEvent: isEndEvent, Notice: JsonRead.OptArr(res, "notice"));
            }, out var r)) return;
        if (OpenScreens.Find<NoticeLayer>(UIName.NoticeLayer) is not { } screen) return;

        screen.isEnd = r.IsEnd;
        screen.isEndEvent = r.IsEndEvent;
        if (r.Notice is not null) screen.SetDataNoticeList(r.Notice);
    }

    // ---- sc ----

    public void ReqSetCoupon(string coupon) => NetCommand.Of("sc").Add("cCode", coupon).Send(OnSetCoupon, true);

    public void OnSetCoupon(JsonObject root)
    {
        if (!Accept(root, "sc", out _)) return;
        OpenScreens.Find<CouponLayer>(UIName.CouponLayer)?.FinishEnterCoupon();
        // The coupon's goods arrive in the mailbox.
        ReqGetPostList();
        AlertLayer.Show(0, VQ_Lang.GetText("uiCouponSuccess"));
    }

    // ---- spf, spfd, spc ----

    public void ReqSetPref(string pKey, int cVal) => NetCommand.Of("spf").Add("pKey", pKey).Add("cVal", cVal).Send(OnSetPref, false);

    public void OnSetPref(JsonObject root)
    {
        if (VQ_Data.Instance is not { } d) return;
        // read into a copy first, so a bad member leaves the settings as they were
        if (!Accept(root, "spf", res =>
            {
                var copy = new PrefInfo();
                copy.SetJsonData(res);
                return res;
            }, out var r)) return;
        d.PrefInfo.SetJsonData(r);
        // the server's word on the switches is what the main screen's indicators show
        OpenScreens.Main?.UpdateAutomationUI();
    }

    public void ReqSetPrefDismantle(int prefType, string cKey, string cVal) =>
        NetCommand.Of("spfd").Add("prefType", prefType).Add("cKey", cKey).Add("cVal", cVal).Send(OnSetPrefDismantle, false);

    /// <summary>The sender has already changed the local rule grid; the reply is not looked at.</summary>
    public void OnSetPrefDismantle(JsonObject root) { }

    public void ReqSetPushCheck(int isPush, int isPushNight) =>
        NetCommand.Of("spc").Add("isP", isPush).Add("isPN", isPushNight).Send(OnSetPushCheck, false);

    public void OnSetPushCheck(JsonObject root)
    {
        if (VQ_Data.Instance is not { } d) return;
        if (!Accept(root, "spc", res => (IsP: JsonRead.Int(res, "isP"), IsPN: JsonRead.Int(res, "isPN")), out var r)) return;

        d.IsPush = r.IsP;
        d.IsPushNight = r.IsPN;
        OpenScreens.Find<PolicyLayer>(UIName.PolicyLayer)?.Complete();
        PlayerChanges.Raise(PlayerChange.PushSettings);
    }

    // ---- ad, ar ----

    /// <summary>The alert code after a deleted account: confirming it reloads the game from its first screen.</summary>
    public const int AccountDroppedCode = -11;

    public void ReqAccountDrop() => NetCommand.Of("ad").Send(OnResAccountDrop, false);

    public void OnResAccountDrop(JsonObject root)
    {
        // every code is shown here: a success as the reload code, a refusal as itself
        if (!Read(root, "ad", (_, _) => 0, out int code, out _)) return;
        if (code == 0)
        {
            GameController.Instance?.Controller(GameStep.WavePause);
            if (GameHost.CurrentOrNull?.Platform.Prefs is { } prefs)
            {
                prefs.DeleteAll();
                prefs.Save();
            }
            code = AccountDroppedCode;
        }
        AlertLayer.Show(code, GetServerMsg(root));
    }

    public void ReqAccountReturn() => NetCommand.Of("ar").Send(OnResAccountReturn, false);

    public void OnResAccountReturn(JsonObject root)
    {
        if (!Accept(root, "ar", out _)) return;
        var init = OpenScreens.Find<InitLayer>(UIName.InitLayer);
        if (init is null)
        {
            Util.CustomApplicationQuit();
            return;
        }
        // A second reply (the button pressed twice) finds the return screen gone: the start-up already
        // runs again, and popping now would close the start-up screen itself.
        if (!OpenScreens.IsTop(UIName.AccountReturnLayer)) return;
        VQ_Layer.Instance?.PopLayer(true, false);
        init.StepController(InitLayer.InitStep.ChkAppVersion);
    }
}
