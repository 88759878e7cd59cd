/*
 * Checks which screens hear a PlayerChange, raised directly or brought on by a reply. A Recorder
 * is added to the inventory's own game object, so it hears what reaches that screen, and its list
 * is then compared with what was raised. The recorder has to be attached after the inventory opens
 * and before the raise under test.
 */
using Engine;
using Game.Framework;
using Game.Net;
using Game.Screens.Heroes;

namespace Tests.Screens;

/// <summary>What a reply raises reaches the screens on the stack, wherever they are on it, and never a closed one.</summary>
public class PlayerChangeTests : ItemScreenFixture
{
    /// <summary>
    /// Adds one entry per call, so a combined value such as EnchantPoint | Tokens counts as one
    /// change heard, not two.
    /// </summary>
    private sealed class Recorder : Behaviour, IPlayerStateView
    {
        public readonly List<PlayerChange> Heard = [];
        public void OnPlayerStateChanged(PlayerChange what) => Heard.Add(what);
    }

    [Fact]
    public void A_screen_hears_changes_while_on_the_stack_even_under_another_and_none_once_closed()
    {
        var inven = OpenInven();
        var ear = inven.GameObject.AddComponent<Recorder>();
        PlayerChanges.Raise(PlayerChange.Items);
        OpenInfo(AddItem(1, DragonHelmet));
        PlayerChanges.Raise(PlayerChange.EnchantPoint | PlayerChange.Tokens);
        Assert.Equal([PlayerChange.Items, PlayerChange.EnchantPoint | PlayerChange.Tokens], ear.Heard);

        Layers.PopLayer(false, false); // the item screen
        Layers.PopLayer(true, false);  // the inventory, leaving with its animation: still alive, no longer open
        Assert.True(inven.IsAlive);
        PlayerChanges.Raise(PlayerChange.Items);
        // The raises on either side of this second fall during and after the closing animation's
        // time; the count must stay at 2 for both.
        Host.Advance(1f);
        PlayerChanges.Raise(PlayerChange.Items);
        Assert.Equal(2, ear.Heard.Count);
        Assert.Null(Layers.GetLayer(UIName.InvenLayer));
    }

    [Fact]
    public void None_is_not_raised_and_a_kind_the_screen_does_not_show_leaves_it_as_it_is()
    {
        var inven = OpenInven();
        var ear = inven.GameObject.AddComponent<Recorder>();
        PlayerChanges.Raise(PlayerChange.None);
        Assert.Empty(ear.Heard);

        // Writing the data raises nothing, so the label can move only through a redraw: Dia leaves
        // the old text, EnchantPoint brings 777.
        Data.EnchantPoint = 777;
        PlayerChanges.Raise(PlayerChange.Dia);
        Assert.NotEqual("777", inven.titleEnchantPointText!.Text);
        PlayerChanges.Raise(PlayerChange.EnchantPoint);
        Assert.Equal("777", inven.titleEnchantPointText.Text);
    }

    [Fact]
    public void A_lock_reply_after_the_inventory_closed_redraws_only_what_is_open()
    {
        var item = AddItem(1, DragonHelmet);
        var inven = OpenInven();
        var ear = inven.GameObject.AddComponent<Recorder>();
        var info = OpenInfo(item);
        // The lock request leaves while both screens are open and is answered after both are
        // popped, so isLock must be set without a screen's help.
        Press("lockBtn");
        Sent(1);
        Layers.PopLayer(false, false);
        Layers.PopLayer(false, false);
        Assert.False(info.IsAlive && Layers.GetLayer(UIName.ItemInfoLayer) is not null);
        Answer(0, Reply("""{"rs":0,"iRNo":1,"isLock":1}"""));
        Assert.Equal(1, item.isLock);
        Assert.Empty(ear.Heard);
    }
}
