// temporary: replaced when the real one lands
using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using Game.Battle;
using Game.Data;
using Game.Net;

namespace Game.Main;

public partial class MainLayer : Behaviour
{
    /// <summary>
    /// Set this before calling AdReward, which picks the request code from it; the empty default
    /// leads to no request.
    /// </summary>
    public string pendingAdReward = "";
    public Commander? csCommander;
    public Transform? GoalDiaBtn;

    public void UpdateDia() { }
    public void UpdatePostBadge() { }
    public void UpdateGoalDiaText() { }
    public void UpdateDoubleGold() { }
    public void UpdateAutoSkill() { }

    public void ActMakeDias(Vector3 from, int count)
    {
        // The balance wraps on overflow instead of throwing. Without player data nothing is added,
        // but the display update still runs.
        if (VQ_Data.Instance is { } data) data.Dia = unchecked(data.Dia + count);
        UpdateDia();
    }

    public void AdReward()
    {
        // "AutoSkill", for example, becomes the code "god". A reward name outside these three
        // becomes an empty code, and the method then returns without scheduling anything.
        string code = pendingAdReward switch { "DoubleGold" => "gold", "AutoSkill" => "god", "FreeDia" => "freeDia", _ => "" };
        if (code.Length == 0) return;
        // The code is fixed now, so changing pendingAdReward during the 0.1 s delay does not
        // affect this request. The controller is looked up only when the delay ends, and the
        // request is dropped if there is none.
        Invoke(() => NetController.Instance?.ReqShowAd(code), 0.1f);
    }
}

public partial class UIBtnLayer : Behaviour
{
    public void UpdateBadges() { }
}

public partial class AdBuffLayer : Behaviour
{
    public void UpdateText() { }
    public void UpdateGauge() { }
}

public partial class ResultLayer : Behaviour
{
    public void RewardToken(JsonObject res)
    {
        // A reply without an "iTokens" object leaves the tokens as they were.
        if (JsonRead.OptObj(res, "iTokens") is { } t) VQ_Data.Instance?.IToken.SetJsonData(t);
    }

    public void RewardedItems(JsonArray items)
    {
        var data = VQ_Data.Instance;
        if (data is null) return;
        foreach (var node in items)
        {
            // Null entries and plain values in the array are skipped rather than ending the loop.
            if (node is not JsonObject o) continue;
            var item = new Item();
            item.InitData(o, data.cfgItems);
            item.isNew = true;
            // InitData must have run by here, since cfgItem picks the collection. Both are keyed
            // by rNo, so an item already held under that number is replaced.
            if (item.cfgItem.isCostume) data.costumes[item.rNo] = item;
            else data.items[item.rNo] = item;
        }
        // Progress is reported once for the whole array, by its length, and not item by item.
        data.UpdateAchieve(9, items.Count);
        data.UpdateQuest(5, items.Count);
    }

    public void ActAwaken(Item item, int grade, int beforeAwaken) { }

    public void ActDismantle(JsonObject res) { }
}
