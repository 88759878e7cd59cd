using System.Reflection;
using Engine;
using Game.Data;

namespace Game.Framework;

/// <summary>
/// Build constants, links, preference key names, shared colours, render layer names and item-token keys.
/// Values are fixed when the class is first used. Links and pass phrases are deployment settings
/// (<see cref="GameSettings"/>), never written into the code.
/// </summary>
public static class StaticSet
{
    // ---- Setting names (values live in Assets/settings.json, overridable by GAME_<KEY>) ----
    public const string SETTING_IS_DEV = "IsDev";
    public const string SETTING_POLICY_URL = "PolicyUrl";
    public const string SETTING_PRIVACY_URL = "PrivacyUrl";
    public const string SETTING_COMMUNITY_URL = "CommunityUrl";
    public const string SETTING_PLAY_STORE_URL = "PlayStoreUrl";
    public const string SETTING_ONE_STORE_URL = "OneStoreUrl";
    public const string SETTING_APPLE_STORE_URL = "AppleStoreUrl";
    public const string SETTING_FILE_NAME_PASS = "FileNamePass";
    public const string SETTING_FILE_CONTENT_PASS = "FileContentPass";

    // ---- Build constants ----

    /// <summary>Development build: development server, "dev" request field, " DEV_" version text,
    /// no platform sign-in, screen stack printed. Shipped value false.</summary>
    public static readonly bool IS_DEV = ParseBool(GameSettings.Default.Get(SETTING_IS_DEV, "false"));

    /// <summary>Store letter of the build: "G", "O" or "A"; sent as the request field "mk".</summary>
    public const string market = "G";

    public static readonly string POLICY_URL = GameSettings.Default.Get(SETTING_POLICY_URL);
    public static readonly string PRIVARY_URL = GameSettings.Default.Get(SETTING_PRIVACY_URL);
    public static readonly string NAVER_CAFE_URL = GameSettings.Default.Get(SETTING_COMMUNITY_URL);
    public static readonly string PLAY_STORE_URL = GameSettings.Default.Get(SETTING_PLAY_STORE_URL);
    public static readonly string ONE_STORE_URL = GameSettings.Default.Get(SETTING_ONE_STORE_URL);
    public static readonly string APPLE_STORE_URL = GameSettings.Default.Get(SETTING_APPLE_STORE_URL);

    /// <summary>Pass phrase that turns a configuration table's name into its cache file name.</summary>
    public static readonly string FILE_NAME_PASS = GameSettings.Default.Get(SETTING_FILE_NAME_PASS);

    /// <summary>Pass phrase of the cache file contents.</summary>
    public static readonly string FILE_CONTENT_PASS = GameSettings.Default.Get(SETTING_FILE_CONTENT_PASS);

    /// <summary>The application version text ("1.0.0"), from the game assembly.</summary>
    public static readonly string APP_VERSION = ReadAppVersion();

