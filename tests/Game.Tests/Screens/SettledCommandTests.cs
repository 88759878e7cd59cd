/*
 * Puts ten command buttons through refused and failed requests and checks that they recover. Each
 * label in Buttons begins with a request code; the test passes the label to Open, which builds the
 * player state and screen for that code and returns the button with an action that presses it.
 * SettledRounds.Run then repeats that action and judges the outcome. Because the same screen
 * serves the repeated presses, the state from Open must satisfy the command's conditions
 * throughout, which holds as long as an unsuccessful round changes nothing.
 */
using System.Text.Json.Nodes;
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Screens.Guild;
using Game.Screens.Heroes;
using Game.Tests.Net;

namespace Tests.Screens;

/// <summary>
/// Each command button of the hero, god, item, rune, token and pet screens, refused and then failed: it
/// works again after every outcome and nothing of the player state changed.
/// </summary>
public class SettledCommandTests : HeroScreenFixture
{
    /// <summary>
    /// The first word is split off and used both as the case in Open and as the request code given
    /// to SettledRounds.Run; the rest only makes the test name readable. A new entry needs its own
    /// case in Open, or it ends in the ArgumentException.
    /// </summary>
    public static TheoryData<string> Buttons => new()
    {
        "ei enchant panel", "li lock", "avi advance panel", "ah hero awaken", "th hero transcend", "ag god awaken",
        "us skill upgrade", "er rune enchant", "rept token exchange", "ep pet enchant",
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void A_refused_or_failed_command_gives_its_button_back_and_changes_nothing(string which)
    {
        var (button, press) = Open(which);
        Layers.loadingLayer!.SetActive(false);
        SettledRounds.Run(Host, Handler, button, which.Split(' ')[0], press);
    }

    private (Button, Action) Open(string which)
    {
        // A million of each currency keeps the prices from stopping a command on the device before
        // a request goes out.
        Data.EnchantPoint = Data.RebirthPoint = Data.TransPoint = 1_000_000;
        switch (which.Split(' ')[0])
        {
            case "ei":
            {
                var info = OpenInfo(AddItem(1, DragonHelmet, gradeS: 1, enchant: 0));
                Press("enchantBtn");
                Host.Advance(0.5f);
                // The screen's own enchant button only opens the panel; the button that sends the
                // command, and so the one under test, is the panel's.
                var b = info.csEnchantPanel!.enchantBtn!;
                return (b, () => SettledRounds.PressAt(Host, b));
            }
            case "li":
            {
                var info = OpenInfo(AddItem(1, DragonHelmet));
                return (info.lockBtn!, () => SettledRounds.PressAt(Host, info.lockBtn!));
            }
            case "avi":
            {
                // The tokens are put in place before the item screen opens, so the advance panel
                // finds them when it appears.
                Data.IToken.dragon3 = 50;
                var info = OpenInfo(AddItem(1, DragonHelmet, gradeS: 3, enchant: 10));
                Press("advanceBtn");
                Host.Advance(0.5f);
                var b = info.csAdvancePanel!.advanceBtn!;
                return (b, () => SettledRounds.PressAt(Host, b));
            }
            case "ah":
            {
                MakeHero(1, 71, lv: 200, awaken: 29);
                OpenHero();
                Press("heroAwakenBtn");
                Host.Advance(0.5f);
                // Read from the top layer, so the awaken screen must have opened above the hero
                // screen by now.
                var b = Layers.TopLayer.GetComponent<HeroAwakenLayer>()!.awakenBtn!;
                return (b, () => SettledRounds.PressAt(Host, b));
            }
            case "th":
            {
                MakeHero(1, 71, awaken: 402, trans: 2);
                OpenHero();
                Press("heroTransBtn");
                Host.Advance(0.5f);
                var b = Layers.TopLayer.GetComponent<HeroTransLayer>()!.transBtn!;
                return (b, () => SettledRounds.PressAt(Host, b));
            }
            case "ag":
            {
                MakeHero(1, 71, awaken: 100);
                var layer = Layers.PushLayer(UIName.GodAwakenLayer).GetComponent<GodAwakenLayer>()!;
                Host.Advance(0.5f);
                return (layer.awakenBtn!, () => SettledRounds.PressAt(Host, layer.awakenBtn!));
            }
            case "us":
            {
                var popup = Layers.PushLayer(UIName.SkillUpLayer).GetComponent<SkillUpLayer>()!;
                // The skill has to be set before UpdateUI, which draws the popup from it.
                popup.SetSkill(MakeSkill(1010, 55, 3, 10));
                popup.UpdateUI();
                Host.Advance(0.5f);
                return (popup.upgradeBtn!, () => SettledRounds.PressAt(Host, popup.upgradeBtn!));
            }
            case "er":
            {
                // The table row must exist before InitData, which is handed cfgRunes. With 1000
                // exp the level 0 gauge, which needs 2, is well past full.
                Data.cfgRunes[1] = new CfgRune { no = 1, ruType = "ASPD_UP", equipHeroNo = HeroNo, baseVal = 2f, addVal = 0.5f, maxEnchant = 30, order = 1 };
                var rune = new Rune();
                rune.InitData(new JsonObject { ["ru_no"] = 1, ["r_no"] = 5, ["r_hero_no"] = 0, ["enchant"] = 0, ["enchant_exp"] = 1000, ["slot_no"] = 0 }, Data.cfgRunes);
                Data.runes[1] = rune;
                var info = Layers.PushLayer(UIName.RuneInfoLayer).GetComponent<RuneInfoLayer>()!;
                info.InitData(rune, RuneInfoType.Full, 4);
                Host.Advance(0.5f);
                return (info.enchantBtn!, () => SettledRounds.PressAt(Host, info.enchantBtn!));
            }
            case "rept":
            {
                Data.IToken.human5 = 7;
                var tokens = Layers.PushLayer(UIName.TokenLayer).GetComponent<TokenLayer>()!;
                Host.Advance(0.5f);
                tokens.OnClickTokenBtn(1, 5);
                Host.Advance(0.5f);
                var dialog = Layers.GetLayer(UIName.TokenChangeLayer)!.GetComponent<TokenChangeLayer>()!;
                // Choosing the maximum gives the dialog an amount to exchange, drawn from the 7
                // tokens set above.
                Press("maxBtn");
                return (dialog.confirmBtn!, () => SettledRounds.PressAt(Host, dialog.confirmBtn!));
            }
            case "ep":
            {
                var pet = new UnitData();
                pet.InitPatData(new JsonObject { ["user_no"] = 42, ["enchant"] = 4 });
                // The pet is created before the guild screen is pushed, so its pet tab has one to
                // show.
                Data.csPat = Game.Battle.GameController.Instance!.MakePat(pet);
                var guild = Layers.PushLayer(UIName.GuildLayer).GetComponent<GuildLayer>()!;
                Host.Advance(0.5f);
                guild.OnClickTabBtn(1);
                Host.Step();
                var panel = guild.csPatPanel!;
                // Pet enchant asks before it sends, so one press here means the button and then
                // the alert's confirm; without the second step no request would leave.
                return (panel.enchantBtn!, () =>
                {
                    SettledRounds.PressAt(Host, panel.enchantBtn!);
                    ConfirmAlert();
                });
            }
        }
        throw new ArgumentException(which);
    }
}
