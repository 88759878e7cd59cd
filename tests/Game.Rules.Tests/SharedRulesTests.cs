using Game.Data;

namespace Game.Rules.Tests;

/// <summary>The sums and limits the screens show and the server charges, worked by hand.</summary>
public class SharedRulesTests
{
    // One step of gradeM 2, gradeS 3 to level 6: 2 x 4 x 7 = 56; two steps add 2 x 4 x 8 = 64.
    [Theory]
    [InlineData(5, 2, 3, 1, 56)]
    [InlineData(5, 2, 3, 2, 120)]
    [InlineData(5, 2, 3, 0, 0)]
    [InlineData(0, 1, 1, 3, 1 * 1 * (2 + 3 + 4))]
    public void An_item_enchant_of_several_steps_costs_the_sum_of_its_steps(int enchant, int gradeM, int gradeS, int steps, long want)
    {
        Assert.Equal(want, UpgradeCost.ItemEnchant(enchant, gradeM, gradeS, steps));
    }

    // gradeM 1, gradeS 1 from level 0: steps cost 2, 3, 4, 5, ... (total 2, 5, 9, 14, ...).
    [Theory]
    [InlineData(14, 10, 4)]
    [InlineData(13, 10, 3)]
    [InlineData(1, 10, 0)]
    [InlineData(1000, 2, 2)]
    public void The_enchant_button_sends_as_many_steps_as_the_points_pay_for(long points, int maxSteps, int want)
    {
        Assert.Equal(want, UpgradeCost.AffordableItemEnchantSteps(0, 1, 1, maxSteps, points));
    }

    [Fact]
    public void A_long_run_of_expensive_steps_does_not_wrap()
    {
        // steps to levels 33,000,001 and 33,000,002 cost 4 x 16 x (level + 1): 64 x 33,000,002 and
        // 64 x 33,000,003; each fits 32 bits, the two together do not
        Assert.Equal(2_112_000_128L + 2_112_000_192L, UpgradeCost.ItemEnchant(33_000_000, 3, 5, 2));
    }

    // A pet step to level k costs 192 x (k + 1).
    [Theory]
    [InlineData(0, 1, 384)]
    [InlineData(0, 2, 384 + 576)]
    [InlineData(4, 1, 192 * 6)]
    public void A_pet_enchant_costs_the_sum_of_its_steps(int enchant, int steps, long want)
    {
        Assert.Equal(want, UpgradeCost.PetEnchant(enchant, steps));
    }

    [Fact]
    public void A_reset_gives_back_the_awakenings_transcendences_and_skill_levels()
    {
        // awakenings 2 and 3 cost n x floor(1.012^n) x 10 = 20 + 30; the first came with the hero
        Assert.Equal(50L, UpgradeCost.HeroAwakenRefund(3));
        Assert.Equal(0L, UpgradeCost.HeroAwakenRefund(1));
        Assert.Equal(1L + 2 + 3, UpgradeCost.TransRefund(3));
        Assert.Equal(0L, UpgradeCost.TransRefund(0));
        // levels 2 and 3 of need 100: floor(2.9^L) x L x 10 = 8 x 20 + 24 x 30
        Assert.Equal(160L + 720, UpgradeCost.SkillUpgradeRefund(100, 3));
        Assert.Equal(0L, UpgradeCost.SkillUpgradeRefund(100, 1));
        // a pet skill of need 100 at level 2 gave 100 x 1 + 100 x 2
        Assert.Equal(300L, UpgradeCost.PetSkillRefund(100, 2));
    }

    // Rune experience of a level e is max(e + 1, 2) x (e + 1): 2 x 2 = 4 for level 1, 3 x 3 = 9 for level 2.
    [Theory]
    [InlineData(3, 1, 13)]
    [InlineData(3, 3, 0)]
    [InlineData(1, 0, 2)]
    public void A_rune_taken_down_gives_back_the_experience_of_the_levels_removed(int level, int target, long want)
    {
        Assert.Equal(want, UpgradeCost.RuneExpBack(level, target));
    }

    [Theory]
    [InlineData(0, 100)]
    [InlineData(2, 300)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void A_pet_skill_reset_costs_one_hundred_more_each_time(int resets, int want)
    {
        Assert.Equal(want, UpgradeCost.PetSkillResetDia(resets));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 3)]
    [InlineData(2, 11)]
    [InlineData(3, 21)]
    [InlineData(4, 41)]
    [InlineData(5, -1)]
    [InlineData(-1, -1)]
    public void The_next_hero_joins_at_its_wave(int owned, int wave)
    {
        Assert.Equal(wave, HeroRules.GetNewHeroWave(owned));
    }

    // Below awakening 999 a transcendence needs trans + 400 awakenings.
    [Theory]
    [InlineData(400, 0, true)]
    [InlineData(399, 0, false)]
    [InlineData(998, 600, false)]
    [InlineData(999, 5000, true)]
    public void A_transcendence_needs_enough_awakenings(int awaken, int trans, bool want)
    {
        Assert.Equal(want, HeroRules.IsAwakenEnoughForTrans(awaken, trans));
    }

    // The extension price min(100, (slots - 50) / 5 x 15 - 5) reaches 100 at 85 slots.
    [Theory]
    [InlineData(50, 10)]
    [InlineData(80, 100)]
    public void An_inventory_extension_is_priced_by_the_slots_it_reaches(int slots, int want)
    {
        Assert.Equal(want, ItemPrices.ExtendInvenDia(slots));
    }

    [Theory]
    [InlineData(84, false)]
    [InlineData(85, true)]
    [InlineData(400, true)]
    public void Slots_are_given_back_only_at_the_highest_price(int slots, bool want)
    {
        Assert.Equal(want, ItemPrices.CanGiveBackSlots(slots));
    }

    [Theory]
    [InlineData(1, 3, "human_3")]
    [InlineData(3, 5, "god_5")]
    [InlineData(2, 12, "dragon_12")]
    [InlineData(4, 1, "")]
    [InlineData(0, 1, "")]
    public void An_item_token_key_names_the_family_and_sub_grade(int gradeM, int gradeS, string want)
    {
        Assert.Equal(want, ItemToken.KeyOf(gradeM, gradeS));
    }

    // Best wave 100: drop enchant floor(100 / 8.1) - floor(3^1.45) = 12 - 4 = 8; a human sub-grade 3 item
    // there dismantles for 1 x 9 x 3 = 27 points, times floor(2.5) = 2; rows 1301 and 1307 pay a tenth.
    [Theory]
    [InlineData(1000, 54)]
    [InlineData(1301, 5)]
    public void A_best_wave_enchant_reward_pays_the_dismantling_points_of_that_wave(int rewardNo, int want)
    {
        Assert.Equal(want, RewardRules.BestWaveEnchant(rewardNo, 100, 2.5f));
    }

    // Wave 30: floor(((30 - 18) / 21)^1.77 x 10 x 1.015^1) = floor(3.77) = 3 points, times 3.
    [Fact]
    public void A_best_wave_rebirth_reward_pays_a_rebirths_points_at_that_wave()
    {
        Assert.Equal(9, RewardRules.BestWaveRebirth(30, 3f));
    }
}
