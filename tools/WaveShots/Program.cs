// Saves window screenshots of the running battle against the embedded development server: a portal with
// monsters streaming out, a boss wave and the dragon-appear pose of the raid entry.
//   xvfb-run -a -s "-screen 0 1280x1400x24" dotnet run --project tools/WaveShots -- OUTDIR
using System.Text.Json.Nodes;
using DevServer;
using Engine.Raylib;
using Engine.Resources;
using Game.Battle;
using Game.Data;
using Game.Framework;
using Game.Net;

var outDir = Path.GetFullPath(args.Length > 0 ? args[0] : "wave-shots");
Directory.CreateDirectory(outDir);
var root = Path.Combine(Path.GetTempPath(), "wave-shots-" + Guid.NewGuid().ToString("N"));
var server = await DevGameServer.StartAsync(new DevServerOptions { DataDir = Path.Combine(root, "server") }, GameSettings.Default);
using var host = DesktopHost.TryOpen(new DesktopHostOptions
{
    Title = "waves", DataFolder = Path.Combine(root, "client"), Width = 720, Height = 1280, Audio = false,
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
CommandReply.RecomputeStats(data);
var controller = GameController.Instance!;
data.Wave = 1;
controller.InitData();
controller.Controller(GameStep.WaveReset);

// a portal open and the first monsters out of it
Until(() => data.gameStep == GameStep.WavePlay, 300);
Frames(120);
Shot("portal-streaming");

// the boss wave: the big boss from the boss portal
data.Wave = 10;
controller.ChangeMode(GameMode.Boss);
Until(() => data.enemies.Count > 0, 300);
// the camera follows the selected hero up to the boss
controller.SetSelectedHero(data.heroes.Keys.First());
Frames(90);
Shot("boss-wave");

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
