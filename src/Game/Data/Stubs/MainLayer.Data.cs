// temporary: replaced when the real one lands
namespace Game.Main;

/// <summary>The main screen's quest and achievement badges.</summary>
public partial class MainLayer
{
    public void UpdateQuestBadge() { }

    public void UpdateAchieveBadge() { }
}
