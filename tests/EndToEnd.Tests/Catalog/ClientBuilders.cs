using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Engine;
using Engine.Hosting;
using Engine.Platform;
using Game.Battle;
using Game.Data;
using Game.Framework;
using Game.Main;
using Game.Net;
using Game.Screens.Guild;
using Game.Screens.Heroes;

namespace EndToEnd.Tests.Catalog;

/// <summary>A stand-in server that keeps every request it is sent and never answers.</summary>
public sealed class RecordingHandler : HttpMessageHandler
{
    private readonly ConcurrentQueue<string> _bodies = new();

    public int Count => _bodies.Count;

    public List<string> Take()
    {
        var list = new List<string>();
        while (_bodies.TryDequeue(out var b)) list.Add(b);
        return list;
    }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
    {
        _bodies.Enqueue(request.Content is null ? "" : await request.Content.ReadAsStringAsync(ct));
        await Task.Delay(Timeout.Infinite, ct);
        throw new OperationCanceledException(ct);
    }
}

/// <summary>One request as a builder sent it: the command code and every field in the order sent.</summary>
public sealed record SentRequest(string Code, List<KeyValuePair<string, string>> Fields)
{
    public static SentRequest Parse(string body)
    {
        var fields = body.Split('&').Select(p =>
        {
            var i = p.IndexOf('=');
            return new KeyValuePair<string, string>(Decode(p[..i]), Decode(p[(i + 1)..]));
        }).ToList();
        return new SentRequest(fields.First(f => f.Key == "aKey").Value, fields);
    }

    private static string Decode(string s) => Uri.UnescapeDataString(s.Replace('+', ' '));

    /// <summary>The fields after the leading ones ("dev", "aKey", "mk", "av", "la", "un", "ut").</summary>
    public List<KeyValuePair<string, string>> Own => Fields.Where(f => !LeadingFields.Contains(f.Key)).ToList();

    public bool HasIdentity => Fields.Any(f => f.Key == "un") && Fields.Any(f => f.Key == "ut");

    public static readonly HashSet<string> LeadingFields = ["dev", "aKey", "mk", "av", "la", "un", "ut"];
}

/// <summary>
/// A headless game whose transport posts to a <see cref="RecordingHandler"/>: a builder is called and the one
/// request it sends is read back as the server would receive it.
/// </summary>
public sealed class ClientRecorder : IDisposable
{
    public HeadlessHost Host { get; }
    public RecordingHandler Handler { get; } = new();
    public VQ_Data Data { get; }
    public NetController Net { get; }
    public InitLayer Init { get; }

    public ClientRecorder()
    {
        Host = new HeadlessHost(prefs: new MemoryPreferenceStore());
        StartScene.Build(Host);
        Host.Step();
        Host.Platform.Http.Dispose();
        Host.Platform.Http = new HttpService(Host.MainThread, Handler);
        VQ_Net.Settings = GameSettings.FromValues(new Dictionary<string, string>
        {
            [NetProtocol.SignKeySetting] = "t3stK3y!9x",
            [NetProtocol.DevServerUrlSetting] = "http://127.0.0.1:9/",
            [NetProtocol.KoreaServerUrlSetting] = "https://kr.example.invalid",
            [NetProtocol.AsiaServerUrlSetting] = "https://asia.example.invalid",
            [VQ_Net.AesKeySetting] = "a pass phrase for the test",
        });
        // The start-up screen is kept for its builders; its own conversation and the main screen's stay off.
        Init = VQ_Layer.Instance!.GetLayer(UIName.InitLayer)!.GetComponent<InitLayer>()!;
        VQ_Layer.Instance.PopLayer(false, false);
        Host.Step();
        VQ_Layer.Instance.csMainLayer?.CancelInvoke();
        Data = VQ_Data.Instance!;
        Data.InitData();
        Data.IS_DEV_SERVER = true;
        Data.userNo = 42;
        Data.userToken = "tok-4711";
        VQ_Net.Instance!.InitData();
        Net = NetController.Instance!;
        Host.Advance(0.2f);
        Handler.Take();
    }

    /// <summary>A component made on its own, for the screens whose builders read only their own fields.</summary>
    public T Screen<T>(Action<T>? set = null) where T : Component, new()
    {
        var c = new GameObject(typeof(T).Name).AddComponent<T>();
        set?.Invoke(c);
        return c;
    }

