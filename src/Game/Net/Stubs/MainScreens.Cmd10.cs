// temporary: replaced when the real one lands
using Engine;

namespace Game.Main;

public partial class MainLayer : Behaviour
{
    /// <summary>
    /// Starts null and is not assigned in this class, so callers need a null check before updating
    /// the hero buttons.
    /// </summary>
    public HeroBtns? csHeroBtns;

    /// <summary>
    /// The update methods of this class have empty bodies and change no balance, level or badge.
    /// </summary>
    public void UpdateDia() { }
    public void UpdateGold() { }
    public void UpdateAllHeroLvUpgold() { }
    public void UpdateHeroSkill() { }
    public void UpdateGodSkills() { }
    public void UpdateGodIconThumb() { }
    public void UpdateGuild() { }
    public void UpdatePostBadge() { }
    /// <summary>
    /// The points are not read, so nothing is credited here.
    /// </summary>
    public void CheckComebackGold(int enchantPoints) { }
}

public partial class HeroBtns : Behaviour
{
    public void UpdateHeroThumImg() { }
    public void UpdateHeroLevelText() { }
}

public partial class UIBtnLayer : Behaviour
{
    public int TabNo;
}

public partial class ResultLayer : Behaviour
{
    public void ActRebirthPoint(int points) { }
}

public partial class NicknameLayer : Behaviour
{
    /// <summary>
    /// The name is not stored here.
    /// </summary>
    public void FinishSetNickname(string nick) { }
}

public partial class PolicyLayer : Behaviour
{
    public void Complete() { }
}
