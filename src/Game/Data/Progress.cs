using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Engine.Platform;
using Game.Framework;

namespace Game.Data;

/// <summary>
/// A daily quest: one goal, one reward. Counting returns whether the change crossed the goal; the
/// player state then shows the toast and refreshes the badge.
/// </summary>
public sealed class Quest
{
    public CfgQuest cfgQuest = new();
    public int cnt;
    public bool isReward;
    private bool _hasRow = true;

    /// <summary>Fills the record from a server object {"no","rwd"} and the count kept in the preferences.</summary>
    public void InitData(JsonObject data, IReadOnlyDictionary<int, CfgQuest> cfgQuests, int storedCnt)
    {
        int no = JsonRead.Int(data, "no");
        bool rwd = JsonRead.Flag(data, "rwd");
        // A number without a row keeps an empty row under its own number: it counts against a goal of 0
        // and so never announces anything, and it never lights the badge the player could not clear.
        bool found = cfgQuests.TryGetValue(no, out var row);
        cfgQuest = found ? row : new CfgQuest { no = no };
        _hasRow = found;
        cnt = storedCnt;
        isReward = rwd;
    }

    /// <summary>Fills the record with the row of the running state's quest table and the stored count.</summary>
    public void InitData(JsonObject data)
    {
        var state = VQ_Data.Instance;
        int no = JsonRead.Int(data, "no");
        InitData(data, VQ_Data.CurrentTables.cfgQuests, state?.Host.Platform.Prefs.GetInt(PrefKey(no), 0) ?? 0);
    }

    public int No => cfgQuest.no;

    /// <summary>Writes the count to its preference.</summary>
    public void SaveData(IPreferenceStore prefs) => prefs.SetInt(PrefKey(No), cnt);

    public void SaveData()
    {
        if (VQ_Data.Instance is { } state) SaveData(state.Host.Platform.Prefs);
    }

    /// <summary>The preference key of a quest's count.</summary>
    public static string PrefKey(int no) => string.Format(CultureInfo.InvariantCulture, "{0}_{1}", StaticSet.KEY_DAY_QUEST, no);

    /// <summary>Adds to the count while the goal is not reached; true when this addition reached it.</summary>
    public bool UpdateData(int addVal)
    {
        if (cnt >= cfgQuest.limitVal) return false;
        int before = cnt;
        cnt = unchecked(cnt + addVal);
        return CheckClear(before, cnt);
    }

    public bool CheckClear(int beforeCnt, int afterCnt) => beforeCnt < cfgQuest.limitVal && afterCnt >= cfgQuest.limitVal;

    /// <summary>Counts toward the quest badge: reached and not yet rewarded.</summary>
    public bool IsBadge => _hasRow && !isReward && cnt >= cfgQuest.limitVal;

    /// <summary>The toast text of a reached quest, from the quest's name text.</summary>
    public string GetClearText(string nameText) =>
        VQ_Lang.Format("uiQuestClearToast", DataText.Format(nameText, cfgQuest.limitVal));
}

/// <summary>An achievement: five steps with rising goals, rewarded step by step by the server.</summary>
public sealed class Achieve
{
    public CfgAchieve cfgAchieve = new();
    public BigInteger cnt;
    public int reward;
    private bool _hasRow = true;

    /// <summary>Fills the record from a server object {"no","rwd"} and the count text kept in the preferences.</summary>
    public void InitData(JsonObject data, IReadOnlyDictionary<int, CfgAchieve> cfgAchieves, string storedCnt)
    {
        int no = JsonRead.Int(data, "no");
        int rwd = JsonRead.Int(data, "rwd");
        // A count text that is not a decimal integer is a damaged store entry: start again from 0.
        if (!BigInteger.TryParse(storedCnt, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var count))
            count = BigInteger.Zero;
        // A number without a row is hidden (never counts) and never lights the badge.
        bool found = cfgAchieves.TryGetValue(no, out var row);
        cfgAchieve = found ? row : new CfgAchieve { no = no };
        _hasRow = found;
        cnt = count;
        reward = rwd;
    }

    /// <summary>Fills the record with the row of the running state's achievement table and the stored count.</summary>
    public void InitData(JsonObject data)
    {
        var state = VQ_Data.Instance;
        int no = JsonRead.Int(data, "no");
        InitData(data, VQ_Data.CurrentTables.cfgAchieves, state?.Host.Platform.Prefs.GetString(PrefKey(no), "0") ?? "0");
    }

    public int No => cfgAchieve.no;

    /// <summary>Writes the count as decimal text to its preference.</summary>
    public void SaveData(IPreferenceStore prefs) => prefs.SetString(PrefKey(No), CntText);

    public void SaveData()
    {
        if (VQ_Data.Instance is { } state) SaveData(state.Host.Platform.Prefs);
    }

    public static string PrefKey(int no) => string.Format(CultureInfo.InvariantCulture, "{0}_{1}", StaticSet.KEY_ACHIEVE, no);

    public bool IsAllClear() => reward > 4;

    /// <summary>The goal of the current step; the fifth step's once all are rewarded.</summary>
    public BigInteger GetMaxCnt()
    {
        var steps = cfgAchieve.step;
        if (steps is null || steps.Length == 0) return BigInteger.Zero;
        int i = Math.Clamp(reward, 0, steps.Length - 1);
        return steps[i];
    }

    /// <summary>Adds to the count of a shown achievement; true when this change reached the current step.</summary>
    public bool UpdateData(BigInteger addVal)
    {
        if (!cfgAchieve.isShow) return false;
        var before = cnt;
        cnt += addVal;
        return CheckClear(before, cnt);
    }

    /// <summary>Sets the count of a shown achievement (also lower); true when this change reached the current step.</summary>
    public bool UpdateDataNoneAdd(BigInteger finalVal)
    {
        if (!cfgAchieve.isShow) return false;
        var before = cnt;
        cnt = finalVal;
        return CheckClear(before, finalVal);
    }

    public bool CheckClear(BigInteger beforeCnt, BigInteger afterCnt)
    {
        if (IsAllClear()) return false;
        var goal = GetMaxCnt();
        return beforeCnt < goal && afterCnt >= goal;
    }

    /// <summary>Counts toward the achievement badge: the current step reached and not all steps rewarded.</summary>
    public bool IsBadge => _hasRow && !IsAllClear() && cnt >= GetMaxCnt();

    /// <summary>The count as the preferences and the server take it.</summary>
    public string CntText => cnt.ToString(CultureInfo.InvariantCulture);

    /// <summary>The toast text of a reached step, from the achievement's name text and the goal as unit-letter text.</summary>
    public string GetClearText(string nameText, string goalText) =>
        VQ_Lang.Format("uiAchieveClearToast", DataText.Format(nameText, goalText));
}
