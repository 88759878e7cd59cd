using Game.Data;

namespace Game.Rules.Tests;

/// <summary>The wave rules take the guild raid balance as an argument: no player state is read.</summary>
public class WaveRulesTests
{
    // Guild raid level 2 at balance 3, 2 and 1 (any other reads as 1): 690 + 2 x 60, 1540 + 2 x 20, 1590 + 2 x 30.
    [Theory]
    [InlineData(3, 810)]
    [InlineData(2, 1580)]
    [InlineData(1, 1650)]
    [InlineData(7, 1650)]
    public void A_guild_raid_level_stands_for_the_wave_of_the_balance_given(int balance, int want)
    {
        Assert.Equal(want, WaveRules.GetSubBattle(GameMode.GuildRaid, 2, true, balance));
    }
}
