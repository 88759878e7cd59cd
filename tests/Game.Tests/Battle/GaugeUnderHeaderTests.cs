using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Ui;
using Game.Battle;

namespace Game.Tests.Battle;

/// <summary>A unit's hit-point gauge never lies over the battle header at the top of the field.</summary>
public class GaugeUnderHeaderTests
{
    // The header's lowest line stands 940 units from the bottom and the gauge's frame is 13 units high:
    // a board above 933.5 would put the frame's top edge into the header.
    [Theory]
    [InlineData(400f, true, true)]      // low on the field
    [InlineData(933f, true, true)]      // the frame's top at 939.5: just clear of the header
    [InlineData(934f, true, false)]     // its top at 940.5: into the header, hidden
    [InlineData(1150f, true, false)]    // at the portals, behind the ribbon
    [InlineData(400f, false, false)]    // a gauge the battle hides stays hidden anywhere
    [InlineData(1150f, false, false)]
    public void A_gauge_under_the_header_is_hidden(float boardY, bool battleShows, bool shown)
    {
        using var host = new HeadlessHost();
        var board = Board(host);
        board.Transform.Position = new Vector3(300, boardY, 0);
        board.SetIsVisible(battleShows);
        Assert.Equal(shown, board.gageFrame!.ActiveSelf);
    }

    [Fact]
    public void A_monster_walking_down_from_the_portal_gets_its_gauge_back_and_one_the_battle_hid_stays_hidden()
    {
        using var w = new BattleWorld(withPet: false, withHeroes: false);
        var m = w.SpawnMonster(100, BattleMap.PortalPoints[1])!;
        m.csUnitBoard!.SetIsVisible(true);
        w.Step();
        Assert.True(m.csUnitBoard.Transform.Position.Y > 940f);
        Assert.False(m.csUnitBoard.gageFrame!.ActiveSelf);

        m.tr.Position = BattleMap.StartPoints[0];
        w.Step();
        Assert.True(m.csUnitBoard.Transform.Position.Y < 900f);
        Assert.True(m.csUnitBoard.gageFrame.ActiveSelf);

        m.csUnitBoard.SetIsVisible(false);
        m.tr.Position = BattleMap.PortalPoints[1];
        w.Step();
        m.tr.Position = BattleMap.StartPoints[0];
        w.Step();
        Assert.False(m.csUnitBoard.gageFrame.ActiveSelf);
    }

    private static UnitBoard Board(HeadlessHost host)
    {
        var canvas = Canvas.CreateRoot("mapUI", 5, host);
        return new GameObject(host, "UnitBoard", rect: true, parent: canvas.Transform).AddComponent<UnitBoard>();
    }
}
