// Placeholder until the start-up and main screen is built: only the members that the code written so far calls.
using Engine;

namespace Game.Main;

public partial class MainLayer : Behaviour
{
    // Recorded so that the transport's tests can see what reached the screen.
    internal bool stubMaintenanceShown;
    internal int stubNoticeIdx = -1;

    public void UpdateMaintenanceText(bool on) => stubMaintenanceShown = on;

    /// <summary>The menu column with its badges.</summary>
    public MainMenu? csMenu;

    public void UpdateNoticeBadge(int ntcIdx)
    {
        stubNoticeIdx = ntcIdx;
        csMenu?.UpdateNoticeBadge(ntcIdx);
    }

    /// <summary>The top hit-point bars.</summary>
    public void UpdateHp() { }

    public void UpdateHpPVP(bool isEnemy) { }

    /// <summary>The quest and achievement badges.</summary>
    public void UpdateQuestBadge() => csMenu?.UpdateQuestBadge();

    public void UpdateAchieveBadge() => csMenu?.UpdateAchieveBadge();
}
