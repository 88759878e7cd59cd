using System.Text.Json.Nodes;
using Engine;
using Game.Battle;
using Game.Data;
using Game.Framework;
using Game.Main;
using Game.Screens.Shop;
using static Game.Net.PlayerCommands;

namespace Game.Net;

// The player services and the account: comeback reward, mail, achievement counts and rewards, daily
// quests, attendance, nickname, notices, coupons, server-kept settings, push consent, account deletion
// and return.
public partial class NetController
{
    // ---- cbg ----

    public void ReqComebackGame()
    {
        var map = Map("cbg");
        int leave = GameHost.CurrentOrNull?.Platform.Prefs.GetInt(StaticSet.KEY_TIME_APP_LEAVE, 0) ?? 0;
        VQ_Net.AddParam(map, "dwt", leave);
        Send(map, OnComebackGame, false);
    }

    public void OnComebackGame(JsonObject root)
    {
        if (!Accept(root, out var res)) return;
        int addEPoint;
        try { addEPoint = JsonRead.Int(res, "addEPoint"); }
        catch (JsonDataException e) { ShowUnreadable("cbg", e); return; }
        MainScreen?.CheckComebackGold(addEPoint);
    }

    // ---- gpl, gp ----

    public void ReqGetPostList() => Send(Map("gpl"), OnGetPostList, false);

    public void OnGetPostList(JsonObject root)
    {
        if (!Accept(root, out var res) || VQ_Data.Instance is not { } d) return;
        JsonArray? list;
        try { list = JsonRead.OptArr(res, "postList"); }
        catch (JsonDataException e) { ShowUnreadable("gpl", e); return; }

        if (list is not null) d.PostCnt = list.Count;
        MainScreen?.UpdatePostBadge();
        if (list is not null) Open<PostLayer>(UIName.PostLayer)?.UpdateUI(list);
    }

    public void ReqGetPost(int rPNo)
    {
        var map = Map("gp");
        VQ_Net.AddParam(map, "rPNo", rPNo);
        Send(map, OnGetPost, true);
    }

    public void OnGetPost(JsonObject root)
    {
        if (!Accept(root, out _)) return;
        Open<PostLayer>(UIName.PostLayer)?.UpdateReceive(root);
    }

    // ---- sa ----

    /// <summary>The achievement counts, "|"-joined in the same order; sent without a reply handler.</summary>
    public void ReqSetAchieve(string nos, string cnts)
    {
        var map = Map("sa");
        VQ_Net.AddParam(map, "nos", nos);
        VQ_Net.AddParam(map, "cnts", cnts);
        Send(map, null, false);
    }

    // ---- gar, gqr ----

    public void ReqGetAchieveReward(int aNo, int rwdStep, string aCnt)
    {
        var map = Map("gar");
        VQ_Net.AddParam(map, "aNo", aNo);
        VQ_Net.AddParam(map, "rwdStep", rwdStep);
        VQ_Net.AddParam(map, "aCnt", aCnt);
        Send(map, OnResAchieveReward, true);
    }

    /// <summary>Claims the next step of an achievement: the step after the rewards already taken, with its count.</summary>
    public void ReqGetAchieveReward(Achieve achieve) =>
        ReqGetAchieveReward(achieve.No, unchecked(achieve.reward + 1), achieve.CntText);

    public void OnResAchieveReward(JsonObject root)
    {
        if (!Accept(root, out var res) || VQ_Data.Instance is not { } d) return;
        int aNo, step, gDia;
        try
        {
            aNo = JsonRead.Int(res, "aNo");
            step = JsonRead.Int(res, "step");
            gDia = JsonRead.Int(res, "gDia");
        }
        catch (JsonDataException e) { ShowUnreadable("gar", e); return; }

        if (d.achieves.TryGetValue(aNo, out var a)) a.reward = step;
        else Log.Warning($"gar: achievement {aNo} is not held");
        // The diamonds arrive with the fly-in, which adds them when the icons land.
        Open<AchievementLayer>(UIName.AchievementLayer)?.ReceiveDia(aNo, gDia);
    }

    public void ReqGetQuestReward(int qNo)
    {
        var map = Map("gqr");
        VQ_Net.AddParam(map, "qNo", qNo);
        Send(map, OnResQuestReward, true);
    }

    public void OnResQuestReward(JsonObject root)
    {
        if (!Accept(root, out var res) || VQ_Data.Instance is not { } d) return;
        int qNo, gDia;
        try
        {
            qNo = JsonRead.Int(res, "qNo");
            gDia = JsonRead.Int(res, "gDia");
        }
        catch (JsonDataException e) { ShowUnreadable("gqr", e); return; }

        if (d.quests.TryGetValue(qNo, out var q)) q.isReward = true;
        else Log.Warning($"gqr: quest {qNo} is not held");
        Open<QuestLayer>(UIName.QuestLayer)?.ReceiveDia(qNo, gDia);
    }

    // ---- sad ----

    public void ReqSetAttend() => Send(Map("sad"), OnSetAttend, true);

    public void OnSetAttend(JsonObject root)
    {
        if (!Accept(root, out var res) || VQ_Data.Instance is not { } d) return;
        int day, date;
        try
        {
            day = JsonRead.Int(res, "attend_day");
            date = JsonRead.Int(res, "attend_date");
        }
        catch (JsonDataException e) { ShowUnreadable("sad", e); return; }

        d.AttendDay = day;
        d.AttendDate = date;
        Open<AttendLayer>(UIName.AttendLayer)?.UpdateReceive(root);
    }

