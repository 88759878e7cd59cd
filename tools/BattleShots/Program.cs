// Saves window screenshots of the running battle against the embedded development server: "waves" shoots a
// portal with monsters streaming out, a boss wave and the raid entry; "skills" shoots the god's meteors in
// the air and the hero joystick held under the mouse (driven with xdotool, the mouse being finger 0);
// "numbers" shoots the fight's floating numbers and three quick hits on one hero. BOSS_WAVE picks the boss
// wave (10 by default), ALL_HEROES=1 fields all five heroes, BOSS_FALL=1 follows the boss wave with the fight
// and the boss's fall (instead of the raid).
//   xvfb-run -a -s "-screen 0 1280x1400x24" dotnet run --project tools/BattleShots -- waves|skills OUTDIR
using System.Text.Json.Nodes;
using DevServer;
using Engine.Raylib;
using Engine.Resources;
using Game.Battle;
using Game.Data;
using Game.Framework;
using Game.Net;
using System.Diagnostics;
using System.Numerics;

var kind = args.Length > 0 && args[0] is "waves" or "skills" or "numbers" ? args[0] : throw new ArgumentException("usage: BattleShots waves|skills|numbers [OUTDIR]");
var outDir = Path.GetFullPath(args.Length > 1 ? args[1] : kind + "-shots");
Directory.CreateDirectory(outDir);
var root = Path.Combine(Path.GetTempPath(), kind + "-shots-" + Guid.NewGuid().ToString("N"));
var server = await DevGameServer.StartAsync(new DevServerOptions { DataDir = Path.Combine(root, "server") }, GameSettings.Default);
using var host = DesktopHost.TryOpen(new DesktopHostOptions
{
    Title = "battleshots", DataFolder = Path.Combine(root, "client"), Width = ShotSize.Width, Height = ShotSize.Height, Audio = false,
    FontPath = Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "NanumGothic.ttf"),
}, out var failure) ?? throw new InvalidOperationException(failure);
host.TargetFrameRate = 30;
host.LoadScene(StartScene.Build);
host.RunOneFrame();
var layers = VQ_Layer.Instance!;
while (layers.GetLayerListCnt() > 0 && layers.TopID != UIName.MainLayer) layers.PopLayer(false, false);
host.RunOneFrame();
VQ_Net.Settings = server.PointClientAt(GameSettings.Default);
var data = VQ_Data.Instance!;
data.InitData();
data.IS_DEV_SERVER = true;
VQ_Net.Instance!.InitData();

JsonObject Send(string aKey, params string[] kv)
{
    var map = new RequestParams();
    VQ_Net.BaseParam(map, aKey, true);
    for (int i = 0; i < kv.Length; i += 2) VQ_Net.AddParam(map, kv[i], kv[i + 1]);
    JsonObject? got = null;
    VQ_Net.Instance!.Request(r => got = r, map, false);
    for (int i = 0; i < 600 && got == null; i++) host.RunOneFrame();
    return got ?? throw new InvalidOperationException("no reply to " + aKey);
}

void Frames(int n)
{
    for (int i = 0; i < n; i++) host.RunOneFrame();
}

bool Until(Func<bool> condition, int frames)
{
    for (int i = 0; i < frames && !condition(); i++) host.RunOneFrame();
    return condition();
}

void Shot(string name)
{
    // the start-up's own screens (the region choice) are not part of these pictures
    while (layers.GetLayerListCnt() > 0 && layers.TopID is not (UIName.MainLayer or UIName.SubBattleLayer)) layers.PopLayer(false, false);
    Frames(2);
    var path = Path.Combine(outDir, name + ".png");
    if (!host.SaveScreenshot(path)) throw new InvalidOperationException("screenshot failed: " + name);
    Console.WriteLine(path + "  wave " + data.Wave + " " + data.gameMode + " " + data.gameStep + " monsters " + data.enemies.Count);
}

var login = Send("lgn", "id", "", "em", Util.EncryptWithPHP("", VQ_Net.KEY_AES), "cliVer", StaticSet.APP_VERSION)["res"]!;
data.UserNo = (int)login["un"]!;
data.UserToken = (string)login["ut"]!;
data.csGod!.SetJsonData(login.AsObject());
var assets = Path.Combine(AppContext.BaseDirectory, "Assets");
foreach (var file in Directory.EnumerateFiles(Path.Combine(assets, "Tables"), "*.json").Order(StringComparer.Ordinal))
    if (!data.cfg.LoadTable(Path.GetFileNameWithoutExtension(file), File.ReadAllText(file), out var error)) throw new InvalidOperationException(error);
