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

    [Fact]
    public void Quick_hits_on_one_unit_keep_their_numbers_a_number_apart_until_the_earlier_have_gone()
    {
        var board = Hero.csUnitBoard!;
        var heights = new List<float>();
        for (var i = 0; i < 3; i++)
        {
            board.MakeDamage(Hero, 100 + i, false, false, false);
            heights.Add(Shown().Single(d => d.text!.Text == "-" + (100 + i)).Transform.Position.Y);
            _w.Step();
        }
        // each later number stands clear of the earlier ones as they rise together
        for (var f = 0; f < 20; f++)
        {
            var ys = Shown().Select(d => d.Transform.Position.Y).Order().ToList();
            Assert.Equal(3, ys.Count);
            for (var k = 1; k < ys.Count; k++) Assert.True(ys[k] - ys[k - 1] >= Damage.NumberHeight - 0.01f, $"frame {f}: {string.Join(", ", ys)}");
            _w.Step();
        }
        // and they started at least a number's height apart
        for (var i = 0; i < 3; i++)
            for (var j = i + 1; j < 3; j++)
                Assert.True(MathF.Abs(heights[i] - heights[j]) >= Damage.NumberHeight - 0.01f, string.Join(", ", heights));
        // once they have gone, a number starts at the head again
        _w.Step(30);
        Assert.Empty(Shown());
        board.MakeDamage(Hero, 7, false, false, false);
        Assert.Equal(heights[0], Assert.Single(Shown()).Transform.Position.Y);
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
    public void Under_the_header_a_new_number_goes_below_the_earlier_ones()
    {
        var board = Hero.csUnitBoard!;
        board.MakeDamage(Hero, 1, false, false, false);
        board.MakeDamage(Hero, 2, false, false, false);
        var (a, b) = (Shown()[0], Shown()[1]);
        // as if the head stood at the highest start, 920, with two numbers there and just below: the first
        // height clear of both is two steps of 34.5 down (885 is within 30 of 895)
        a.Transform.Position = a.Transform.Position with { Y = 920f };
        b.Transform.Position = b.Transform.Position with { Y = 895f };
        Assert.Equal(920f - 2 * 34.5f, board.DamageStartY(1000f), 3);
        // a number of another board is no obstacle
        Assert.Equal(920f, _w.Heroes[2].csUnitBoard!.DamageStartY(1000f), 3);
    }
}