    // ---- snn ----

    public void ReqSetNickname(string nick)
    {
        var map = Map("snn");
        VQ_Net.AddParam(map, "nick", nick);
        Send(map, OnSetNickname, true);
    }

    public void OnSetNickname(JsonObject root)
    {
        if (!Accept(root, out var res)) return;
        string nick;
        try { nick = JsonRead.Str(res, "nick"); }
        catch (JsonDataException e) { ShowUnreadable("snn", e); return; }
        Open<NicknameLayer>(UIName.NicknameLayer)?.FinishSetNickname(nick);
    }

    // ---- ntc ----

    public void ReqNotice(int nNo, int eNo)
    {
        var map = Map("ntc");
        VQ_Net.AddParam(map, "nNo", nNo);
        VQ_Net.AddParam(map, "eNo", eNo);
        Send(map, OnNotice, true);
    }

    public void OnNotice(JsonObject root)
    {
        if (!Accept(root, out var res)) return;
        if (Open<NoticeLayer>(UIName.NoticeLayer) is not { } screen) return;
        bool isEnd = false, isEndEvent = false;
        JsonArray? notice;
        try
        {
            JsonRead.TryFlag(res, "isEnd", ref isEnd);
            JsonRead.TryFlag(res, "isEndEvent", ref isEndEvent);
            notice = JsonRead.OptArr(res, "notice");
        }
        catch (JsonDataException e) { ShowUnreadable("ntc", e); return; }

        screen.isEnd = isEnd;
        screen.isEndEvent = isEndEvent;
        if (notice is not null) screen.SetDataNoticeList(notice);
    }

    // ---- sc ----

    public void ReqSetCoupon(string coupon)
    {
        var map = Map("sc");
        VQ_Net.AddParam(map, "cCode", coupon);
        Send(map, OnSetCoupon, true);
    }

    public void OnSetCoupon(JsonObject root)
    {
        if (!Accept(root, out _)) return;
        Open<CouponLayer>(UIName.CouponLayer)?.FinishEnterCoupon();
        // The coupon's goods arrive in the mailbox.
        ReqGetPostList();
        AlertLayer.Show(0, VQ_Lang.GetText("uiCouponSuccess"));
    }

    // ---- spf, spfd, spc ----

    public void ReqSetPref(string pKey, int cVal)
    {
        var map = Map("spf");
        VQ_Net.AddParam(map, "pKey", pKey);
        VQ_Net.AddParam(map, "cVal", cVal);
        Send(map, OnSetPref, false);
    }

    public void OnSetPref(JsonObject root)
    {
        if (!Accept(root, out var res) || VQ_Data.Instance is not { } d) return;
        try { d.PrefInfo.SetJsonData(res); }
        catch (JsonDataException e) { ShowUnreadable("spf", e); }
    }

    public void ReqSetPrefDismantle(int prefType, string cKey, string cVal)
    {
        var map = Map("spfd");
        VQ_Net.AddParam(map, "prefType", prefType);
        VQ_Net.AddParam(map, "cKey", cKey);
        VQ_Net.AddParam(map, "cVal", cVal);
        Send(map, OnSetPrefDismantle, false);
    }

    /// <summary>The sender has already changed the local rule grid; the reply is not looked at.</summary>
    public void OnSetPrefDismantle(JsonObject root) { }

    public void ReqSetPushCheck(int isPush, int isPushNight)
    {
        var map = Map("spc");
        VQ_Net.AddParam(map, "isP", isPush);
        VQ_Net.AddParam(map, "isPN", isPushNight);
        Send(map, OnSetPushCheck, false);
    }

    public void OnSetPushCheck(JsonObject root)
    {
        if (!Accept(root, out var res) || VQ_Data.Instance is not { } d) return;
        int isP, isPN;
        try
        {
            isP = JsonRead.Int(res, "isP");
            isPN = JsonRead.Int(res, "isPN");
        }
        catch (JsonDataException e) { ShowUnreadable("spc", e); return; }

        d.IsPush = isP;
        d.IsPushNight = isPN;
        Open<PolicyLayer>(UIName.PolicyLayer)?.Complete();
        if (Open<OptionLayer>(UIName.OptionLayer) is { } option)
        {
            option.UpdatePushButtonText();
            option.UpdatePushNightButtonText();
        }
    }

    // ---- ad, ar ----

    /// <summary>The alert code after a deleted account: confirming it reloads the game from its first screen.</summary>
    public const int AccountDroppedCode = -11;

    public void ReqAccountDrop() => Send(Map("ad"), OnResAccountDrop, false);

    public void OnResAccountDrop(JsonObject root)
    {
        int code;
        try { code = JsonRead.Int(JsonRead.Obj(root, "res"), "rs"); }
        catch (JsonDataException e) { ShowUnreadable("ad", e); return; }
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

    public void ReqAccountReturn() => Send(Map("ar"), OnResAccountReturn, false);

    public void OnResAccountReturn(JsonObject root)
    {
        if (!Accept(root, out _)) return;
        var init = Open<InitLayer>(UIName.InitLayer);
        if (init is null)
        {
            Util.CustomApplicationQuit();
            return;
        }
        VQ_Layer.Instance?.PopLayer(true, false);
        init.StepController(InitLayer.InitStep.ChkAppVersion);
    }
}