    // ---- Preference store keys ----
    public const string KEY_SERVER_RESION = "KEY_SERVER_RESION";
    public const string KEY_USER_NO = "KEY_USER_NO";
    public const string KEY_USER_TOKEN = "KEY_USER_TOKEN";
    public const string KEY_USER_ID = "KEY_USER_ID";
    public const string KEY_USER_ID_TOKEN = "KEY_USER_ID_TOKEN";
    public const string KEY_USER_EMAIL = "KEY_USER_EMAIL";
    public const string KEY_USER_GOLD = "KEY_USER_GOLD";
    public const string KEY_BGM_ONOFF = "KEY_BGM_ONOFF";
    public const string KEY_SFX_ONOFF = "KEY_SFX_ONOFF";
    public const string KEY_LOW_QUALITY_1_ONOFF = "LOW_QUALITY_1_ONOFF";
    public const string KEY_LOW_QUALITY_2_ONOFF = "LOW_QUALITY_2_ONOFF";
    /// <summary>Prefix: "{0}_{1}" with the achievement number; the count as decimal text.</summary>
    public const string KEY_ACHIEVE = "KEY_ACHIEVE";
    /// <summary>Prefix: "{0}_{1}" with the quest number; the count, int.</summary>
    public const string KEY_DAY_QUEST = "KEY_DAY_QUEST";
    public const string KEY_DAY_QUEST_RESET_DATE = "KEY_DAY_QUEST_RESET_DATE";
    public const string KEY_TIME_APP_LEAVE = "KEY_TIME_APP_LEAVE";
    public const string KEY_TIME_APP_LEAVE_CLIENT = "KEY_TIME_APP_LEAVE_CLIENT";
    public const string KEY_DATE_NOTICE = "KEY_DATE_NOTICE";
    public const string KEY_PLAY_TIME = "KEY_PLAY_TIME";
    /// <summary>Prefix, concatenated with the bundle name without a separator.</summary>
    public const string KEY_ASSETBUNDLE_VERSION = "KEY_ASSETBUNDLE_VERSION";
    public const string KEY_LEVEL_UP_MULTI_VALUE = "KEY_LEVEL_UP_MULTI_VALUE";
    public const string KEY_LAST_NOTICE_ID = "KEY_LAST_NOTICE_ID";
    public const string KEY_DISMANTLE_AWAKEN = "KEY_DISMANTLE_AWAKEN";
    /// <summary>Prefix: "{0}_{1}" with grades 1 to 4.</summary>
    public const string KEY_CHK_GRADE = "KEY_CHK_GRADE";
    public const string KEY_CHK_NEW_ITEM = "KEY_CHK_NEW_ITEM";
    public const string KEY_DISMANTLE_AUTO_ON_OFF = "KEY_DISMANTLE_AUTO_ON_OFF";
    public const string KEY_DISMANTLE_AWAKEN_AUTO = "KEY_DISMANTLE_AWAKEN_AUTO";
    /// <summary>Prefix: "{0}_{1}" with grades 1 to 4.</summary>
    public const string KEY_CHK_GRADE_AUTO = "KEY_CHK_GRADE_AUTO";
    public const string KEY_CHK_DRAGON_AUTO = "KEY_CHK_DRAGON_AUTO";
    /// <summary>Format: {0} is the tutorial's name.</summary>
    public const string KEY_TUTORIAL = "KEY_TUTORIAL_{0}";

    /// <summary>Prefix of the cached configuration table versions: the prefix and the table name, so that
    /// no table name from the server can land on another preference.</summary>
    public const string KEY_CFG_VERSION = "KEY_CFG_VERSION_";

    /// <summary>The preference key that holds the cached version of a configuration table.</summary>
    public static string GetCfgVersionKey(string tableName) => KEY_CFG_VERSION + tableName;

    // ---- Names of server-kept settings ("spf") ----
    public const string KEY_AUTO_LEVELUP_ON_OFF = "KEY_AUTO_LEVELUP_ON_OFF";
    public const string KEY_AUTO_TRY_ON_OFF = "KEY_AUTO_TRY_ON_OFF";
    public const string KEY_AUTO_TRY_CNT = "KEY_AUTO_TRY_CNT";
    public const string KEY_RAID_AUTO_SKILL = "KEY_RAID_AUTO_SKILL";

    // ---- Colours ----
    public static readonly Color orange = new(1f, 0.863f, 0.639f, 1f);
    public static readonly Color orange2 = new(1f, 142f / 255f, 0f, 1f);
    public static readonly Color green = new(0.467f, 0.757f, 0.329f, 1f);
    public static readonly Color magenta = new(0.58f, 0.298f, 0.655f, 1f);
    public static readonly Color grade1 = new(1f, 1f, 1f, 1f);
    public static readonly Color grade2 = Rgb255(31, 222, 60);
    public static readonly Color grade3 = new(39f / 255f, 140f / 255f, 1f, 1f);
    public static readonly Color grade4 = Rgb255(245, 47, 223);
    public static readonly Color grade5 = new(1f, 144f / 255f, 0f, 1f);
    public static readonly Color UI_COLOR_1 = Rgb255(64, 219, 19);
    public static readonly Color UI_COLOR_2 = new(1f, 190f / 255f, 26f / 255f, 1f);
    public static readonly Color UI_COLOR_3 = Rgb255(226, 25, 59);
    public static readonly Color UI_COLOR_4 = Rgb255(35, 47, 69);
    public static readonly Color UI_COLOR_5 = Rgb255(245, 29, 29);
    public static readonly Color UI_COLOR_6 = Rgb255(112, 43, 94);
    public static readonly Color UI_COLOR_7 = Rgb255(189, 25, 41);
    public static readonly Color UI_COLOR_8 = Rgb255(5, 148, 12);
    public static readonly Color UI_COLOR_9 = new(0f, 86f / 255f, 1f, 1f);
    public static readonly Color UI_COLOR_10 = new(50f / 255f, 50f / 255f, 1f, 1f);

