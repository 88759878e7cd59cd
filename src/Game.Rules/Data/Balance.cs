using System.Text.Json.Nodes;

namespace Game.Data;

/// <summary>
/// The counters the player owns (diamonds, enchant, rebirth, transcendence, dragon and guild points,
/// inventory slots, mails, token counts) are never below zero and never wrap. A reply value that would
/// make one so is a reply that cannot be read: these readers throw <see cref="JsonDataException"/>, which
/// the reply handlers treat like any other unreadable member, so nothing of that reply is applied.
/// </summary>
public static class Balance
{
    /// <summary>A required counter value: a 32-bit integer of at least 0.</summary>
    public static int Read(JsonObject o, string key) => Check(JsonRead.Int(o, key), key);

    /// <summary>An optional counter value; none when absent.</summary>
    public static int? ReadOpt(JsonObject o, string key)
    {
        int v = 0;
        return JsonRead.TryInt(o, key, ref v) ? Check(v, key) : null;
    }

    /// <summary>A counter after a gain: <paramref name="current"/> plus <paramref name="gain"/>, refused when it would leave 0 .. int.MaxValue.</summary>
    public static int Add(int current, int gain, string key)
    {
        long sum = (long)current + gain;
        if (sum < 0 || sum > int.MaxValue)
            throw new JsonDataException(key, $"{current} + {gain} leaves the range of a balance");
        return (int)sum;
    }

    /// <summary>The value itself when it is at least 0.</summary>
    public static int Check(int value, string key) =>
        value >= 0 ? value : throw new JsonDataException(key, $"{value} is below zero");
}
