/*
 * Supplies fixed key texts as compile-time constants, so another assembly that uses one carries
 * its own copy until it is rebuilt.
 */
namespace Game.Data;

/// <summary>Preference key texts of the player state and its progress records.</summary>
public static class DataKeys
{
    public const string KEY_USER_NO = "KEY_USER_NO";
    public const string KEY_USER_TOKEN = "KEY_USER_TOKEN";
    public const string KEY_USER_GOLD = "KEY_USER_GOLD";
    public const string KEY_SFX_ONOFF = "KEY_SFX_ONOFF";
    /// <summary>
    /// The text lacks the KEY_ prefix of the constant's name; search stored data for
    /// LOW_QUALITY_1_ONOFF.
    /// </summary>
    public const string KEY_LOW_QUALITY_1_ONOFF = "LOW_QUALITY_1_ONOFF";
    public const string KEY_LOW_QUALITY_2_ONOFF = "LOW_QUALITY_2_ONOFF";
    public const string KEY_ACHIEVE = "KEY_ACHIEVE";
    public const string KEY_DAY_QUEST = "KEY_DAY_QUEST";
    public const string KEY_DAY_QUEST_RESET_DATE = "KEY_DAY_QUEST_RESET_DATE";
    public const string KEY_PLAY_TIME = "KEY_PLAY_TIME";
    public const string IS_DEV_SERVER = "IS_DEV_SERVER";
    /// <summary>
    /// Renaming the constant leaves the key intact, but changing its text stops lookups from
    /// matching entries stored under the old one.
    /// </summary>
    public const string LOCAL_PUSH_ID_RETURN_GOLD = "localPushId_ReturnGold";
}
