using System.Text.Json.Nodes;
using Engine;
using Game.Data;

namespace Game.Main;

// The reward overlay's entries that the server replies call. The reveal animations are drawn with the
// overlay; what the player gains is filed here at once.
public partial class ResultLayer
{
    /// <summary>Stores the token counts of "iTokens" and shows the tokens of its "addITokens".</summary>
    public void RewardToken(JsonObject res)
    {
        if (JsonRead.OptObj(res, "iTokens") is { } tokens) VQ_Data.Instance?.IToken.SetJsonData(tokens);
    }

    /// <summary>
    /// Files each entry as a new item, or as a new costume when its row is a costume, to be revealed; counts
    /// achievement 9 and daily quest 5 by the number of entries. An entry the client cannot read is logged
    /// and left out.
    /// </summary>
    public void RewardedItems(JsonArray items)
    {
        var data = VQ_Data.Instance;
        if (data is null) return;
        foreach (var node in items)
        {
            if (node is not JsonObject o) continue;
            var item = new Item();
            try
            {
                item.InitData(o, data.cfgItems);
            }
            catch (FormatException e)
            {
                Log.Error("reward: an item could not be read: " + e.Message);
                continue;
            }
            item.isNew = true;
            if (item.cfgItem.isCostume) data.costumes[item.rNo] = item;
            else data.items[item.rNo] = item;
        }
        data.UpdateAchieve(9, items.Count);
        data.UpdateQuest(5, items.Count);
    }

    /// <summary>Plays the awaken result, the count going from <paramref name="beforeAwaken"/> to one more.</summary>
    public void ActAwaken(Item item, int grade, int beforeAwaken) { }

    /// <summary>Shows the points of "addEPoint" and the tokens of "iTokens"."addITokens".</summary>
    public void ActDismantle(JsonObject res) { }
}
