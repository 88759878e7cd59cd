// Placeholder until the start-up and main screen is built: only the members that the code written so far calls.
using Engine;

namespace Game.Main;

public partial class MainLayer
{
    public HeroBtns? csHeroBtns;

    public void UpdateGold() { }
    public void UpdateAllHeroLvUpgold() { }
    public void UpdateHeroSkill() { }
    public void UpdateGodSkills() { }
    public void UpdateGodIconThumb() { }
    public void UpdateGuild() { }
    public void CheckComebackGold(int enchantPoints) { }
    public void UpdateAutoLevelUpUI() { }
    public void UpdateAutoTryUI() { }
}

public partial class HeroBtns : Behaviour
{
    public void UpdateHeroThumImg() { }
    public void UpdateHeroLevelText() { }
}
