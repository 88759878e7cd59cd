using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using Engine.Hosting;
using Engine.Platform;
using Engine.Resources;
using Game.Battle;
using Game.Data;
using Game.Framework;
using Game.Net;
using TestHost;

namespace Game.Tests.Battle;

/// <summary>
/// A battle on the headless host (seed 12345): the start scene, the shipped tables and the built asset
/// bundles loaded as the start-up would load them, a god, five heroes at a chosen level with their starter
/// weapons, the pet, and helpers to spawn monsters, play and advance game time. Shared by the battle tests
/// and the benchmarks.
/// </summary>
public sealed class BattleWorld : IDisposable
{
    /// <summary>The headless host (none when the world runs in a window).</summary>
    public readonly HeadlessHost Host;
    /// <summary>The host the world runs on: the headless host, or a window.</summary>
    public readonly GameHost Game;
    public readonly VQ_Data Data;
    public readonly VQ_Res Res;
    public readonly GameController Controller;
    public readonly Dictionary<int, Unit> Heroes = new();
    public readonly Unit? Pat;
    private int _spawned;

    public static string AssetsFolder => Path.Combine(AppContext.BaseDirectory, "Assets");

    public BattleWorld(int heroLevel = 30, bool withPet = true, bool withHeroes = true)
        : this(new HeadlessHost(), heroLevel, withPet, withHeroes) { }

    /// <summary>The world on a given host (a window, for a look at the fight).</summary>
    public BattleWorld(GameHost host, int heroLevel = 30, bool withPet = true, bool withHeroes = true)
    {
        Game = host;
        Host = (host as HeadlessHost)!;
        host.MakeCurrent();
        StartScene.Build(host);
        // The start-up screen opens on the first frame; the battle world stands in for what it would
        // load, so it is closed at once and no request leaves the host.
        Step();
        GameSetUp.CloseStartup(host);
        // the battle world runs the waves itself: the main screen's own game start (tutorial, first wave) stays off
        GameSetUp.QuietMain();
        GameSetUp.Transport(host, new NoReplies());
        Data = VQ_Data.Instance!;
        Res = VQ_Res.Instance!;
        Controller = GameController.Instance!;
        Data.InitData();
        if (!GameSetUp.LoadTables(Data, out var tableError)) throw new InvalidOperationException(tableError);
        Res.ResetData();
        foreach (var name in VQ_Res.BundleNames)
        {
            var path = Path.Combine(AssetsFolder, "BundleFiles", "Android", name);
            if (!AssetBundle.TryOpen(name, 1, File.ReadAllBytes(path), out var bundle, out var error)) throw new InvalidOperationException(error);
            Res.bundleDict[name] = bundle!;
        }
        Res.LoadData();
        Data.gameMode = GameMode.Normal;
        Data.Wave = 1;
        Data.LowQuality1OnOff = true;
        Data.LowQuality2OnOff = true;
        Res.ResetMonsterPool(true);
        if (withHeroes) for (int no = 1; no <= 5; no++) Heroes[no] = AddHero(no, heroLevel);
        if (withPet)
        {
            var sheet = new UnitData();
            sheet.InitPatData(new JsonObject { ["user_no"] = 1, ["enchant"] = 0 });
            Pat = Controller.MakePat(sheet);
            Data.csPat = Pat;
        }
        Recompute();
        foreach (var h in Heroes.Values) h.csUnitBoard?.SetIsVisible(true);
        foreach (var h in Heroes.Values) h.StartAI(AnimState.Idle);
        Pat?.StartAI(AnimState.Idle);
        Step();
    }

