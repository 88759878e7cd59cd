// Saves window screenshots of the hero and god screens with a demo player of the development server.
//   xvfb-run -a -s "-screen 0 1280x1400x24" dotnet run --project tools/HeroShots -- OUTDIR
using System.Globalization;
using System.Text.Json.Nodes;
using DevServer;
using Engine;
using Engine.Hosting;
using Engine.Raylib;
using Game.Battle;
using Game.Data;
using Game.Framework;
using Game.Net;
using Game.Main;
using Game.Screens.Heroes;

var outDir = Path.GetFullPath(args.Length > 0 ? args[0] : "hero-shots");
Directory.CreateDirectory(outDir);
var root = Path.Combine(Path.GetTempPath(), "hero-shots-" + Guid.NewGuid().ToString("N"));
var server = await DevGameServer.StartAsync(new DevServerOptions { DataDir = Path.Combine(root, "server"), DemoInventory = true }, GameSettings.Default);
using var host = DesktopHost.TryOpen(new DesktopHostOptions
{
    Title = "hero screens", DataFolder = Path.Combine(root, "client"), Width = ShotSize.Width, Height = ShotSize.Height, Audio = false,
    FontPath = Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "NanumGothic.ttf"),
}, out var failure) ?? throw new InvalidOperationException(failure);
host.LoadScene(StartScene.Build);
host.RunOneFrame();
VQ_Net.Settings = server.PointClientAt(GameSettings.Default);
// The start-up's loader applies the user data; made first, as it clears the player state when it wakes.
var loader = new GameObject("loader").AddComponent<InitLayer>();
var data = VQ_Data.Instance!;
data.InitData();
data.IS_DEV_SERVER = true;
VQ_Net.Instance!.InitData();
var layers = VQ_Layer.Instance!;
layers.PopLayer(false, false);
Frames(10);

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

void Shot(string name)
{
    Frames(30);
    var path = Path.Combine(outDir, name + ".png");
    if (!host.SaveScreenshot(path)) throw new InvalidOperationException("screenshot failed: " + name);
    Console.WriteLine(path);
}

void Press(string name)
{
    var go = host.Scene.Find(name) ?? throw new InvalidOperationException("no object " + name);
    (go.GetComponent<Engine.Ui.Button>() ?? throw new InvalidOperationException(name + " is no button")).Click();
    Frames(2);
}

// ---- the player, loaded the way the start-up loads it ----
var lgn = Send("lgn", "id", "", "em", Util.EncryptWithPHP("", VQ_Net.KEY_AES), "cliVer", StaticSet.APP_VERSION)["res"]!;
data.UserNo = (int)lgn["un"]!;
data.UserToken = (string)lgn["ut"]!;
data.InvenSlot = (int)lgn["inven_slot"]!;
data.Dia = (int)lgn["dia"]!;
data.EnchantPoint = (int)lgn["enchant_point"]!;
var list = Send("gcv")["res"]!["verInfo"]!.AsArray();
for (int i = 1; i <= list.Count; i++)
{
    var res = Send("gcd", "step", i.ToString(CultureInfo.InvariantCulture))["res"]!.AsObject();
    if (!data.cfg.LoadTable((string)res["tName"]!, res.ToJsonString(), out var error)) throw new InvalidOperationException(error);
}
var ud1 = Send("gaud", "step", "1")["res"]!.AsObject();
loader.SetUserDataStep1(ud1);
Frames(60);
while (layers.GetLayerListCnt() > 0 && layers.TopID != UIName.MainLayer) { layers.PopLayer(false, false); Frames(2); }
var p = data.PrefInfo;
p.tutoHero = p.tutoGod = p.tutoInven = p.tutoEnchant = p.tutoAdvance = p.tutoAwaken = 1;
data.RebirthPoint = 2500;
data.TransPoint = 7;
data.Dia = 80;
data.gameMode = GameMode.Normal;

void Close()
{
    while (layers.GetLayerListCnt() > 1 && layers.TopID is not (UIName.HeroLayer or UIName.GodLayer)) layers.PopLayer(false, false);
    Frames(10);
}