    /// <summary>
    /// Readies the builder's owner (a screen may send its own requests as it starts: those are let go),
    /// calls the builder and returns every request it sent.
    /// </summary>
    public List<SentRequest> Record(ClientBuilder builder)
    {
        var target = builder.Target(this);
        if (target is not (NetController or InitLayer)) Host.PumpUntil(() => Handler.Count > 0, 0.3f);
        Handler.Take();
        // A transport of its own: the requests held unanswered before it (a report that goes only after
        // the one before it has its reply) do not hold this one back.
        Host.Platform.Http = new HttpService(Host.MainThread, Handler);
        builder.Call(target);
        Assert.True(Host.PumpUntil(() => Handler.Count >= 1, 5), "the builder sent nothing");
        Host.Advance(0.05f);
        return Handler.Take().Select(SentRequest.Parse).ToList();
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>One client builder called with representative arguments.</summary>
/// <param name="Code">the command the builder must send</param>
/// <param name="Method">the builder</param>
/// <param name="Target">makes or finds the builder's owner</param>
/// <param name="Call">calls the builder on it</param>
/// <param name="Case">what the call shows when a command has more than one</param>
public sealed record ClientBuilder(string Code, MethodInfo Method, Func<ClientRecorder, object> Target, Action<object> Call, string Case = "")
{
    public override string ToString() => Case.Length == 0 ? Code : Code + " (" + Case + ")";

    /// <summary>The builder as the command index names it ("NetController.ReqLockItem").</summary>
    public string Name => Method.DeclaringType!.Name + "." + Method.Name;
}

/// <summary>Every builder of the client, with arguments inside the catalogue's bounds.</summary>
public static class ClientBuilders
{
    private static ClientBuilder N(string code, Expression<Action<NetController>> call, string @case = "") =>
        Make(code, r => r.Net, call, @case);

    private static ClientBuilder Make<T>(string code, Func<ClientRecorder, T> target, Expression<Action<T>> call, string @case = "")
        where T : class
    {
        var method = ((MethodCallExpression)call.Body).Method;
        var run = call.Compile();
        return new ClientBuilder(code, method, r => target(r), t => run((T)t), @case);
    }

    private static readonly Rune RuneA = new() { rNo = 9, enchant = 4, enchantExp = 30 };
    private static readonly Rune RuneB = new() { rNo = 10, enchant = 1 };

    public static IReadOnlyList<ClientBuilder> All { get; } =
    [
        // start-up
        Make("cav", r => r.Init, l => l.ReqChkVersion()),
        Make("lgn", r => r.Init, l => l.ReqLogin()),
        Make("gcv", r => r.Init, l => l.ReqGetCfgVer()),
        Make("gcd", r => r.Init, l => l.ReqGetCfgData()),
        Make("gaud", r => r.Init, l => l.ReqGetAllUserData(2)),
        Make("sapf", r => r.Init, l => l.ReqSetAllPref()),
        N("senderrmsg", n => n.ReqSendErrorMsg("System.FormatException: no rs", "{\"res\":{}}")),

        // items, runes, costumes, tokens, shop, boosts
        Make("di", r => { r.Data.gameStep = GameStep.WaveEnd; return r.Net; }, n => n.ReqDropItem(GameMode.Boss, 10), "boss wave"),
        Make("di", r => { r.Data.gameStep = GameStep.WaveEnd; return r.Net; }, n => n.ReqDropItem(GameMode.Normal, 7), "normal wave"),
        N("svp", n => n.ReqSaveProgress()),
        N("dmi", n => n.ReqDismantleItem("3|4", "5", 1)),
        N("ei", n => n.ReqEnchantItem(7, 10)),
        N("ai", n => n.ReqAwakenItem(7)),
        N("avi", n => n.ReqAdvanceItem(7)),
        N("eqi", n => n.ReqEquipItem(2, 7)),
        N("li", n => n.ReqLockItem(7, 1)),
        N("repi", n => n.ReqReplaceItem(7, 1101)),
        N("repo", n => n.ReqReplaceOption(7, 3)),
        N("eqr", n => n.ReqEquipRune(2, 9, 1)),
        N("er", n => n.ReqEnchantRune(9)),
        Make("dr", r => r.Screen<RuneEnchantDownPanel>(p => { p.csRune = RuneA; p.downEnchant = 2; }), p => p.ReqDownRune()),
        Make("tr", r => r.Screen<RuneTransPanel>(p => { p.csRune = RuneA; p.csSelectedRune = RuneB; p.transExp = 12; }), p => p.ReqTransRune()),
        Make("isscos", r => r.Screen<CostumeInfoLayer>(), c => c.ReqShowCostume(11, true)),
        N("eqc", n => n.ReqEquipCostume(2, 11, 1)),
        N("cbc", n => n.ReqCombineCostume("11|12|13")),
        N("dmc", n => n.ReqDismantleCostume(11)),
        N("rept", n => n.ReqReplaceToken("human_5", 3)),
        N("exi", n => n.ReqExtendInven(2)),
        N("bp", n => n.ReqBuyProduct(3, "receipt-text", "payload")),
        N("ggd", n => n.ReqGetGoalDia()),
        N("cad", n => n.ReqCantAd("gold")),
        N("shad", n => n.ReqShowAd("gold")),
        N("ugad", n => n.ReqUpgradeAd("god")),

        // god, heroes, skills, pet
        N("ag", n => n.ReqAwakenGod()),
        N("gnh", n => n.ReqGetNewHero(2)),
        N("rb", n => n.ReqRebirth(1, null)),
        N("gngs", n => n.ReqGetNewGodSkill()),
        N("us", n => n.ReqUpgradeSkill(UnitType.Hero, 31)),
        N("rh", n => n.ReqResetHero(5)),
        N("ah", n => n.ReqAwakenHero(5)),
        N("th", n => n.ReqTransHero(5)),
        N("sgi", n => n.ReqSetGodIcon(3)),
        N("rps", n => n.ReqResetPassiveSkill()),
        N("ups", n => n.ReqUpgradePatSkill(4)),
        N("rpats", n => n.ReqResetPatSkill(4)),
        Make("ep", r => r.Screen<PatPanel>(p => p.enchantBtnIdx = 10), p => p.ReqEnchantPat()),
        N("hlu", n => n.ReqHeroLvUp()),

        // side battles, player fights
        N("gsbi", n => n.ReqGetSubBattleInfo()),
        N("erd", n => n.ReqEnterRaidDragon()),
        N("crd", n => n.ReqCloseRaidDragon(42.5f, 61f, null)),
        N("epvetdy", n => n.ReqEnterToday(3)),
        N("cpvetdy", n => n.ReqCloseToday(3, 12.5f, null)),
        N("cgr", n => n.ReqCloseGuildRaid(1.5e9, 30f, 2.5e8, null)),
        N("gpvpul", n => n.ReqGetPVPUserList()),
        N("epvp", n => n.ReqEnterPVP(77, 2, 10, 5)),
        N("cpvp", n => n.ReqClosePVP(1, 1200, null)),

        // rankings
        N("grdrl", n => n.ReqGetRaidRankList()),
        N("grdsr", n => n.ReqGetRaidDragonSeasonReward()),
        N("gpvprl", n => n.ReqGetPVPRankList()),
        N("gpvpsr", n => n.ReqGetPVPSeasonReward()),
        N("gwvrl", n => n.ReqGetWaveRankList()),
        Make("ggrrl", r => r.Screen<GuildRaidRankLayer>(), l => l.ReqGetGuildRaidRankList()),
        Make("ggrsr", r => r.Screen<GuildRaidRankLayer>(), l => l.ReqGetGuildRaidSeasonReward()),

        // guild
        N("gui", n => n.ReqGetUserInfo(77)),
        N("sgl", n => n.ReqSetGuildLeave(2, 77)),
        N("dgm", n => n.ReqDelegateGuildMaster(77)),
        N("ggi", n => n.ReqGetGuildInfo()),
        N("ggl", n => n.ReqGetGuildList()),
        N("sg", n => n.ReqSearchGuild("Wolves")),
        N("sug", n => n.ReqSignUpGuild(8)),
        N("mg", n => n.ReqMakeGuild("Wolves", 12)),
        N("eg", n => n.ReqEditGuild("Welcome", 12, 300, true, false)),
        N("spos", n => n.ReqSetGuildPos(77, 2)),
        N("gsul", n => n.ReqGetSignUpList()),
        N("ssua", n => n.ReqSetSignupAccept(77, 1)),
        N("ggri", n => n.ReqGetGuildRaidInfo()),
        N("egr", n => n.ReqEnterGuildRaid()),

        // account, mail, achievements, settings
        N("cbg", n => n.ReqComebackGame()),
        N("gpl", n => n.ReqGetPostList()),
        N("gp", n => n.ReqGetPost(5)),
        N("sa", n => n.ReqSetAchieve("1|2", "30|4")),
        N("gar", n => n.ReqGetAchieveReward(1, 2, "30")),
        N("gqr", n => n.ReqGetQuestReward(2)),
        N("sad", n => n.ReqSetAttend()),
        N("snn", n => n.ReqSetNickname("Guardian")),
        N("ntc", n => n.ReqNotice(1, 2)),
        N("sc", n => n.ReqSetCoupon("ABCD-EFGH")),
        N("spf", n => n.ReqSetPref("auto_try", 1)),
        N("spfd", n => n.ReqSetPrefDismantle(1, "human_5", "3")),
        N("spc", n => n.ReqSetPushCheck(1, 0)),
        N("ad", n => n.ReqAccountDrop()),
        N("ar", n => n.ReqAccountReturn()),
    ];
}