var res = VQ_Res.Instance!;
res.ResetData();
foreach (var name in VQ_Res.BundleNames)
{
    var path = Path.Combine(assets, "BundleFiles", "Android", name);
    if (!AssetBundle.TryOpen(name, 1, File.ReadAllBytes(path), out var bundle, out var error)) throw new InvalidOperationException(error);
    res.bundleDict[name] = bundle!;
}
res.LoadData();
res.ResetMonsterPool(true);
data.PrefInfo.tutoRaid = 1;
data.PrefInfo.tutoRebirth = 1;
var owned = Send("gaud", "step", "1")["res"]!;
foreach (var h in owned["heroes"]!.AsArray())
{
    var sheet = new UnitData();
    sheet.InitHeroData(UnitType.Hero, h!.AsObject());
    data.heroes[sheet.cfgUnit.no] = GameController.Instance!.MakeHero(sheet);
}
// ALL_HEROES=1 fields the five heroes, the owned ones and the rest at level 1 (the boss among a full line)
if (Environment.GetEnvironmentVariable("ALL_HEROES") == "1")
    for (int no = 1; no <= 5; no++)
    {
        if (data.heroes.ContainsKey(no)) continue;
        var sheet = new UnitData();
        sheet.InitHeroData(UnitType.Hero, new JsonObject { ["hero_no"] = no, ["r_no"] = no, ["lv"] = 1, ["awaken"] = 0 });
        data.heroes[no] = GameController.Instance!.MakeHero(sheet);
    }
CommandReply.RecomputeStats(data);
var controller = GameController.Instance!;
data.Wave = 1;
controller.InitData();
controller.Controller(GameStep.WaveReset);


