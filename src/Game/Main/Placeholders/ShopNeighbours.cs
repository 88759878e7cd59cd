// Placeholder until the start-up and main screen is built: the main-screen and reward-overlay members that
// the shop and player-service screens call. Each credits what it is given at once; the fly-ins and reveal
// panels come with the main screen.
using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using Game.Data;

namespace Game.Main;

public partial class MainLayer
{
    /// <summary>Diamonds fly from <paramref name="from"/> to the counter; they count once they land.</summary>
    public void MakeDia(Transform? from, int count) => ActMakeDias(from?.Position ?? Vector3.Zero, count);

    /// <summary>Coins fly from <paramref name="from"/> to the gold counter; the gold counts once they land.</summary>
    public void MakeGoldForUI(Transform? from, BigInteger gold)
    {
        if (VQ_Data.Instance is { } data) data.Gold += gold;
        UpdateGold();
    }

    /// <summary>Once per device date at start-up: the attendance board, then the notice board over it.</summary>
    public void CheckNoticeDate() => MainMenu.CheckNoticeDate(DateTime.Now);
}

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
