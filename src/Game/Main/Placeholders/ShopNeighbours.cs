// Placeholder until the reward overlay is built: the reward-overlay members that the shop and
// player-service screens call.
using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using Game.Data;

namespace Game.Main;

public partial class ResultLayer
{
    /// <summary>Shows the enchant points gained.</summary>
    public void ActEnchantPoint(int points) { }

    /// <summary>Shows the transcend points gained.</summary>
    public void ActTransPoint(int points) { }

    /// <summary>Files each readable rune entry under its rune number, marked new; an unreadable entry is logged and left out.</summary>
    public void RewardedRunes(JsonArray runes)
    {
        var data = VQ_Data.Instance;
        if (data is null) return;
        foreach (var node in runes)
        {
            if (node is not JsonObject o) continue;
            var rune = new Rune();
            try { rune.InitData(o, data.cfgRunes); }
            catch (Exception e) when (e is FormatException or JsonDataException)
            {
                Log.Error("reward: a rune could not be read: " + e.Message);
                continue;
            }
            rune.isNew = true;
            data.runes[rune.cfgRune.no] = rune;
        }
    }
}
