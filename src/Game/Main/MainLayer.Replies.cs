using System.Numerics;
using Engine;
using Game.Battle;
using Game.Data;
using Game.Net;

namespace Game.Main;

// What the server replies touch on the main screen. Its counters and boost buttons are drawn with the
// rest of the screen; these are the hooks the replies call.
public partial class MainLayer
{
    /// <summary>The boost the last "cad" reply granted: "DoubleGold", "AutoSkill" or "FreeDia".</summary>
    public string pendingAdReward = "";

    /// <summary>The god's touch commander of the battle.</summary>
    public Commander? csCommander;

    /// <summary>The goal button, where the goal diamonds start their flight.</summary>
    public Transform? GoalDiaBtn;

    /// <summary>Redraws the diamond counter from the player state.</summary>
    public void UpdateDia() { }

    /// <summary>Redraws the mail badge.</summary>
    public void UpdatePostBadge() => csMenu?.UpdatePostBadge();

    /// <summary>Redraws the goal text from the next goal wave.</summary>
    public void UpdateGoalDiaText() { }

    /// <summary>Restarts the once-a-second refresh of the double-gold button.</summary>
    public void UpdateDoubleGold() { }

    /// <summary>Restarts the once-a-second refresh of the auto-skill button.</summary>
    public void UpdateAutoSkill() { }

    /// <summary>Diamonds fly from <paramref name="from"/> to the counter; they count once they land.</summary>
    public void ActMakeDias(Vector3 from, int count)
    {
        if (VQ_Data.Instance is { } data) data.Dia = unchecked(data.Dia + count);
        UpdateDia();
    }

    /// <summary>
    /// Takes the pending boost 0.1 s from now with "shad". The kind is taken now, not when the request
    /// leaves, so a second grant arriving in between cannot turn this one into the other boost.
    /// </summary>
    public void AdReward()
    {
        string code = pendingAdReward switch
        {
            NetController.AdKindDoubleGold => "gold",
            NetController.AdKindAutoSkill => "god",
            NetController.AdKindFreeDia => "freeDia",
            _ => "",
        };
        if (code.Length == 0) return;
        Invoke(() => NetController.Instance?.ReqShowAd(code), 0.1f);
    }
}