    /// <summary>One frame of 1/30 s.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Game.RunFrame(HeadlessHost.FrameTime);
    }

    /// <summary>A hero from its row at a level, wearing its starter weapon (the first weapon row made for it).</summary>
    public Unit AddHero(int no, int level)
    {
        var sheet = new UnitData();
        sheet.InitHeroData(UnitType.Hero, new JsonObject { ["hero_no"] = no, ["r_no"] = no, ["lv"] = level, ["awaken"] = 0 });
        var unit = Controller.MakeHero(sheet);
        Data.heroes[no] = unit;
        var weapon = Data.cfgItems.Values.Where(r => r.iType == "W" && r.equipHeroNo == no).Select(r => r.no).DefaultIfEmpty(0).Min();
        if (weapon > 0) Equip(unit, weapon, 1000 + no);
        return unit;
    }

    /// <summary>Wears an item row on a hero as a new owned record.</summary>
    public Item Equip(Unit hero, int itemNo, int rNo)
    {
        var item = new Item();
        item.InitData(new JsonObject
        {
            ["i_no"] = itemNo, ["r_no"] = rNo, ["r_hero_no"] = hero.csUnitData.rNo, ["grade_s"] = 1, ["base_opt_no"] = 0,
        }, Data.cfgItems);
        Data.items[rNo] = item;
        hero.csUnitEquip.EquipItem(hero, item, false);
        return item;
    }

    /// <summary>Recomputes every stat sheet and refills the heroes and the pet.</summary>
    public void Recompute()
    {
        GameUtil.ResetAllStatus(Data.gameMode, Data.csGod!, Data.heroes);
        GameUtil.SetAllAddData(Data.csGod!, Data.heroes, true);
        GameUtil.SetAllStatus(Data.gameMode, Data.csGod!, Data.heroes, false, false);
        foreach (var h in Data.heroes.Values) h.csUnitData.hp = h.csUnitData.maxHp;
        if (Pat != null) Pat.csUnitData.hp = Pat.csUnitData.maxHp;
        foreach (var h in Data.heroes.Values) h.csUnitBoard?.UpdateGage(h.csUnitData);
    }

    /// <summary>Monsters of number <paramref name="no"/> at the three portals in turn, walking at hero 1 as a wave's do.</summary>
    public List<Unit> SpawnMonsters(int n, int no = 100)
    {
        var list = new List<Unit>();
        for (int i = 0; i < n; i++)
            if (SpawnAtPortal(no) is { } unit) list.Add(unit);
        return list;
    }

    /// <summary>Spawns monsters of number <paramref name="no"/> as <see cref="SpawnMonsters"/> does until <paramref name="count"/> are on the field (the benchmarks' loop: no list of them).</summary>
    public void KeepMonsters(int count, int no = 100)
    {
        for (var missing = count - Data.enemies.Count; missing > 0; missing--) SpawnAtPortal(no);
    }

    private Unit? SpawnAtPortal(int no)
    {
        var portal = BattleMap.PortalPoints[_spawned % BattleMap.PortalPoints.Length];
        var jitter = new Vector3(Game.Platform.Random.Range(-150, 151) / 100f, 0f, Game.Platform.Random.Range(-100, 101) / 100f);
        return SpawnMonster(no, portal + jitter);
    }

    private readonly HashSet<Unit> _named = new();

    public Unit? SpawnMonster(int no, Vector3 pos)
    {
        var unit = Res.GetMonster(no, 10);
        if (unit == null) return null;
        _spawned++;
        unit.InitMonsterData(Data.gameMode == GameMode.Boss ? UnitType.BossMonster : UnitType.NormalMonster, no, pos);
        var go = unit.GameObject;
        go.Layer = Game.Layers.NameToLayer(StaticSet.GetUnitLayerName(unit.csUnitData.unitType));
        // named at its first spawn only: the benchmarks spawn a monster from the pool at every kill
        if (_named.Add(unit)) go.Name = "M_" + no.ToString(CultureInfo.InvariantCulture) + "_" + _spawned.ToString(CultureInfo.InvariantCulture);
        go.Tag = "Enemy";
        Data.enemies.Add(unit);
        go.SetActive(true);
        unit.StartAI(AnimState.StanBy);
        unit.csTargetUnit = Data.heroes.TryGetValue(1, out var h1) ? h1 : null;
        unit.chkWaitTime = 0f;
        unit.AIMove();
        return unit;
    }

    /// <summary>The commands the battle sent while <see cref="ServeCommands"/> answers, in order: code and fields.</summary>
    public readonly List<(string AKey, Dictionary<string, string> Fields)> Sent = new();

    /// <summary>
    /// Points the transport at an in-memory server that answers at once with <paramref name="answer"/>
    /// (status and body by command code and fields); a null answer is a network failure.
    /// </summary>
    public void ServeCommands(Func<string, Dictionary<string, string>, (int Status, string Body)?> answer)
    {
        VQ_Net.Settings = GameSetUp.StandInSettings(signKey: "w4vesK3y!7");
        Data.IS_DEV_SERVER = true;
        Data.userNo = 42;
        Data.userToken = "tok";
        Host.Platform.Http = new HttpService(Host.MainThread, new AnswerHandler((body) =>
        {
            var fields = body.Split('&').Select(p => p.Split('=', 2))
                .ToDictionary(p => Uri.UnescapeDataString(p[0].Replace('+', ' ')), p => Uri.UnescapeDataString(p[1].Replace('+', ' ')));
            var aKey = fields.GetValueOrDefault("aKey", "");
            lock (Sent) Sent.Add((aKey, fields));
            return answer(aKey, fields);
        }));
        VQ_Net.Instance!.InitData();
    }

    /// <summary>The codes sent so far, in order.</summary>
    public List<string> SentCodes { get { lock (Sent) return Sent.Select(s => s.AKey).ToList(); } }

    private sealed class AnswerHandler(Func<string, (int Status, string Body)?> answer) : HttpMessageHandler
    {
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
        {
            var body = request.Content is null ? "" : await request.Content.ReadAsStringAsync(ct);
            var a = answer(body) ?? throw new HttpRequestException("no route to the server");
            return new HttpResponseMessage((System.Net.HttpStatusCode)a.Status)
            {
                Content = new StringContent(a.Body, System.Text.Encoding.UTF8, "application/json"),
            };
        }
    }

    /// <summary>Runs frames until the condition holds or the game-time limit passes; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, float seconds)
    {
        int frames = (int)MathF.Round(seconds * 30f);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            // a reply on its way is awaited before the frame, so replies land at the same game time however
            // busy the machine is
            var deadline = DateTime.UtcNow.AddSeconds(5);
            while (Host.MainThread.InFlight > 0 && DateTime.UtcNow < deadline) Thread.Sleep(1);
            Host.Step();
        }
        return condition();
    }

    /// <summary>Kills every live monster of the wave (a fight decided at once).</summary>
    public void KillMonsters()
    {
        foreach (var m in Data.enemies.ToList())
            if (GameUtil.IsLive(m)) { m.csUnitData.hp = 0; m.ActDie(); }
    }

    /// <summary>Sets the step to wave play (the units only decide while it holds).</summary>
    public void Play() => Data.gameStep = GameStep.WavePlay;

    /// <summary>Advances game time in whole frames of the headless host (1/30 s).</summary>
    public void Simulate(float seconds) => Step((int)MathF.Round(seconds * 30f));

    public void Select(int heroNo) => Controller.SetSelectedHero(heroNo);

    /// <summary>Draws one frame into a recording device and gives it back.</summary>
    public RecordingRenderDevice RecordFrame()
    {
        var device = new RecordingRenderDevice();
        var oldWorld = Game.WorldDevice;
        var oldDraw = Game.DrawWorld;
        Game.WorldDevice = device;
        Game.DrawWorld = true;
        Step();
        Game.WorldDevice = oldWorld;
        Game.DrawWorld = oldDraw;
        return device;
    }

    /// <summary>Live monsters on the field.</summary>
    public int LiveMonsters => Data.enemies.Count(GameUtil.IsLive);

    public void Dispose() => Game.Dispose();

    /// <summary>Holds every request unanswered.</summary>
    private sealed class NoReplies : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            Task.Delay(Timeout.Infinite, cancellationToken).ContinueWith<HttpResponseMessage>(_ => throw new OperationCanceledException(), TaskScheduler.Default);
    }
}
