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

    /// <summary>What a reply grants, read in full before anything is credited.</summary>
    public sealed record Grant(int? AddDia, (int Total, int Add)? Enchant, (int Total, int Add)? Rebirth, (int Total, int Add)? Trans,
        JsonArray? Items, JsonArray? Runes, JsonArray? Costumes, bool Tokens)
    {
        public static readonly Grant None = new(null, null, null, null, null, null, null, false);
    }

    private static (int, int)? Points(JsonObject res, string totalKey, string addKey)
    {
        int total = 0, add = 0;
        if (!JsonRead.TryInt(res, totalKey, ref total)) return null;
        JsonRead.TryInt(res, addKey, ref add);
        return (total, add);
    }

    private static JsonArray? OptArray(JsonObject res, string key) =>
        res[key] is null ? null : res[key] as JsonArray ?? throw new JsonDataException(key, "expected an array");

    /// <summary>Reads every kind the reply carries; throws <see cref="JsonDataException"/> when one cannot be read.</summary>
    public static Grant Read(JsonObject res)
    {
        int dia = 0;
        int? addDia = JsonRead.TryInt(res, "addDia", ref dia) ? dia : null;
        var tokens = res["iTokens"] is not null;
        if (tokens)
        {
            // a trial read, so a token record that cannot be read stops the credit before it starts
            new ItemToken().SetJsonData(JsonRead.Obj(res, "iTokens"));
        }
        return new Grant(addDia, Points(res, "enchant_point", "addEPoint"), Points(res, "rebirth_point", "addRPoint"),
            Points(res, "trans_point", "addTPoint"), OptArray(res, "items"), OptArray(res, "runes"), OptArray(res, "costumes"), tokens);
    }

    /// <summary>
    /// Credits a grant that was read in full: diamonds fly from <paramref name="from"/>; points are stored
    /// from the reply's totals; items, runes, costumes and tokens go to the reward overlay. Every kind
    /// present is credited, in this order. Returns the kinds credited.
    /// </summary>
    public static List<string> Credit(Grant g, JsonObject res, Transform? from, bool withTransPoint)
    {
        var credited = new List<string>();
        var data = VQ_Data.Instance;
        if (data is null) return credited;
        var result = VQ_Layer.Instance?.csResultLayer;
        if (g.AddDia is int dia)
        {
            ShopUi.CreditDia(from, dia);
            credited.Add("addDia");
        }
        if (g.Enchant is var (et, ea))
        {
            data.EnchantPoint = et;
            result?.ActEnchantPoint(ea);
            credited.Add("enchant_point");
        }
        if (g.Rebirth is var (rt, ra))
        {
            data.RebirthPoint = rt;
            result?.ActRebirthPoint(ra);
            credited.Add("rebirth_point");
        }
        if (withTransPoint && g.Trans is var (tt, ta))
        {
            data.TransPoint = tt;
            result?.ActTransPoint(ta);
            credited.Add("trans_point");
        }
        if (g.Items is { } items)
        {
            Overlay(result).RewardedItems(items);
            credited.Add("items");
        }
        if (g.Runes is { } runes)
        {
            Overlay(result).RewardedRunes(runes);
            credited.Add("runes");
        }
        if (g.Costumes is { } costumes)
        {
            Overlay(result).RewardedItems(costumes);
            credited.Add("costumes");
        }
        if (g.Tokens)
        {
            Overlay(result).RewardToken(res);
            credited.Add("iTokens");
        }
        return credited;
    }

    // Filing goods must not depend on the overlay being open: without one, a bare one files them.
    private static Main.ResultLayer Overlay(Main.ResultLayer? result) => result ?? new Main.ResultLayer();
}
