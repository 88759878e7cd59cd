/*
 * Holds the guild and guild-member records and fills them from JSON objects. Both SetJsonData
 * methods parse into locals first and copy them to the fields only after the last read, so a
 * JsonDataException on the way leaves the record as it was. A failure inside a nested object is
 * rethrown with that object's name before the key. The two differ on an absent nested object: a
 * guild keeps its raid values, a member's rank and tier become 0.
 */
using System.Text.Json.Nodes;

namespace Game.Data;

/// <summary>One guild: the player's own (an emptied record when the player has none) or one in a list.</summary>
public sealed class Guild
{
    public int no;
    public string name = "";
    public int lv = 1;
    public int exp;
    public int mark = 1;
    public List<int>? buyMark;
    public int memberCnt;
    public int maxMemberCnt;
    public bool isJoin;
    public bool isAutoJoin;
    public int signType;
    public int waveCond = 1;
    public string notice = "";
    public int pos;
    public int raidRank;
    public int raidTier;
    public int raidLv;
    public float raidHp;

    /// <summary>
    /// With an object: reads it, absent keys taking their defaults (the raid fields keep their values
    /// when "raidRankInfo" is absent). With none: empties the record, every field included.
    /// </summary>
    public void SetJsonData(JsonObject? data)
    {
        if (data is null)
        {
            Empty();
            return;
        }

        // These are the values absent keys end up with, and some differ from the field
        // initializers: without "mark" and "notice" the record gets 0 and "-", not 1 and "".
        int gNo = 0, gLv = 1, gExp = 0, gMark = 0, mb = 0, maxMb = 0, sign = 0, cond = 1, p = 0;
        string gName = "", gNotice = "-";
        bool join = false, autoJoin = false;
        JsonRead.TryInt(data, "g_no", ref gNo);
        JsonRead.TryStr(data, "g_name", ref gName);
        JsonRead.TryInt(data, "g_lv", ref gLv);
        JsonRead.TryInt(data, "g_exp", ref gExp);
        JsonRead.TryInt(data, "mark", ref gMark);
        // An absent "buy_mark" gives an empty list here, so the marks of an earlier read are
        // cleared below rather than kept.
        var marks = JsonRead.OptArr(data, "buy_mark") is { } a ? JsonRead.IntList(a, "buy_mark") : [];
        JsonRead.TryInt(data, "mb_cnt", ref mb);
        JsonRead.TryInt(data, "maxMBCnt", ref maxMb);
        JsonRead.TryFlag(data, "is_join", ref join);
        JsonRead.TryFlag(data, "is_auto_join", ref autoJoin);
        JsonRead.TryInt(data, "sign_type", ref sign);
        JsonRead.TryInt(data, "wave_cond", ref cond);
        JsonRead.TryStr(data, "notice", ref gNotice);
        JsonRead.TryInt(data, "pos", ref p);

        // Starting from the current fields is what keeps the raid values when "raidRankInfo" is
        // absent.
        int rRank = raidRank, rTier = raidTier, rLv = raidLv;
        float rHp = raidHp;
        if (JsonRead.OptObj(data, "raidRankInfo") is { } raid)
        {
            try
            {
                // Rank and tier are read without a default, while "lv" and "hp" fall back to 1 and
                // 100, not to the values held before.
                rRank = JsonRead.Int(raid, "rank");
                rTier = JsonRead.Int(raid, "tier");
                rLv = 1;
                JsonRead.TryInt(raid, "lv", ref rLv);
                rHp = 100.0f;
                JsonRead.TryFloat(raid, "hp", ref rHp);
            }
            catch (JsonDataException e)
            {
                // Puts the path in front of the key, so a failure at "tier" is reported as
                // "raidRankInfo.tier".
                throw new JsonDataException("raidRankInfo." + e.Key, e.Message);
            }
        }

        no = gNo; name = gName; lv = gLv; exp = gExp; mark = gMark;
        // The list object is created once and then refilled, so code holding a reference to it
        // sees the new marks.
        buyMark ??= new List<int>();
        buyMark.Clear();
        buyMark.AddRange(marks);
        memberCnt = mb; maxMemberCnt = maxMb; isJoin = join; isAutoJoin = autoJoin; signType = sign;
        waveCond = cond; notice = gNotice; pos = p;
        raidRank = rRank; raidTier = rTier; raidLv = rLv; raidHp = rHp;
    }

    /// <summary>The record of a player without a guild. Every field is reset, the auto-join switch included.</summary>
    private void Empty()
    {
        no = 0; name = ""; lv = 1; exp = 0; mark = 0;
        // A list that was never created stays null, so readers of buyMark must accept null as well
        // as an empty list.
        buyMark?.Clear();
        memberCnt = 0; maxMemberCnt = 0;
        isJoin = false; isAutoJoin = false;
        signType = 0; waveCond = 1; notice = "-"; pos = 0;
        // Raid values are reset here, unlike a read without "raidRankInfo", which would carry them
        // over from the guild just left.
        raidRank = 0; raidTier = 23; raidLv = 1; raidHp = 100.0f;
    }
}

/// <summary>One member of a guild's member list.</summary>
public sealed class GuildMember
{
    public int userNo;
    public int rank;
    public int tier;
    public int pos = 5;
    public string nick = "";
    public int godIconNo = 1;
    public bool isNew = true;
    public int enterCntForAllRaid;
    public int loginDate;
    public bool isEnterForRaid = true;
    public int enterCntForRaid;
    public float dmgForRaid;
    public bool isReceiveForRaid = true;

    /// <summary>Reads every field; absent keys give their defaults (not the constructor's).</summary>
    public void SetJsonData(JsonObject data)
    {
        int u = 0, rk = 0, tr = 0, p = 0, icon = 0, allRaid = 0, login = 0, raidCnt = 0;
        string n = "";
        bool fresh = true, entered = true, received = true;
        float dmg = 0f;
        JsonRead.TryInt(data, "user_no", ref u);
        // Optional: without "rankInfo" the locals stay 0 and overwrite an earlier rank and tier.
        if (JsonRead.OptObj(data, "rankInfo") is { } ri)
        {
            try
            {
                JsonRead.TryInt(ri, "rank", ref rk);
                JsonRead.TryInt(ri, "tier", ref tr);
            }
            catch (JsonDataException e)
            {
                throw new JsonDataException("rankInfo." + e.Key, e.Message);
            }
        }
        JsonRead.TryInt(data, "pos", ref p);
        JsonRead.TryStr(data, "nick", ref n);
        JsonRead.TryInt(data, "god_icon", ref icon);
        JsonRead.TryFlag(data, "is_new", ref fresh);
        JsonRead.TryInt(data, "all_raid_enter_cnt", ref allRaid);
        JsonRead.TryInt(data, "login_date", ref login);
        JsonRead.TryFlag(data, "is_raid_enter", ref entered);
        JsonRead.TryInt(data, "raid_enter_cnt", ref raidCnt);
        JsonRead.TryFloat(data, "raid_dmg", ref dmg);
        JsonRead.TryFlag(data, "is_raid_receive", ref received);
        // The fields change only from here on, after the last read that can throw.
        userNo = u; rank = rk; tier = tr; pos = p; nick = n; godIconNo = icon; isNew = fresh;
        enterCntForAllRaid = allRaid; loginDate = login; isEnterForRaid = entered; enterCntForRaid = raidCnt;
        dmgForRaid = dmg; isReceiveForRaid = received;
    }
}
