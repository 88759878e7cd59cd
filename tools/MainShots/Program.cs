// Saves window screenshots of the main screen: a new player plays through the start-up against the
// embedded development server, then the screen is shown in its typical states.
//   xvfb-run -a -s "-screen 0 1280x1400x24" dotnet run --project tools/MainShots -- OUTDIR
using DevServer;
using Engine;
using Engine.Raylib;
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Main;
using Game.Net;

var outDir = Path.GetFullPath(args.Length > 0 ? args[0] : "main-shots");
Directory.CreateDirectory(outDir);
var root = Path.Combine(Path.GetTempPath(), "main-shots-" + Guid.NewGuid().ToString("N"));
var server = await DevGameServer.StartAsync(new DevServerOptions
{
    DataDir = Path.Combine(root, "server"),
    BundlesDir = Directory.Exists(DevGameServer.ProgramBundlesDir) ? DevGameServer.ProgramBundlesDir : null,
}, GameSettings.Default);
using var host = DesktopHost.TryOpen(new DesktopHostOptions
{
    Title = "main screen", DataFolder = Path.Combine(root, "client"), Width = ShotSize.Width, Height = ShotSize.Height, Audio = false,
    FontPath = Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "NanumGothic.ttf"),
}, out var failure) ?? throw new InvalidOperationException(failure);
VQ_Net.Settings = server.PointClientAtForAllRegions(GameSettings.Default);
VQ_Res.CDN_URL = server.BundleBaseUrl;
host.LoadScene(StartScene.Build);

var walk = new StartUpWalk(host);
void Frames(int n) => walk.Frames(n);
UIName? Top() => StartUpWalk.Top();
void Press(string name) => walk.Press(name);

void Shot(string name, int settle = 40)
{
    Frames(settle);
    var path = Path.Combine(outDir, name + ".png");
    if (!host.SaveScreenshot(path)) throw new InvalidOperationException("screenshot failed: " + name);
    Console.WriteLine(path);
}

walk.NewPlayer("Guardian7", name => Shot(name, 60));
Frames(15);
Shot("01-new-player-daily-boards");

var layers = VQ_Layer.Instance!;
while (Top() != UIName.MainLayer) { layers.PopLayer(false, false); Frames(2); }
var data = VQ_Data.Instance!;
var main = layers.csMainLayer!;
// what the wave controller does at every wave reset
void WaveReset()
{
    data.totalMaxHp = Game.Data.FormulaController.CalcGoldPerWave(data.Wave) * 40 + 1000;
    data.totalHp = data.totalMaxHp;
    main.UpdateWave();
    main.UpdateHp();
    data.maxGameTime = 60f; data.gameTime = 42.5f;
    main.SetEnabledGameTime(true);
    main.UpdateGameTime();
    main.UpdateHeroSkill();
}
WaveReset();
Shot("02-new-player");

data.Gold = System.Numerics.BigInteger.Parse("1234567");
main.UpdateGold();
main.OnClickLvUpToggleBtn();
main.UpdateAllHeroLvUpgold();
Frames(20);
Shot("03-gold-to-spend");

data.wave = 10;
data.gameMode = GameMode.Boss;
data.gameStep = GameStep.WavePlay;
WaveReset();
data.totalHp = data.totalMaxHp * 63 / 100;
main.UpdateHp();
Frames(10);
Shot("04-boss-wave");

data.gameMode = GameMode.Normal;
data.Ad.goldCoolTime = (int)(data.serverTime + 1200 + 299);
main.UpdateDoubleGold();
WaveReset();
Frames(70);
Shot("05-double-gold");

Press("TabBtn1");
Shot("06-tab-god");
Press("TabBtn1");

main.MakeDia(main.GoalDiaBtn!, 5);
main.MakeGoldForUI(main.GoalDiaBtn!, 500);
Shot("07-fly-in", 25);

host.Platform.Prefs.SetInt(StaticSet.KEY_TIME_APP_LEAVE, (int)(data.serverTime - 3600));
main.CheckComebackGold(12);
Shot("08-comeback");

while (Top() != UIName.MainLayer) { layers.PopLayer(false, false); Frames(2); }

// Automatic level-up on, and numbers of quick hits on the hero: they spread beside and above its head,
// clear of the side buttons; the label is shot in the on part of its blink.
data.PrefInfo.autoLevelUp = 1;
main.UpdateAutoLevelUpUI();
var hero = data.heroes.Values.First();
for (var i = 0; i < 8; i++) { hero.csUnitBoard?.MakeDamage(hero, 1234567 + i * 1111, i % 3 == 0, false, false); Frames(2); }
for (var i = 0; i < 20 && main.autoLevelUpText!.Color.A < 0.5f; i++) Frames(1);
Shot("09-auto-level-up-and-numbers", 0);

// The first tutorial at its level-up step, and a tab tutorial with the portrait at the foot.
var tutorial = TutorialLayer.Show(TutorialLayer.TutoName.MainLayer)!;
for (var i = 0; i < 90 && tutorial.Current == null; i++) Frames(1);
for (var i = 0; i < 2; i++) tutorial.Current!.Tap();
Shot("12-tutorial-level-up-arrow", 30);
layers.PopLayer(false, false);
Frames(5);
Press("TabBtn1");
Frames(20);
TutorialLayer.Show(TutorialLayer.TutoName.GodLayer);
Shot("13-tutorial-god-tab", 40);

host.Quit();
await server.DisposeAsync();
