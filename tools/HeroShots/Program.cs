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
using ShotTools;

var outDir = Path.GetFullPath(args.Length > 0 ? args[0] : "hero-shots");
// The start-up's loader applies the user data; made first, as it clears the player state when it wakes.
InitLayer loader = null!;
using var session = await ShotSession.StartAsync("hero screens", "hero", outDir, beforePlayer: () => loader = new GameObject("loader").AddComponent<InitLayer>());
var host = session.Host;
var server = session.Server;
var data = session.Data;
var layers = session.Layers;

// ---- the player, loaded the way the start-up loads it ----
session.Login();
var ud1 = session.Send("gaud", "step", "1")["res"]!.AsObject();
loader.SetUserDataStep1(ud1);
session.Frames(60);
while (layers.GetLayerListCnt() > 0 && layers.TopID != UIName.MainLayer) { layers.PopLayer(false, false); session.Frames(2); }
var p = data.PrefInfo;
p.tutoHero = p.tutoGod = p.tutoInven = p.tutoEnchant = p.tutoAdvance = p.tutoAwaken = 1;
data.RebirthPoint = 2500;
data.TransPoint = 7;
data.Dia = 80;
data.gameMode = GameMode.Normal;

void Close()
{
    while (layers.GetLayerListCnt() > 1 && layers.TopID is not (UIName.HeroLayer or UIName.GodLayer)) layers.PopLayer(false, false);
    session.Frames(10);
}

// Hero 2 selected, its first skill learned and its second not.
var hero2 = data.heroes.Values.ElementAtOrDefault(1) ?? data.heroes.Values.First();
hero2.csUnitData.awaken = Math.Max(hero2.csUnitData.awaken, 12);
hero2.csUnitData.trans = Math.Max(hero2.csUnitData.trans, 1);
if (hero2.csUnitSkill.heroSkill1 is { } s1) s1.lv = Math.Max(s1.lv, 3);
if (hero2.csUnitSkill.heroSkill2 is { } s2) s2.lv = 0;
var hero = layers.PushLayer(UIName.HeroLayer).GetComponent<HeroLayer>()!;
session.Frames(40);
hero.OnClickHeroBtn(hero2.csUnitData.cfgUnit.no);
session.Shot("01-hero");
// The preview turned by a drag.
VQ_Res.Instance!.characterModelHelper?.RotateUnit(600);
session.Shot("01b-hero-preview-turned");
session.Press("detailBtn");
session.Shot("02-hero-detail-status");
session.Press("detailBtn");
session.Press("heroAwakenBtn");
session.Shot("03a-hero-awaken");
Close();
hero = (HeroLayer)layers.TopLayer.GetComponent<HeroLayer>()!;
session.Press("heroTransBtn");
session.Shot("03b-hero-trans");
Close();
session.Press("skillUpgradeBtn0");
session.Shot("03c-skill-upgrade-hero");
Close();
session.Press("resetBtn");
session.Shot("04-hero-reset");
Close();
layers.PopLayer(false, false);
session.Frames(10);

// The god list at the top and scrolled down to the passives.
var god = layers.PushLayer(UIName.GodLayer).GetComponent<GodLayer>()!;
session.Shot("06a-god-top");
god.TableviewScrollDown();
session.Shot("06b-god-bottom");
var active = data.csGod?.skills?.Values.FirstOrDefault(s => s.cfgSkill.sType == "GA");
if (active != null)
{
    var popup = layers.PushLayer(UIName.SkillUpLayer).GetComponent<SkillUpLayer>()!;
    popup.SetSkill(active);
    popup.UpdateUI();
    session.Shot("03d-skill-upgrade-god");
    Close();
    god.UpgradeSkillEffect(active.cfgSkill.no);
    session.Frames(4);
    session.Shot("06c-god-flash");
}
Close();
// The god's information and icon picker, the god awakening popup and a new passive.
layers.PushLayer(UIName.GodInfoLayer);
session.Shot("06d-god-info");
layers.PushLayer(UIName.GodSelectIconLayer);
session.Shot("06e-god-icon-picker");
Close();
layers.PushLayer(UIName.GodAwakenLayer);
session.Shot("06f-god-awaken");
Close();
if (data.csGod?.skills?.Values.FirstOrDefault() is { } anySkill)
{
    layers.PushLayer(UIName.GetGodSkillLayer).GetComponent<GetSGodSkillLayer>()!.UpdateUI(anySkill);
    session.Shot("06g-new-passive");
    Close();
}
layers.PopLayer(false, false);
session.Frames(10);

// The rebirth offer at wave 1000 with too few diamonds for the doubled one, and its result.
data.Wave = 1000;
data.Dia = 80;
layers.PushLayer(UIName.RebirthLayer);
session.Shot("05a-rebirth");
layers.PopLayer(false, false);
session.Frames(5);
layers.PushLayer(UIName.RebirthResultLayer).GetComponent<RebirthResultLayer>()!.UpdateUI(1234, 0);
session.Shot("05b-rebirth-result");
layers.PopLayer(false, false);
session.Frames(5);

// The guild screen's first tab: the pet without a guild.
data.EnchantPoint = 5000;
var guild = layers.PushLayer(UIName.GuildLayer).GetComponent<Game.Screens.Guild.GuildLayer>()!;
session.Frames(40);
guild.OnClickTabBtn(1);
session.Frames(5);
layers.loadingLayer?.SetActive(false);
session.Shot("07-guild-pet");

// With a guild: the skill rows, then the upgrade popup of a learned skill.
data.csGuild = new Guild { no = 1, lv = 1 };
data.GuildPoint = 3000;
foreach (var row in data.cfgPatSkills.Values)
    data.patSkills[row.no] = new PatSkill { cfgSkill = row, lv = row.no % 3, resetCnt = row.no == 2 ? 1 : 0 };
guild.csPatPanel!.UpdateView();
session.Frames(5);
session.Shot("07b-guild-pet-skills");
if (data.patSkills.Values.FirstOrDefault(ps => ps.lv > 0) is { } learned)
{
    var up = layers.PushLayer(UIName.PatSkillUpLayer).GetComponent<PatSkillUpLayer>()!;
    up.SetSkill(learned);
    up.UpdateUI();
    session.Shot("07c-pet-skill-popup");
}
Console.WriteLine("done");
await server.DisposeAsync();
