// Placeholder until the hero, god, pet and item screens is built: only the members that the code written so far calls.
using Engine;
using Game.Data;

namespace Game.Screens.Heroes;

public partial class GodLayer
{
    /// <summary>
    /// The body is empty, so a call compiles and changes nothing.
    /// </summary>
    public void UpdateAll() { }
    public void TableviewScrollDown() { }
    public void UpgradeSkillEffect(int skillNo) { }
}

public partial class GodAwakenLayer : Behaviour { public void UpdateUI() { } }

public partial class GodSelectIconLayer : Behaviour { public void EndSelectIcon() { } }

public partial class GodInfoLayer : Behaviour { public void UpdateGodIconThum() { } }

public partial class GetSGodSkillLayer { public void UpdateUI(Skill skill) { } }

public partial class SkillUpLayer : Behaviour
{
    /// <summary>
    /// Takes the skill but does not keep it, so UpdateUI has nothing to draw from.
    /// </summary>
    public void SetSkill(Skill skill) { }
    public void UpdateUI() { }
}

public partial class HeroLayer
{
    public void UpdateAll() { }
    public void UpdateSkill() { }
    public void UpdateRebirth() { }
    /// <summary>
    /// RuneEnchantDownPanel calls this once it has changed a worn rune and recomputed the stats.
    /// Keep the name and the empty parameter list, or that call no longer compiles.
    /// </summary>
    public void UpdateAllRune() { }
}

public partial class HeroAwakenLayer : Behaviour { public void UpdateUI() { } }

public partial class HeroTransLayer : Behaviour { public void UpdateUI() { } }

public partial class RebirthResultLayer : Behaviour { public void UpdateUI(int rebirthPoints, int transPoints) { } }

public partial class PatPanel : Behaviour { public void UpdateView() { } }
