/*
 * Drives the client's screens by simulated presses against a development server and checks what
 * the player sees and what was stored. One test buys a product, takes it from the mailbox and
 * follows the reward overlay until it closes; the other taps through the main tutorial. Each
 * starts its own ItemSession, sets up state first, then alternates presses with host time or
 * waits, because replies and animations finish only as the host runs.
 */
using System.Numerics;
using EndToEnd.Tests.Items;
using Engine;
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Main;
using Game.Screens.Heroes;
using Game.Screens.Shop;

namespace EndToEnd.Tests.Overlays;

/// <summary>The reward overlay and the tutorials against the development server.</summary>
public class OverlaysOverLoopbackTests
{
    private static void Press(ItemSession s, Component button)
    {
        // Presses the centre of the button's rectangle through the host instead of calling its
        // handler.
        var r = ((RectTransform)button.Transform).WorldRect;
        s.C.Host.PressAt(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
    }

    [Fact]
    public async Task A_mail_reward_taken_with_gp_shows_its_cards_and_they_turn_into_the_filed_items()
    {
        await using var s = await ItemSession.StartAsync();
        // The balance is set on the server and then on the client, so that both agree before the
        // purchase.
        s.SetUser("dia", 600);
        s.D.Dia = 600;
        s.D.BestWave = 100;
        var shop = VQ_Layer.Instance!.PushLayer(UIName.ShopLayer).GetComponent<ShopLayer>()!;
        s.C.Host.Advance(0.5f);
        var row = shop.listView!.ShownCells.Select(c => c.Cell.GetComponent<ShopCell>()!).Single(c => c.cfgProd.no == 302);
        Press(s, row.buyBtn!);
        Press(s, VQ_Layer.Instance.GetLayer(UIName.AlertLayer)!.GetComponent<AlertLayer>()!.buyBtn!);
        s.Until(() => s.D.PostCnt == 1, "the purchase");
        s.C.CloseDialog();
        while (VQ_Layer.Instance.GetLayer(UIName.ShopLayer) != null) VQ_Layer.Instance.PopLayer(false, false);
        s.C.Host.Step(2);

        var post = VQ_Layer.Instance.PushLayer(UIName.PostLayer).GetComponent<PostLayer>()!;
        s.C.Host.Advance(0.5f);
        s.Until(() => post.postList.Count == 1, "the mail list");
        var mail = post.listView!.ShownCells.Select(c => c.Cell.GetComponent<PostCell>()!).Single();
        Press(s, mail.receiveBtn!);
        s.Until(() => s.D.items.Count > 0, "the box items");

        var result = VQ_Layer.Instance.csResultLayer!;
        // Taken once the items have arrived; the overlay's count, its buttons and the waiting time
        // are all measured against it.
        int count = s.D.items.Count;
        Assert.Equal(count, result.rewardItemCnt);
        Assert.True(result.blind!.GameObject.ActiveInHierarchy);
        Assert.All(result.itemButtons.Take(count), b => Assert.True(b.GameObject.ActiveInHierarchy));
        // The wait grows with the number of cards: three items give 0.5 + 3 * 0.2 = 1.1 seconds
        // before the open-all press.
        s.C.Host.Advance(0.5f + count * 0.2f);
        Press(s, result.allOpenBtn!);
        s.C.Host.Advance(2f);
        // Both sides are sorted by record number, so the test demands the same items but not the
        // same card order.
        var shown = result.itemSlotList.Select(g => g.GetComponent<ItemSlot>()!.csItem!.rNo).Order().ToList();
        Assert.Equal(s.D.items.Keys.Order().ToList(), shown);
        Assert.True(result.closeBtn!.GameObject.ActiveInHierarchy);
        Press(s, result.closeBtn);
        s.C.Host.Step();
        Assert.False(result.blind.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public async Task Closing_the_main_tutorial_reports_it_with_spf_and_the_paused_wave_resets()
    {
        await using var s = await ItemSession.StartAsync();
        // Starts as unseen, so the wait for 1 below can only be met by a change made during the
        // test.
        s.D.PrefInfo.tutoMain = 0;
        s.D.gameStep = GameStep.WavePause;
        var tutorial = TutorialLayer.Show(TutorialLayer.TutoName.MainLayer)!;
        s.C.Host.Advance(0.3f);
        var panel = tutorial.Current!;
        // Allows two taps for each entry, so three entries get six taps.
        for (int i = 0; i < panel.tutorialMents.Count * 2; i++) panel.Tap();
        s.Until(() => s.D.PrefInfo.tutoMain == 1, "the tutorial's setting");
        // The wave controller takes the reset straight on to the wave's start.
        Assert.Contains(s.D.gameStep, new[] { GameStep.WaveReset, GameStep.WaveReady, GameStep.WavePlay });
        // Reads the stored row, since the client's own flag would not prove that the server kept
        // the setting.
        Assert.Equal(1, s.Long("SELECT val FROM prefs WHERE user_no=$u AND key='tuto_main'"));
    }
}
