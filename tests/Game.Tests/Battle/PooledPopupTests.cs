using System.Numerics;
using Engine;
using Engine.Platform;
using Game.Battle;
using Game.Data;
using Game.Framework;
using Game.Net;

namespace Game.Tests.Battle;

/// <summary>
/// The floating numbers and the kill coins are pooled with everything they need: after a first use a hit or a
/// kill makes no garbage, a reused one looks and moves as a new one would, and quick hits on one unit keep
/// their numbers apart.
/// </summary>
public sealed class PooledPopupTests : IDisposable
{
    private readonly BattleWorld _w = new(heroLevel: 60);
    public void Dispose() => _w.Dispose();

    // A hero standing still: the battle is not started, so nobody walks or fights.
    private Unit Hero => _w.Heroes[1];

    private List<Damage> Shown() =>
        _w.Res.poolDamage!.Items.Where(g => g.ActiveSelf).Select(g => g.GetComponent<Damage>()!).ToList();

    [Fact]
    public void A_hit_after_warm_up_allocates_nothing_on_the_damage_number_path()
    {
        var board = Hero.csUnitBoard!;
        board.MakeDamage(Hero, 12345, false, false, false);
        board.MakeDamage(Hero, 12345, true, false, false);
        _w.Step(60);
        Assert.Empty(Shown());

        var before = GC.GetAllocatedBytesForCurrentThread();
        board.MakeDamage(Hero, 12345, false, false, false);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.Equal("-12.35A", Assert.Single(Shown()).text!.Text);
    }

    [Fact]
    public void A_kill_coin_after_warm_up_allocates_nothing_until_it_lands()
    {
        _w.Data.gameMode = GameMode.Normal;
        var main = OpenScreens.Main!;
        // every coin of the pool (30) has flown and landed once
        for (var i = 0; i < 30; i++) main.MakeGold(Hero, 5);
        _w.Step(40);
        var gold = _w.Data.Gold;

        var before = GC.GetAllocatedBytesForCurrentThread();
        main.MakeGold(Hero, 5);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        _w.Step(40);
        Assert.Equal(gold + 5, _w.Data.Gold);
        Assert.Equal(30, _w.Res.poolGold!.Count);
    }

    [Fact]
    public void A_reused_coin_flies_as_a_new_one_and_credits_its_own_gold()
    {
        _w.Data.gameMode = GameMode.Normal;
        var main = OpenScreens.Main!;
        var coins = _w.Res.poolGold!.Items;
        // every coin but the first is held as in use, so that each kill takes the first
        for (var i = 1; i < coins.Count; i++) coins[i].SetActive(true);
        var coin = coins[0].GetComponent<Gold>()!;
        var counter = main.goldRectTr!;

        List<(Vector3 At, Quaternion Turn, float Alpha, Vector3 Bump)> Flight(int count)
        {
            _w.Game.Platform.Random = new SeededRandom(5);
            main.MakeGold(Hero, count);
            Assert.True(coin.GameObject.ActiveSelf);
            var seen = new List<(Vector3, Quaternion, float, Vector3)>();
            for (var f = 0; f < 45 && coin.GameObject.ActiveSelf; f++)
            {
                _w.Step();
                seen.Add((coin.Transform.Position, coin.Transform.LocalRotation, coin.img!.Color.A, counter.LocalScale));
            }
            Assert.False(coin.GameObject.ActiveSelf);
            return seen;
        }

        var gold = _w.Data.Gold;
        var fresh = Flight(7);
        Assert.Equal(gold + 7, _w.Data.Gold);
        var reused = Flight(11);
        Assert.Equal(gold + 18, _w.Data.Gold);
        // 1.1 s at 30 frames a second, frame for frame the same path, spin, fade and counter bump
        Assert.Equal(33, fresh.Count);
        Assert.Equal(fresh, reused);
        Assert.Contains(fresh, s => s.Bump.X > 1.1f);
        Assert.Equal(Vector3.One, reused[^1].Bump);
    }

    // Two numbers are apart when they stand side by side with room between them, or a number's height apart.
    private static bool Apart(Damage a, Damage b) =>
        MathF.Abs(a.Transform.Position.X - b.Transform.Position.X) >= a.halfWidth + b.halfWidth + UnitBoard.SideGap - 0.01f
        || MathF.Abs(a.Transform.Position.Y - b.Transform.Position.Y) >= Damage.NumberHeight - 0.01f;