if (kind == "numbers")
{
    // the fight under way: the heroes' hits on the monsters and theirs on the heroes
    Until(() => data.gameStep == GameStep.WavePlay, 300);
    Until(() => Game.Battle.Damage.shownCount > 20, 900);
    Frames(4);
    Shot("fight-numbers");
    // three quick hits on one hero, two frames apart, one of them critical: the numbers stand apart
    var hero = data.heroes.Values.First();
    var board = hero.csUnitBoard!;
    board.MakeDamage(hero, 1234, false, false, false);
    Frames(2);
    board.MakeDamage(hero, 56789, true, false, false);
    Frames(2);
    board.MakeDamage(hero, 321, false, false, false);
    Frames(3);
    Shot("quick-hits");
    Frames(6);
    Shot("quick-hits-rising");
    await server.DisposeAsync();
}
else if (kind == "waves")
{
    // a portal open and the first monsters out of it
    Until(() => data.gameStep == GameStep.WavePlay, 300);
    Frames(120);
    Shot("portal-streaming");

    // the boss wave: the big boss from the boss portal
    var bossWave = int.Parse(Environment.GetEnvironmentVariable("BOSS_WAVE") ?? "10");
    data.Wave = bossWave;
    controller.ChangeMode(GameMode.Boss);
    Until(() => data.enemies.Count > 0, 300);
    // the camera follows the selected hero up to the boss
    controller.SetSelectedHero(data.heroes.Keys.First());
    Frames(90);
    Shot("boss-wave");
    // BOSS_FALL=1: the heroes fighting the boss, then its fall twice; these end the boss wave, so the raid
    // entry is left out
    if (Environment.GetEnvironmentVariable("BOSS_FALL") == "1")
    {
        string Where(Unit u) => "boss at " + u.tr.Position + " facing " + Vector3.Transform(Vector3.UnitZ, u.csUnitModel!.modelTr!.Rotation)
            + "; heroes at " + string.Join(", ", data.heroes.Values.Select(h => h.tr.Position));
        // left with one hit point, the heroes' next hit kills it where it stands, shot as it goes down and lies
        void FallShots(Unit u, string name)
        {
            u.csUnitData.hp = 1;
            Until(() => !GameUtil.IsLive(u), 300);
            Console.WriteLine(Where(u));
            Frames(3);
            Shot(name + "-falling");
            Frames(4);
            Shot(name + "-fallen");
        }
        var boss = data.enemies.FirstOrDefault();
        Frames(150);
        Shot("boss-fight");
        if (boss != null && GameUtil.IsLive(boss)) FallShots(boss, "boss");
        // strong heroes kill a boss within its first two seconds, while it still waits at its portal
        Until(() => data.gameStep == GameStep.WavePlay, 300);
        data.Wave = bossWave;
        controller.ChangeMode(GameMode.Boss);
        Until(() => data.enemies.Count > 0, 300);
        var waiting = data.enemies.FirstOrDefault();
        Frames(45);
        if (waiting != null && GameUtil.IsLive(waiting))
        {
            Shot("boss-waiting");
            FallShots(waiting, "boss-waiting");
        }
        await server.DisposeAsync();
        return;
    }

    // the dragon raid's entry: the dragon-appear pose as the flash fades (the selected hero, as the main screen
    // selects one at its start, brings the camera to the raid arena afterwards)
    VQ_Layer.Instance!.PushLayer(UIName.SubBattleLayer);
    NetController.Instance!.ReqEnterRaidDragon();
    Until(() => data.gameMode == GameMode.DragonRaid, 300);
    var cam = CameraController.Instance!;
    Until(() => cam.tr!.Position == new System.Numerics.Vector3(-114.1f, 11.31f, -26.87f), 300);
    Frames(12);
    Shot("dragon-appear");
    Until(() => data.gameStep == GameStep.WavePlay, 400);
    Frames(30);
    Shot("raid-fight");
    await server.DisposeAsync();
}
else
{

    void Xdo(string args)
    {
        using var p = Process.Start(new ProcessStartInfo("xdotool", args) { RedirectStandardOutput = true })!;
        p.WaitForExit();
    }

    string WindowId()
    {
        using var p = Process.Start(new ProcessStartInfo("xdotool", "search --name ^battleshots$") { RedirectStandardOutput = true })!;
        var id = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
        p.WaitForExit();
        return id;
    }

    // reference space (y up) to window pixels (y down); the window is the reference size
    string Px(Vector2 r) => $"{(int)r.X} {1280 - (int)r.Y}";

    Skill Learn(int no)
    {
        var row = data.cfgSkills[no];
        return new Skill { cfgSkill = row, lv = 10, maxCoolTime = row.maxCoolTime };
    }

    Until(() => data.gameStep == GameStep.WavePlay, 300);
    Frames(90);
    foreach (var no in new[] { 101, 102, 103 }) data.csGod!.AddSkill(Learn(no));
    foreach (var (no, h) in data.heroes) { h.csUnitSkill.SetHeroSkill(Learn(no * 10)); }
    controller.SetSelectedHero(data.heroes.Keys.First());
    Frames(30);

    // the reward overlay can be left standing over the field after the start (its "Open all" button): it
    // would take the mouse, so it is put away for these pictures
    foreach (var r in host.Scene.FindObjectsOfType<Game.Main.ResultLayer>()) r.GameObject.SetActive(false);
    // and the start-up's own screens (the region choice) would too
    while (layers.GetLayerListCnt() > 0 && layers.TopID != UIName.MainLayer) layers.PopLayer(false, false);
    Frames(2);

    // the joystick: press on the field, drag up and to the right, hold
    var win = WindowId();
    var press = new Vector2(360, 520);
    Xdo($"mousemove --window {win} {Px(press)}");
    Frames(2);
    Xdo("mousedown 1");
    Frames(2);
    for (int i = 1; i <= 6; i++)
    {
        Xdo($"mousemove --window {win} {Px(press + new Vector2(10 * i, 12 * i))}");
        Frames(2);
    }
    Frames(20);
    {
        var hitGo = host.Ui.Raycast(press);
        var names = new List<string>();
        for (var t = hitGo?.Transform; t != null; t = t.Parent) names.Add(t.GameObject.Name);
        var js = OpenScreens.Main?.csCommander?.csJoyStick;
        Console.WriteLine("under the mouse: " + string.Join(" < ", names) + "; steering " + js?.isMove + " layers " + layers.GetLayerListCnt() + " top " + layers.TopID);
    }
    Shot("joystick-held");
    Xdo("mouseup 1");
    Frames(10);
    Shot("joystick-released");
    // meteors: fired at the first live monster, seen while they fall
    var joy = OpenScreens.Main!.csCommander!.csJoyStick!;
    var target = data.enemies.FirstOrDefault(GameUtil.IsLive)?.tr.Position ?? new Vector3(0, 0, 6);
    joy.skillBtnIdx = 0;
    joy.FireGodSkill(target, true);
    joy.skillBtnIdx = -1;
    Frames(14);
    Shot("meteors-falling");
    Frames(40);
    Shot("meteors-landed");

    // a hero skill: the first hero casts the lasting burst (21) on its nearest monster; the shout and the
    // area over the target
    var caster = data.heroes.Values.First();
    var foe = data.enemies.FirstOrDefault(GameUtil.IsLive);
    if (foe != null)
    {
        var burst = Learn(21);
        caster.csUnitSkill.SetHeroSkill(burst);
        caster.csTargetUnit = foe;
        caster.ActSkill(burst);
        Frames(8);
        Shot("hero-skill-shout");
        Frames(14);
        Shot("hero-skill");
    }

    await server.DisposeAsync();
}