// Hero 2 selected, its first skill learned and its second not.
var hero2 = data.heroes.Values.ElementAtOrDefault(1) ?? data.heroes.Values.First();
hero2.csUnitData.awaken = Math.Max(hero2.csUnitData.awaken, 12);
hero2.csUnitData.trans = Math.Max(hero2.csUnitData.trans, 1);
if (hero2.csUnitSkill.heroSkill1 is { } s1) s1.lv = Math.Max(s1.lv, 3);
if (hero2.csUnitSkill.heroSkill2 is { } s2) s2.lv = 0;
var hero = layers.PushLayer(UIName.HeroLayer).GetComponent<HeroLayer>()!;
Frames(40);
hero.OnClickHeroBtn(hero2.csUnitData.cfgUnit.no);
Shot("01-hero");
// The preview turned by a drag.
VQ_Res.Instance!.characterModelHelper?.RotateUnit(600);
Shot("01b-hero-preview-turned");
Press("detailBtn");
Shot("02-hero-detail-status");
Press("detailBtn");
Press("heroAwakenBtn");
Shot("03a-hero-awaken");
Close();
hero = (HeroLayer)layers.TopLayer.GetComponent<HeroLayer>()!;
Press("heroTransBtn");
Shot("03b-hero-trans");
Close();
Press("skillUpgradeBtn0");
Shot("03c-skill-upgrade-hero");
Close();
Press("resetBtn");
Shot("04-hero-reset");
Close();
layers.PopLayer(false, false);
Frames(10);

// The god list at the top and scrolled down to the passives.
var god = layers.PushLayer(UIName.GodLayer).GetComponent<GodLayer>()!;
Shot("06a-god-top");
god.TableviewScrollDown();
Shot("06b-god-bottom");
var active = data.csGod?.skills?.Values.FirstOrDefault(s => s.cfgSkill.sType == "GA");
if (active != null)
{
    var popup = layers.PushLayer(UIName.SkillUpLayer).GetComponent<SkillUpLayer>()!;
    popup.SetSkill(active);
    popup.UpdateUI();
    Shot("03d-skill-upgrade-god");
    Close();
    god.UpgradeSkillEffect(active.cfgSkill.no);
    Frames(4);
    Shot("06c-god-flash");
}
Close();
// The god's information and icon picker, the god awakening popup and a new passive.
layers.PushLayer(UIName.GodInfoLayer);
Shot("06d-god-info");
layers.PushLayer(UIName.GodSelectIconLayer);
Shot("06e-god-icon-picker");
Close();
layers.PushLayer(UIName.GodAwakenLayer);
Shot("06f-god-awaken");
Close();
if (data.csGod?.skills?.Values.FirstOrDefault() is { } anySkill)
{
    layers.PushLayer(UIName.GetGodSkillLayer).GetComponent<GetSGodSkillLayer>()!.UpdateUI(anySkill);
    Shot("06g-new-passive");
    Close();
}
layers.PopLayer(false, false);
Frames(10);

// The rebirth offer at wave 1000 with too few diamonds for the doubled one, and its result.
data.Wave = 1000;
data.Dia = 80;
layers.PushLayer(UIName.RebirthLayer);
Shot("05a-rebirth");
layers.PopLayer(false, false);
Frames(5);
layers.PushLayer(UIName.RebirthResultLayer).GetComponent<RebirthResultLayer>()!.UpdateUI(1234, 0);
Shot("05b-rebirth-result");
layers.PopLayer(false, false);
Frames(5);

// The guild screen's first tab: the pet without a guild.
data.EnchantPoint = 5000;
var guild = layers.PushLayer(UIName.GuildLayer).GetComponent<Game.Screens.Guild.GuildLayer>()!;
Frames(40);
guild.OnClickTabBtn(1);
Frames(5);
layers.loadingLayer?.SetActive(false);
Shot("07-guild-pet");

// With a guild: the skill rows, then the upgrade popup of a learned skill.
data.csGuild = new Guild { no = 1, lv = 1 };
data.GuildPoint = 3000;
foreach (var row in data.cfgPatSkills.Values)
    data.patSkills[row.no] = new PatSkill { cfgSkill = row, lv = row.no % 3, resetCnt = row.no == 2 ? 1 : 0 };
guild.csPatPanel!.UpdateView();
Frames(5);
Shot("07b-guild-pet-skills");
if (data.patSkills.Values.FirstOrDefault(ps => ps.lv > 0) is { } learned)
{
    var up = layers.PushLayer(UIName.PatSkillUpLayer).GetComponent<PatSkillUpLayer>()!;
    up.SetSkill(learned);
    up.UpdateUI();
    Shot("07c-pet-skill-popup");
}
Console.WriteLine("done");
await server.DisposeAsync();

/// <summary>The window size of the shots: SHOT_SIZE as WIDTHxHEIGHT (300x900, 1440x2560 ...), else the layout's 720 x 1280.</summary>
internal static class ShotSize
{
    private static readonly int[] Size = Parse(Environment.GetEnvironmentVariable("SHOT_SIZE"));
    public static int Width => Size[0];
    public static int Height => Size[1];

    private static int[] Parse(string? text)
    {
        var parts = (text ?? "").Split('x');
        return parts.Length == 2 && int.TryParse(parts[0], out var w) && int.TryParse(parts[1], out var h) && w > 0 && h > 0 ? [w, h] : [720, 1280];
    }
}