    [Fact]
    public void Quick_hits_on_one_unit_keep_their_numbers_a_number_apart_until_the_earlier_have_gone()
    {
        var board = Hero.csUnitBoard!;
        var starts = new List<Vector3>();
        for (var i = 0; i < 5; i++)
        {
            board.MakeDamage(Hero, 100 + i, false, false, false);
            starts.Add(Shown().Single(d => d.text!.Text == "-" + (100 + i)).Transform.Position);
            _w.Step();
        }
        // each later number stands clear of the earlier ones as they rise together (the first lives 24 frames)
        for (var f = 0; f < 15; f++)
        {
            var shown = Shown();
            Assert.Equal(5, shown.Count);
            for (var i = 0; i < shown.Count; i++)
                for (var j = i + 1; j < shown.Count; j++)
                    Assert.True(Apart(shown[i], shown[j]), $"frame {f}: {shown[i].Transform.Position} and {shown[j].Transform.Position}");
            _w.Step();
        }
        // five numbers of four characters each: beside the first (a number's width, 64 + 6, either side),
        // then a step above, so they spread rather than stack in a column
        Assert.Equal(3, starts.Count(p => MathF.Abs(p.Y - starts[0].Y) < 0.01f));
        // once they have gone, a number starts at the head again
        _w.Step(30);
        Assert.Empty(Shown());
        board.MakeDamage(Hero, 7, false, false, false);
        Assert.Equal(starts[0], Assert.Single(Shown()).Transform.Position);
    }

    [Fact]
    public void A_plain_number_after_a_critical_one_does_not_rise_through_it_while_it_holds()
    {
        var board = Hero.csUnitBoard!;
        board.MakeDamage(Hero, 5000, true, false, false);
        _w.Step();
        board.MakeDamage(Hero, 6, false, false, false);
        var cri = Shown().Single(d => d.isCri);
        var plain = Shown().Single(d => !d.isCri);
        // a plain and a critical number are apart by half of each one's height (the critical one is drawn
        // up to 1.3 times as tall): 30 x (1 + 1.3) / 2 = 34.5, all the while both show
        for (var f = 0; f < 30 && plain.GameObject.ActiveSelf && cri.GameObject.ActiveSelf; f++)
        {
            Assert.True(MathF.Abs(plain.Transform.Position.Y - cri.Transform.Position.Y) >= 34.49f,
                $"frame {f}: {plain.Transform.Position.Y} and {cri.Transform.Position.Y}");
            _w.Step();
        }
    }

    [Fact]
    public void Under_the_header_a_new_number_goes_beside_the_earlier_ones_of_any_unit_then_below_them()
    {
        var board = Hero.csUnitBoard!;
        for (var i = 1; i <= 6; i++) board.MakeDamage(Hero, i, false, false, false);
        var shown = Shown();
        Assert.Equal(6, shown.Count);
        // "-1" is two characters: 16 units each side; a number beside it stands 2 x 16 + 6 = 38 away
        Assert.All(shown, d => Assert.Equal(16f, d.halfWidth));
        const float x0 = 300f;
        void Put(int i, float x, float y) => shown[i].Transform.Position = new Vector3(x, y, 0f);
        // as if the head stood at the highest start, 920, with two numbers there and just below
        Put(0, x0, 920f);
        Put(1, x0, 895f);
        Put(2, x0 + 400f, 920f);
        Put(3, x0 + 400f, 895f);
        Put(4, x0 + 400f, 850f);
        Put(5, x0 + 400f, 800f);
        var head = new Vector3(x0, 1000f, 0f);
        Assert.Equal(new Vector3(x0 + 38f, 920f, 0f), board.DamageStart(head, 16f));
        // another unit's board keeps clear of them just the same: units standing close share the space
        Assert.Equal(new Vector3(x0 + 38f, 920f, 0f), _w.Heroes[2].csUnitBoard!.DamageStart(head, 16f));
        // with both sides taken too, the first height clear of all is two steps of 34.5 down (885.5 is within
        // 30 of 895)
        Put(2, x0 + 38f, 920f);
        Put(3, x0 + 38f, 895f);
        Put(4, x0 - 38f, 920f);
        Put(5, x0 - 38f, 895f);
        var below = board.DamageStart(head, 16f);
        Assert.Equal(920f - 2 * 34.5f, below.Y, 3);
        Assert.Equal(x0, below.X, 3);
    }

    [Theory]
    [InlineData(700f)]
    [InlineData(640f)]
    [InlineData(20f)]
    public void A_number_keeps_off_the_battle_screens_side_buttons(float headX)
    {
        var main = OpenScreens.Main!;
        var left = ((Engine.Ui.RectTransform)main.leftObj!.Transform).WorldRect;
        var right = ((Engine.Ui.RectTransform)main.rightObj!.Transform).WorldRect;
        // the columns of the template: 0..100 and 618..718 of the 720-wide screen
        Assert.Equal((100f, 618f), (left.XMax, right.X));
        var at = Hero.csUnitBoard!.DamageStart(new Vector3(headX, 600f, 0f), 48f);
        // 6 clear of each column: its left edge at 106 or more, its right edge at 612 or less
        Assert.True(at.X - 48f >= 106f - 0.01f && at.X + 48f <= 612f + 0.01f, $"at {at.X}");
        Assert.Equal(Math.Clamp(headX, 154f, 564f), at.X, 2);
    }
}
