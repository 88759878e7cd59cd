using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Ui;
using Game.Battle;
using Game.Data;

namespace Game.Tests.Battle;

/// <summary>A damage number and a shout stand over their unit but never in the battle screen's header.</summary>
public class DamageNumberTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    private Damage Number()
    {
        var canvas = Canvas.CreateRoot("mapUI", 5, _host);
        var go = new GameObject(_host, "Damage", rect: true, parent: canvas.Transform);
        return go.AddComponent<Damage>();
    }

    [Theory]
    [InlineData(500f, 500f, 600f)]    // low on the field: the whole rise
    [InlineData(870f, 870f, 920f)]    // near the header: cut short under it
    [InlineData(1100f, 920f, 920f)]   // a head under the header: held below it
    public void A_number_stops_under_the_header(float headY, float startY, float endY)
    {
        var d = Number();
        d.InitData(new Vector3(300, headY, 0), new UnitData { unitType = UnitType.Hero }, 42, isCri: false, isAdd: false, isParentGod: false);
        d.ActDamage();
        Assert.Equal(startY, d.Transform.Position.Y, 2);
        float highest = startY;
        for (var i = 0; i < 30 && d.GameObject.ActiveSelf; i++)
        {
            _host.Advance(0.05f);
            highest = MathF.Max(highest, d.Transform.Position.Y);
        }
        Assert.Equal(endY, highest, 1);
    }

    [Theory]
    [InlineData(400f, 510f)]     // low on the field: the shout stands its full height over the board
    [InlineData(1000f, 925f)]    // at the top: it comes down under the header
    public void A_shout_stays_under_the_header(float boardY, float talkY)
    {
        var canvas = Canvas.CreateRoot("mapUI", 5, _host);
        var board = new GameObject(_host, "UnitBoard", rect: true, parent: canvas.Transform).AddComponent<UnitBoard>();
        board.Transform.Position = new Vector3(300, boardY, 0);
        board.talkBox!.GameObject.SetActive(true);
        board.KeepTalkUnderHeader();
        Assert.Equal(talkY, board.talkBox.Transform.Position.Y, 1);
    }

    [Theory]
    [InlineData(400f, false, 470f, 470f)]   // no shout: at the head
    [InlineData(400f, true, 490f, 543f)]    // the shout (495..525) over the head: just above it
    [InlineData(400f, true, 440f, 440f)]    // a head well under the shout keeps its place
    [InlineData(1000f, true, 910f, 892f)]   // shout held under the header at 925: just below it
    public void A_buff_name_keeps_clear_of_its_units_shout(float boardY, bool shouting, float headY, float buffY)
    {
        var canvas = Canvas.CreateRoot("mapUI", 5, _host);
        var board = new GameObject(_host, "UnitBoard", rect: true, parent: canvas.Transform).AddComponent<UnitBoard>();
        board.Transform.Position = new Vector3(300, boardY, 0);
        board.talkBox!.GameObject.SetActive(shouting);
        board.KeepTalkUnderHeader();
        Assert.Equal(buffY, board.BuffTextY(headY), 1);
    }

    [Fact]
    public void A_reused_number_shows_its_new_value_and_moves_as_a_fresh_one()
    {
        var reused = Number();
        reused.InitData(new Vector3(300, 400, 0), new UnitData { unitType = UnitType.NormalMonster }, 999, isCri: true, isAdd: false, isParentGod: false);
        reused.ActDamage();
        _host.Advance(2f);
        Assert.False(reused.GameObject.ActiveSelf);
        reused.GameObject.SetActive(true); // as the pool hands it out again

        var fresh = Number();
        foreach (var d in new[] { reused, fresh })
        {
            d.InitData(new Vector3(500, 300, 0), new UnitData { unitType = UnitType.Hero }, 1234, isCri: false, isAdd: true, isParentGod: false);
            d.ActDamage();
        }
        Assert.Equal("+1.23A", reused.text!.Text);
        Assert.Equal(new Color(0f, 1f, 0f, 1f), reused.text.Color);
        for (var f = 0; f < 30; f++)
        {
            Assert.Equal(fresh.Transform.Position, reused.Transform.Position);
            Assert.Equal(fresh.Transform.LocalScale, reused.Transform.LocalScale);
            Assert.Equal(fresh.text!.Color, reused.text.Color);
            Assert.Equal(fresh.GameObject.ActiveSelf, reused.GameObject.ActiveSelf);
            _host.Step();
        }
        Assert.False(reused.GameObject.ActiveSelf);
    }
}
