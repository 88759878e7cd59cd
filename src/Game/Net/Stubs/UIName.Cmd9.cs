// temporary: replaced when the real one lands
namespace Game.Framework;

/// <summary>
/// The values are written out and have gaps, so adding or reordering names does not shift the
/// existing numbers.
/// </summary>
public enum UIName
{
    AlertLayer = 0,
    MainLayer = 2,
    HeroLayer = 4,
    InvenLayer = 5,
    ShopLayer = 8,
    ItemInfoLayer = 9,
    AchievementLayer = 13,
    RuneInfoLayer = 23,
    CostumeInfoLayer = 25,
    AdBuffLayer = 27,
    QuestLayer = 35,
    TokenLayer = 48,
    TokenChangeLayer = 49,
    ExtendInvenLayer = 52,
}