    // ---- Render layer names (camera masks and the battle's hit tests) ----
    public const string LAYER_UNIT = "Unit";
    public const string LAYER_PAT = "Pat";
    public const string LAYER_ENEMY = "Enemy";
    public const string LAYER_UNIT_EFFECT = "UnitEffect";
    public const string LAYER_GOD_EFFECT = "GodEffect";
    public const string LAYER_ENEMY_GOD_EFFECT = "EnemyGodEffect";
    public const string LAYER_ENEMY_EFFECT = "EnemyEffect";

    public const string LAYER_MAP = "Map";
    public const string LAYER_MAP_WALL = "MapWall";
    public const string LAYER_EQUIP = "Equip";
    public const string LAYER_UI_CHARACTER_MODEL = "UICharacterModel";

    /// <summary>Every render layer name, in a fixed order; registered with the host in this order from layer 8 on.</summary>
    public static readonly IReadOnlyList<string> LayerNames =
        [LAYER_UNIT, LAYER_PAT, LAYER_ENEMY, LAYER_UNIT_EFFECT, LAYER_GOD_EFFECT, LAYER_ENEMY_GOD_EFFECT, LAYER_ENEMY_EFFECT,
         LAYER_MAP, LAYER_MAP_WALL, LAYER_EQUIP, LAYER_UI_CHARACTER_MODEL];

    /// <summary>Registers every render layer name with the host (known names keep their numbers).</summary>
    public static void RegisterLayers(GameHost host)
    {
        for (var i = 0; i < LayerNames.Count; i++)
            if (!host.Layers.Contains(LayerNames[i])) host.Layers.Register(LayerNames[i], 8 + i);
    }

    /// <summary>The item-token keys that name token counts and reply fields.</summary>
    public static readonly IReadOnlyList<string> ITokenKeys = ItemToken.Keys;

    // ---- Lookups ----

    /// <summary>Application version, then " DEV_" or " LIVE_", then the store letter ("1.0.0 LIVE_G").</summary>
    public static string GetVersionName() => GetVersionName(APP_VERSION, IS_DEV, market);

    internal static string GetVersionName(string version, bool isDev, string store) =>
        version + (isDev ? " DEV_" : " LIVE_") + store;

    /// <summary>The store page of the build's store letter; the empty text for any other letter.</summary>
    public static string GetStoreUrl() => GetStoreUrl(market);

    public static string GetStoreUrl(string storeLetter) => storeLetter switch
    {
        "G" => PLAY_STORE_URL,
        "O" => ONE_STORE_URL,
        "A" => APPLE_STORE_URL,
        _ => "",
    };

    public static string GetUnitLayerName(UnitType type) => type switch
    {
        UnitType.Hero => LAYER_UNIT,
        UnitType.Pat => LAYER_PAT,
        _ => LAYER_ENEMY,
    };

    public static string GetEnemyLayerName(UnitType type) => type == UnitType.Hero ? LAYER_ENEMY : LAYER_UNIT;

    public static string GetEffectLayerName(UnitType type, bool isCollided)
    {
        if (isCollided)
            return type == UnitType.Hero ? LAYER_ENEMY : LAYER_UNIT;
        return type switch
        {
            UnitType.God => LAYER_GOD_EFFECT,
            UnitType.EnemyGod => LAYER_ENEMY_GOD_EFFECT,
            UnitType.Hero => LAYER_UNIT_EFFECT,
            UnitType.EnemyHero => LAYER_ENEMY_EFFECT,
            UnitType.Pat => LAYER_UNIT_EFFECT,
            _ => LAYER_ENEMY_EFFECT,
        };
    }

    /// <summary>grade1 .. grade5 for grades 1 to 5; white for any other grade.</summary>
    public static Color GetItemGradeColor(int grade) => grade switch
    {
        1 => grade1,
        2 => grade2,
        3 => grade3,
        4 => grade4,
        5 => grade5,
        _ => Color.White,
    };

    /// <summary>"human_{0}", "dragon_{0}" or "god_{0}" with gradeS for kinds 1, 2, 3; the empty text otherwise.</summary>
    public static string GetITokenKey(int gradeM, int gradeS) => ItemToken.KeyOf(gradeM, gradeS);

    private static Color Rgb255(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    internal static bool ParseBool(string text) =>
        text.Trim() is "1" || text.Trim().Equals("true", StringComparison.OrdinalIgnoreCase);

    private static string ReadAppVersion()
    {
        var asm = typeof(StaticSet).Assembly;
        var info = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(info))
        {
            int plus = info.IndexOf('+');
            return plus >= 0 ? info[..plus] : info;
        }
        var v = asm.GetName().Version;
        return v is null ? "1.0.0" : $"{v.Major}.{v.Minor}.{Math.Max(v.Build, 0)}";
    }
}
