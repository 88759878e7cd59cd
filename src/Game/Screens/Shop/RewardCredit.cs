using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using Game.Data;
using Game.Framework;

namespace Game.Screens.Shop;

/// <summary>
/// How a reward row that the server paid (a mail or an attendance day) is credited on the device: gold is
/// worked out here, since the device holds it; every other kind comes from the reply, each kind that the
/// reply carries, in a fixed order.
/// </summary>
public static class RewardCredit
{
    /// <summary>The gold of a GOLD reward row at the current wave and best wave.</summary>
    public static BigInteger GoldOf(CfgRewardItem row, int wave, int bestWave)
    {
        switch (row.rwdVal)
        {
            case "CUR_WAVE":
            case "BEST_WAVE":
                var multi = new BigInteger(Truncate(row.rwdMulti * 100f));
                return FormulaController.CalcGoldPerWave(row.rwdVal == "CUR_WAVE" ? wave : bestWave) * multi / 100;
            default:
                if (!int.TryParse(row.rwdVal, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)) return BigInteger.Zero;
                return new BigInteger(MathF.Floor(row.rwdMulti * n));
        }
    }

    private static int Truncate(float f) => f >= 2147483648f ? int.MaxValue : f < -2147483648f ? int.MinValue : (int)f;

    /// <summary>
    /// Credits the server's grant in <paramref name="res"/>: diamonds fly from <paramref name="from"/>;
    /// points are stored from the reply's totals; items, runes, costumes and tokens go to the reward overlay.
    /// Returns the kinds credited.
    /// </summary>
    public static List<string> CreditReply(JsonObject res, Transform? from, bool withTransPoint)
    {
        var credited = new List<string>();
        var data = VQ_Data.Instance;
        if (data is null) return credited;
        var result = VQ_Layer.Instance?.csResultLayer;
        int v = 0;
        if (JsonRead.TryInt(res, "addDia", ref v))
        {
            ShopUi.CreditDia(from, v);
            credited.Add("addDia");
        }
        if (JsonRead.TryInt(res, "enchant_point", ref v))
        {
            data.EnchantPoint = v;
            int add = 0;
            JsonRead.TryInt(res, "addEPoint", ref add);
            result?.ActEnchantPoint(add);
            credited.Add("enchant_point");
        }
        if (JsonRead.TryInt(res, "rebirth_point", ref v))
        {
            data.RebirthPoint = v;
            int add = 0;
            JsonRead.TryInt(res, "addRPoint", ref add);
            result?.ActRebirthPoint(add);
            credited.Add("rebirth_point");
        }
        if (withTransPoint && JsonRead.TryInt(res, "trans_point", ref v))
        {
            data.TransPoint = v;
            int add = 0;
            JsonRead.TryInt(res, "addTPoint", ref add);
            result?.ActTransPoint(add);
            credited.Add("trans_point");
        }
        if (res["items"] is JsonArray items)
        {
            Overlay(result).RewardedItems(items);
            credited.Add("items");
        }
        if (res["runes"] is JsonArray runes)
        {
            Overlay(result).RewardedRunes(runes);
            credited.Add("runes");
        }
        if (res["costumes"] is JsonArray costumes)
        {
            Overlay(result).RewardedItems(costumes);
            credited.Add("costumes");
        }
        if (res["iTokens"] is JsonObject)
        {
            Overlay(result).RewardToken(res);
            credited.Add("iTokens");
        }
        return credited;
    }

    // Filing goods must not depend on the overlay being open: without one, a bare one files them.
    private static Main.ResultLayer Overlay(Main.ResultLayer? result) => result ?? new Main.ResultLayer();
}
