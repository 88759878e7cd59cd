using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using Engine.Resources;
using Game.Battle;
using Game.Data;
using Game.Main;

namespace Game.Framework;

/// <summary>
/// The resource manager: packed sprites and templates by path through one cache per path, the ten
/// downloadable asset bundles in the versioned bundle cache, the object pools of everything the battle
/// and the interface show many times, the monster pools of the current set of 20 waves, the camera's
/// render layers and the heroes' route points. Main thread only.
/// </summary>
public class VQ_Res : Behaviour
{
    /// <summary>The setting that holds the bundle storage address (ending in "/").</summary>
    public const string SETTING_BUNDLE_STORAGE_URL = "BundleStorageUrl";

    /// <summary>The ten bundles, in the order the start-up downloads them.</summary>
    public static readonly IReadOnlyList<string> BundleNames =
    [
        "herobundle", "monsterbundle100", "monsterbundle200", "monsterbundle300", "monsterbundle400",
        "monsterbundle500", "monsterbundle600", "monsterbundle1000", "itembundle", "effectbundle",
    ];

    private static readonly (int No, int Size)[] EffectPools =
    [
        (2, 10), (3, 10), (4, 10), (5, 10), (10, 1), (11, 1), (20, 1), (21, 1), (30, 5), (31, 5), (40, 5), (41, 1),
        (50, 1), (51, 1), (100, 5), (101, 5), (102, 1), (103, 10), (1000, 5), (1001, 2), (10001, 1),
    ];

    private static readonly (int No, int Size)[] ExplosionPools =
    [
        (0, 20), (1, 10), (2, 10), (3, 10), (4, 10), (5, 20), (10, 1), (20, 1), (21, 4), (40, 1), (41, 5), (50, 5),
        (51, 5), (101, 5), (102, 30), (5000, 1), (1000, 5), (1001, 2), (10001, 1),
    ];

    private static readonly (int No, int Size)[] BuffPools = [(1, 20), (2, 10), (3, 10), (4, 20), (5, 20), (6, 20), (7, 2), (8, 10)];

    private sealed class State
    {
        public VQ_Res? instance;
        public string? cdnUrl;
    }

    /// <summary>The manager, set when the component is created.</summary>
    public static VQ_Res? Instance => GameHost.CurrentOrNull?.Statics.Get<State>().instance;

    /// <summary>
    /// Base address of the bundle storage, ending in "/" (a setting unless set here). An empty setting
    /// means the game server serves the bundles itself: the address is the one the transport posts to,
    /// whatever port that server was reached on.
    /// </summary>
    public static string CDN_URL
    {
        get
        {
            var s = GameHost.Current.Statics.Get<State>();
            if (s.cdnUrl is { } set) return set;
            var configured = GameSettings.Default.Get(SETTING_BUNDLE_STORAGE_URL);
            if (configured.Length > 0) return s.cdnUrl = WithSlash(configured);
            return WithSlash(Net.VQ_Net.Instance?.baseUrl ?? "");
        }
        set => GameHost.Current.Statics.Get<State>().cdnUrl = WithSlash(value);
    }

    private static string WithSlash(string url) => url.Length == 0 || url.EndsWith('/') ? url : url + "/";

    // ---- fields set in the scene ----
    public Transform? mapUI, resultUI;
    /// <summary>The drawing order of the pickups' own canvas: above the main screen, below every screen pushed over it.</summary>
    public const int PickupOrder = 15;
    public CharacterModelHelper? characterModelHelper;
    public Prefab? prefUnit;
    public Prefab? prefUnitBoard, prefDamage, prefBuffText, prefGold, prefDia, prefGPoint, prefLvUp, prefTransport, prefToast;
    public List<Portal> csPortal = new();
    public Portal? csBossPortal;
    public List<Transform> startPointTr = new();
    public Transform? endPointTr;
    public List<Transform> startPointToRaidMapTr = new();
    public Transform? dragonPointToRaidMapTr;
    public List<Transform> startPointToPvpMapTr = new(), enemyPointToPvpMapTr = new();
    public List<Transform> viaPointTr = new(), viaPointTr1 = new(), viaPointTr2 = new(), viaBossPointTr = new();
    public Transform? heroesTr, enemiesTr, patTr;
    public List<string> CameraLayerToAll = new(), CameraLayerToRemoveEffect = new(), CameraLayerToScreenSaver = new();

    /// <summary>
    /// The grey look of unavailable buttons and fallen heroes' thumbnails: screens put it on an image and
    /// take it off again (<see cref="GreyLook.Apply"/>).
    /// </summary>
    public static readonly GreyLook grayscaleMat = new();

    // ---- kept at run time ----
    public Dictionary<string, object?>? resourceCache;
    public readonly Dictionary<string, int> bundleVerDict = new(StringComparer.Ordinal);
    public readonly Dictionary<string, AssetBundle> bundleDict = new(StringComparer.Ordinal);
    public Action<float>? downloadCallback;
    /// <summary>Exists from creation, so a reset before the first wave finds an empty map.</summary>
    public readonly Dictionary<int, List<Unit>> poolMonsters = new();
    public int monsterAttr = -1;
    public ObjectPool? poolUnitBoard, poolDamage, poolBuffText, poolGold, poolGoldForUI, poolDia, poolGPoint;
    public ObjectPool? poolEffectLvUp, poolEffectTransport, poolToast;
    public Dictionary<int, ObjectPool> poolEffect = new(), poolEffectExplosion = new(), poolBuff = new();

    /// <summary>The render layers the main camera shows, as last chosen by <see cref="SetCameraCullingMask"/>.</summary>
    public IReadOnlyList<string> CameraCullingMask { get; private set; } = [];

    private readonly Dictionary<int, GameObject> _monsterHolders = new();

    protected override void Awake()
    {
        Host.Statics.Get<State>().instance = this;
        GameArt.EnsureRegistered(Host);
        resourceCache = new Dictionary<string, object?>(StringComparer.Ordinal);
        monsterAttr = -1;
    }

    protected override void OnDestroy()
    {
        var s = Host.Statics.Get<State>();
        if (s.instance == this) s.instance = null;
    }

    // =====================================================================================================
    // Packed resources
    // =====================================================================================================

    /// <summary>The cached resource of that path and kind, loaded on first request; none when absent or of another kind.</summary>
    public T? Load<T>(string path) where T : class
    {
        resourceCache ??= new Dictionary<string, object?>(StringComparer.Ordinal);
        if (!resourceCache.TryGetValue(path, out var found))
        {
            found = Host.Resources.Load<object>(path);
            resourceCache[path] = found;
        }
        return found as T;
    }

    /// <summary>The template at that path (not copied).</summary>
    public Prefab? GetModelObject(string path) => Load<Prefab>(path);

    public Sprite? GetUISprite(string fileName) => Load<Sprite>("01_UI/Images/" + fileName);

    /// <summary>A new copy of the screen template "01_UI/Prefabs/{name}", or none.</summary>
    public GameObject? GetUIPrefab(string fileName) => Load<Prefab>("01_UI/Prefabs/" + fileName)?.Create();

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    public Sprite? GetHeroThumSprite(int heroNo) => Load<Sprite>("01_UI/ThumSprite/Hero/hero_" + N(heroNo));
    public Sprite? GetItemGradeSprite(int grade) => Load<Sprite>("01_UI/ThumSprite/Item/slot_item_" + N(grade));
    public Sprite? GetCostumeGradeSprite(int grade) => Load<Sprite>("01_UI/ThumSprite/Item/slot_costume_" + N(grade));
    public Sprite? GetItemThumSprite(int itemNo) => Load<Sprite>("01_UI/ThumSprite/Item/Item_" + N(itemNo));
    public Sprite? GetRuneThumSprite(int runeNo) => Load<Sprite>("01_UI/ThumSprite/Rune/rune_" + N(runeNo));
    public Sprite? GetAchieveThumSprite(int no) => Load<Sprite>("01_UI/ThumSprite/Achieve/achieve_" + N(no));
    public Sprite? GetQuestThumSprite(int no) => Load<Sprite>("01_UI/ThumSprite/Quest/quest_" + N(no));
    public Sprite? GetGodIconThumSprite(int no) => Load<Sprite>("01_UI/ThumSprite/GodIcon/godicon_" + N(no));
    public Sprite? GetThumGuildIcon(int markNo) => Load<Sprite>("01_UI/ThumSprite/GuildMark/icon_guild_" + N(markNo));
    public Sprite? GetSkillThumSprite(int skillNo) => Load<Sprite>("01_UI/ThumSprite/Skill/Skill_" + N(skillNo));
    public Sprite? GetMonsterThumSprite(int monsterNo) => Load<Sprite>("01_UI/ThumSprite/Monster/monster_" + N(monsterNo));
    public Sprite? GetBossThumSprite(int monsterNo) => Load<Sprite>("01_UI/ThumSprite/Monster/boss_" + N(monsterNo));
    public Sprite? GetPatSkillThumSprite(int no) => Load<Sprite>("01_UI/ThumSprite/Skill/pat_skill_" + N(no));
    public Sprite? GetThumToken(string tokenKey) => Load<Sprite>("01_UI/ThumSprite/Token/" + tokenKey);

    public Sprite? GetShopProdThumSprite(int iconNo) =>
        Load<Sprite>(iconNo <= 10 ? "01_UI/ThumSprite/ShopProduct/shop_prod_daily" : "01_UI/ThumSprite/ShopProduct/shop_prod_" + N(iconNo));

    /// <summary>The tier image: 1 for tier 1, then one image per three tiers up to tier 22, 9 for any other tier.</summary>
    public static int TierImage(int tier) => tier switch
    {
        1 => 1,
        >= 2 and <= 4 => 2,
        >= 5 and <= 7 => 3,
        >= 8 and <= 10 => 4,
        >= 11 and <= 13 => 5,
        >= 14 and <= 16 => 6,
        >= 17 and <= 19 => 7,
        >= 20 and <= 22 => 8,
        _ => 9,
    };

    public Sprite? GetTierThumSprite(int tier) => Load<Sprite>("01_UI/ThumSprite/Tier/tier_" + N(TierImage(tier)));

    /// <summary>The token key of a reward number (token kind x 10 + level), or "" for any other number.</summary>
    public static string RewardTokenKey(int no) => no switch
    {
        >= 11 and <= 15 => "human_" + N(no - 10),
        >= 23 and <= 25 => "dragon_" + N(no - 20),
        >= 33 and <= 35 => "god_" + N(no - 30),
        _ => "",
    };

    public Sprite? GetRewardImageSprite(string imageType, int no) => imageType switch
    {
        "ICON" => GetUISprite(no switch { 1 => "icon_coin", 2 => "icon_dia", 3 => "icon_enchant", 4 => "icon_rebirth", _ => "icon_item" }),
        "PROD" => GetShopProdThumSprite(no),
        "ITEM" => GetItemThumSprite(no),
        "TOKEN" => GetThumToken(RewardTokenKey(no)),
        _ => null,
    };

    // =====================================================================================================
    // Models from bundles
    // =====================================================================================================

    /// <summary>The bundle that holds monster number <paramref name="monsterNo"/>, or none below 100.</summary>
    public static string? MonsterBundleName(int monsterNo) => monsterNo switch
    {
        < 100 => null,
        < 200 => "monsterbundle100",
        < 300 => "monsterbundle200",
        < 400 => "monsterbundle300",
        < 500 => "monsterbundle400",
        < 600 => "monsterbundle500",
        < 1000 => "monsterbundle600",
        _ => "monsterbundle1000",
    };

    private Prefab? BundleTemplate(string? bundleName, string assetName)
    {
        if (bundleName == null || !bundleDict.TryGetValue(bundleName, out var bundle)) return null;
        return BundleModels.LoadTemplate(bundle, assetName);
    }

    private GameObject? BundleCopy(string? bundleName, string assetName) => BundleTemplate(bundleName, assetName)?.Create();

    public GameObject? GetHeroModel(int heroNo) => BundleCopy("herobundle", "H_" + N(heroNo));
    public GameObject? GetMonsterModel(int monsterNo) => BundleCopy(MonsterBundleName(monsterNo), "M_" + N(monsterNo));
    public GameObject? GetPatModel(int patNo) => BundleCopy("monsterbundle1000", "P_" + N(patNo));
    public GameObject? GetItemModel(int itemNo) => BundleCopy("itembundle", "ITEM_" + N(itemNo));

    /// <summary>A new copy of the battle unit template.</summary>
    public Unit? GetUnit() => UnitTemplate.Create().GetComponent<Unit>();

    private Prefab UnitTemplate => prefUnit ??= GameTemplates.Unit;

    // =====================================================================================================
    // Pooled objects
    // =====================================================================================================

    private static GameObject? Take(ObjectPool? pool, Vector3 position, Quaternion rotation) => pool?.Spawn(position, rotation);

    private static Vector3 At(Vector2 p) => new(p.X, p.Y, 0f);

    public UnitBoard? GetUnitBoard() => Take(poolUnitBoard, Vector3.Zero, Quaternion.Identity)?.GetComponent<UnitBoard>();
    public Damage? GetDamage() => Take(poolDamage, Vector3.Zero, Quaternion.Identity)?.GetComponent<Damage>();
    public BuffText? GetBuffText() => Take(poolBuffText, Vector3.Zero, Quaternion.Identity)?.GetComponent<BuffText>();
    public Gold? GetGold(Vector2 start) => Take(poolGold, At(start), Quaternion.Identity)?.GetComponent<Gold>();
    public Gold? GetGoldForUI(Vector2 start) => Take(poolGoldForUI, At(start), Quaternion.Identity)?.GetComponent<Gold>();
    public Dia? GetDia(Vector2 start) => Take(poolDia, At(start), Quaternion.Identity)?.GetComponent<Dia>();
    public GPoint? GetGPoint(Vector2 start) => Take(poolGPoint, At(start), Quaternion.Identity)?.GetComponent<GPoint>();

    /// <summary>An effect; a number without a pool gets one on the spot (10 copies, growing) when the effect bundle has it.</summary>
    public GameObject? GetEffect(int no, Vector3 position, Quaternion rotation) =>
        Take(PoolOf(poolEffect, "E_", no, 10, null), position, rotation);

    /// <summary>An explosion; missing pools are made the same way.</summary>
    public GameObject? GetEffectExplosion(int no, Vector3 position, Quaternion rotation) =>
        Take(PoolOf(poolEffectExplosion, "E_EXP_", no, 10, null), position, rotation);

    /// <summary>A buff effect, numbers 1 to 8; any other number has no pool.</summary>
    public GameObject? GetBuff(int no, Vector3 position, Quaternion rotation) =>
        Take(poolBuff.GetValueOrDefault(no), position, rotation);

    /// <summary>The level-up effect at the origin, on the heroes' effect layer.</summary>
    public GameObject? GetEffectLvUp()
    {
        var go = Take(poolEffectLvUp, Vector3.Zero, Quaternion.Identity);
        if (go != null) Util.ChangeLayersRecursively(go.Transform, StaticSet.GetEffectLayerName(UnitType.Hero, false));
        return go;
    }

    /// <summary>The transport effect; none while all five are in use.</summary>
    public GameObject? GetEffectTransport(Vector3 position) => Take(poolEffectTransport, position, Quaternion.Identity);

    public GameObject? GetToast(Vector3 position) => Take(poolToast, position, Quaternion.Identity);

    // The asset's name is made only for a missing pool: every hit takes an explosion from here.
    private ObjectPool? PoolOf(Dictionary<int, ObjectPool> map, string prefix, int no, int size, Transform? parent)
    {
        if (map.TryGetValue(no, out var pool)) return pool;
        var asset = prefix + N(no);
        var template = BundleTemplate("effectbundle", asset);
        if (template == null) return null;
        pool = new ObjectPool(asset, template, size, canGrow: true, parent);
        map[no] = pool;
        return pool;
    }

    // =====================================================================================================
    // Bundles
    // =====================================================================================================

    private static string VersionKey(string bundleName) => StaticSet.KEY_ASSETBUNDLE_VERSION + bundleName;

    /// <summary>The stored version of a bundle; 0 when never stored.</summary>
    public int GetStoredBundleVersion(string bundleName) => Host.Platform.Prefs.GetInt(VersionKey(bundleName), 0);

    /// <summary>
    /// Fills the bundle versions from the version check's "bundleList" (bundle name -> version). Entries
    /// that are not whole numbers are skipped and reported.
    /// </summary>
    public void SetBundleVersions(JsonObject bundleList)
    {
        bundleVerDict.Clear();
        foreach (var (name, value) in bundleList)
        {
            if (value is JsonValue v && v.TryGetValue<int>(out var version)) bundleVerDict[name] = version;
            else Log.Warning($"Bundle version of {name} is not a whole number; the bundle is skipped");
        }
    }

    /// <summary>True when some bundle's stored version is below the server's.</summary>
    public bool IsNeedDownload()
    {
        foreach (var (name, version) in bundleVerDict)
            if (GetStoredBundleVersion(name) < version) return true;
        return false;
    }

    /// <summary>Keeps the progress callback and starts the download routine of that bundle.</summary>
    public void DownloadAsset(string bundleName, Action<float>? callback)
    {
        downloadCallback = callback;
        StartRoutine(DownloadRoutine(bundleName));
    }

    private IEnumerator DownloadRoutine(string bundleName)
    {
        if (!bundleVerDict.TryGetValue(bundleName, out var version))
        {
            // The server did not list this bundle: report it and leave the start-up where it is.
            Log.Error($"Download Error: the server lists no version of {bundleName}");
            ShowDownloadError();
            yield break;
        }
        var url = CDN_URL + "Android/" + bundleName;
        var cache = AssetBundleCache.Current;
        while (!cache.IsReady) yield return null;

        var request = cache.Request(url, bundleName, version);
        var alerted = request.IsDone && request.HasError;
        if (alerted) ShowDownloadError();

        // The first report comes at once, before DownloadAsset returns, then one per frame; the last (1)
        // comes after the short wait, so the caller's counter has moved on when a bundle is reported done,
        // also for a bundle the cache answers at once.
        downloadCallback?.Invoke(request.Progress);
        while (!request.IsDone)
        {
            yield return null;
            if (!request.IsDone) downloadCallback?.Invoke(request.Progress);
        }
        if (request.Bundle != null) bundleDict.TryAdd(bundleName, request.Bundle);
        yield return Util.WaitForSeconds(0.01f);
        downloadCallback?.Invoke(1f);

        if (request.HasError)
        {
            // Nothing was stored and the stored version stays, so the next try fetches the bundle again.
            Log.Error($"Download Error: {bundleName}: {request.Error}");
            if (!alerted) ShowDownloadError();
            yield break;
        }
        // Recorded only now that the bundle is stored whole. A returning player's bundles come from the
        // cache at the version already recorded: then there is nothing new to record, and the preference
        // file is not written again for each of them.
        var prefs = Host.Platform.Prefs;
        if (!prefs.HasKey(VersionKey(bundleName)) || prefs.GetInt(VersionKey(bundleName)) != version)
        {
            prefs.SetInt(VersionKey(bundleName), version);
            prefs.Save();
        }
        Host.Scene.FindObjectOfType<InitLayer>()?.DownloadController();
    }

    // A stopped download leaves the start-up where it is until the game starts again, so the one alert of
    // a failed download closes the game when confirmed (result code -1) instead of leaving a dead screen.
    private static void ShowDownloadError() => AlertLayer.Show(AlertLayer.RES_QUIT, "Download Error");

    // =====================================================================================================
    // Reset and the lasting pools
    // =====================================================================================================

    private Transform MapUI => mapUI ??= PickupCanvas("mapUI");
    private Transform ResultUI => resultUI ??= PickupCanvas("resultUI");
    private Transform HeroesTr => heroesTr ??= OwnHolder("heroes");
    private Transform EnemiesTr => enemiesTr ??= OwnHolder("enemies");

    private Transform OwnHolder(string name) => new GameObject(name, parent: Transform).Transform;

    // Pickups fly in reference-space coordinates on a canvas of their own, so they are drawn.
    private static Transform PickupCanvas(string name) => Engine.Ui.Canvas.CreateRoot(name, PickupOrder).Transform;

    /// <summary>Resets every pool, the monster pools and the bundles (the start-up screen calls it when it is created).</summary>
    public void ResetData()
    {
        resourceCache ??= new Dictionary<string, object?>(StringComparer.Ordinal);

        poolUnitBoard = Lasting(poolUnitBoard, prefUnitBoard ??= GameTemplates.Pooled<UnitBoard>("UnitBoard"), "UnitBoard", 35, MapUI);
        poolDamage = Lasting(poolDamage, prefDamage ??= GameTemplates.Pooled<Damage>("DamageText"), "DamageText", 100, MapUI);
        poolBuffText = Lasting(poolBuffText, prefBuffText ??= GameTemplates.Pooled<BuffText>("BuffText"), "BuffText", 50, MapUI);
        poolGold = Lasting(poolGold, prefGold ??= GameTemplates.Pickup<Gold>("Gold", "icon_gold"), "Gold", 30, MapUI);
        poolGoldForUI = Lasting(poolGoldForUI, prefGold, "Gold", 30, ResultUI);
        poolDia = Lasting(poolDia, prefDia ??= GameTemplates.Pickup<Dia>("Dia", "icon_dia"), "Dia", 30, ResultUI);
        poolGPoint = Lasting(poolGPoint, prefGPoint ??= GameTemplates.Pooled<GPoint>("GPoint"), "GPoint", 30, ResultUI);

        foreach (var p in poolBuff.Values) p.Empty();
        poolBuff.Clear();
        poolEffectLvUp?.Empty();
        poolEffectTransport?.Empty();
        poolToast?.Empty();
        foreach (var p in poolEffect.Values) p.Empty();
        poolEffect.Clear();
        foreach (var p in poolEffectExplosion.Values) p.Empty();
        poolEffectExplosion.Clear();

        ObjectPool.ClearSharedContainer();
        foreach (var child in HeroesTr.Children.ToArray()) GameObject.Destroy(child.GameObject);
        foreach (var child in EnemiesTr.Children.ToArray()) GameObject.Destroy(child.GameObject);

        poolMonsters.Clear();
        _monsterHolders.Clear();

        bundleDict.Clear();
        AssetBundleCache.Current.UnloadAll();
    }

    private static ObjectPool Lasting(ObjectPool? existing, Prefab template, string name, int size, Transform parent)
    {
        if (existing != null) return existing;
        return new ObjectPool(name, template, size, canGrow: true, parent);
    }

    /// <summary>Makes the level-up, transport and toast pools and the effect pools (after the bundles are loaded).</summary>
    public void LoadData()
    {
        poolEffectLvUp = new ObjectPool("LvUp", prefLvUp ??= GameTemplates.Effect("LvUp"), 10, canGrow: true);
        poolEffectTransport = new ObjectPool("Transport", prefTransport ??= GameTemplates.Effect("Transport"), 5, canGrow: false);
        poolToast = new ObjectPool("Toast", prefToast ??= GameTemplates.Effect("Toast"), 5, canGrow: true);
        foreach (var (no, size) in EffectPools) MakeEffectPool(poolEffect, "E_" + N(no), no, size, null);
        foreach (var (no, size) in ExplosionPools) MakeEffectPool(poolEffectExplosion, "E_EXP_" + N(no), no, size, null);
        foreach (var (no, size) in BuffPools) MakeEffectPool(poolBuff, "E_BUFF_" + N(no), no, size, MapUI);
    }

    private void MakeEffectPool(Dictionary<int, ObjectPool> map, string asset, int no, int size, Transform? parent)
    {
        var template = BundleTemplate("effectbundle", asset);
        if (template == null)
        {
            Log.Warning($"Effect {asset} is not in the effect bundle; no pool made");
            return;
        }
        map[no] = new ObjectPool(asset, template, size, canGrow: true, parent);
    }

    // =====================================================================================================
    // Monster pools
    // =====================================================================================================

    /// <summary>The monster set of a wave: ((wave - 1) / 20) mod 12.</summary>
    public static int MonsterSetOf(int wave) => (wave - 1) / 20 % 12;

    /// <summary>The five monster numbers of set <paramref name="k"/> (0..11), ascending.</summary>
    public static int[] MonstersOfSet(int k)
    {
        var first = (k / 2 + 1) * 100 + k % 2 * 5;
        return [first, first + 1, first + 2, first + 3, first + 4];
    }

    /// <summary>Rebuilds the monster pools for the current wave when needed; whether it rebuilt.</summary>
    public bool ResetMonsterPool(bool force)
    {
        var data = VQ_Data.Instance;
        var w = data?.wave ?? 1;
        var k = MonsterSetOf(w);
        if (!force && w % 20 != 1 && monsterAttr == k) return false;

        DeleteMonsterPoolAll();
        monsterAttr = k;
        var n = GameUtil.GetWaveMonsterCnt(data?.csGod);
        foreach (var no in MonstersOfSet(k)) SetMonsterPool(no, n);
        if (w % 100 == 1) Host.Resources.UnloadUnused();
        return true;
    }

    /// <summary>Makes a pool of that monster when it has none.</summary>
    public void SetMonsterPool(int monsterNo, int count)
    {
        if (poolMonsters.ContainsKey(monsterNo)) return;
        var holder = new GameObject("M_" + N(monsterNo), parent: EnemiesTr);
        _monsterHolders[monsterNo] = holder;
        var list = new List<Unit>();
        for (var i = 0; i < count; i++)
        {
            var unit = MakeMonster(holder.Transform, monsterNo);
            if (unit != null) list.Add(unit);
        }
        poolMonsters[monsterNo] = list;
    }

    /// <summary>One inactive pooled monster unit under the holder, wearing the monster's model.</summary>
    public Unit? MakeMonster(Transform holder, int monsterNo)
    {
        var go = UnitTemplate.Create(holder);
        var unit = go.GetComponent<Unit>();
        if (unit == null)
        {
            Log.Error("The unit template has no unit component");
            GameObject.Destroy(go);
            return null;
        }
        var model = GetMonsterModel(monsterNo);
        if (unit.csUnitModel != null) unit.csUnitModel.Model = model;
        unit.PrepareModel(model);
        unit.csUnitEquip.BindModel(model);
        unit.csAnimEvent = model?.GetComponent<AnimEvent>();
        unit.Subscribe();
        go.SetActive(false);
        return unit;
    }

    /// <summary>An inactive pooled monster of that number (the caller activates it); one more is made when all are in use.</summary>
    public Unit? GetMonster(int monsterNo, int count)
    {
        if (!poolMonsters.ContainsKey(monsterNo)) SetMonsterPool(monsterNo, count);
        var list = poolMonsters[monsterNo];
        list.RemoveAll(u => !u.IsAlive);
        foreach (var u in list)
            if (!u.GameObject.ActiveSelf) return u;
        var unit = MakeMonster(_monsterHolders[monsterNo].Transform, monsterNo);
        if (unit != null) list.Add(unit);
        return unit;
    }

    /// <summary>Destroys that monster's pool.</summary>
    public void DeleteMonsterPool(int monsterNo)
    {
        if (!poolMonsters.Remove(monsterNo, out var list)) return;
        foreach (var u in list) GameObject.Destroy(u.GameObject);
        if (_monsterHolders.Remove(monsterNo, out var holder)) GameObject.Destroy(holder);
    }

    /// <summary>Destroys every monster pool and empties the map.</summary>
    public void DeleteMonsterPoolAll()
    {
        foreach (var no in poolMonsters.Keys.ToList()) DeleteMonsterPool(no);
        poolMonsters.Clear();
    }

    /// <summary>The holder object of a monster's pool, or none.</summary>
    public GameObject? GetMonsterHolder(int monsterNo) => _monsterHolders.GetValueOrDefault(monsterNo);

    // =====================================================================================================
    // Scene
    // =====================================================================================================

    /// <summary>The position of the hero's waypoint on route 0, 1 or 2 (the boss route in boss waves); zero for any other route.</summary>
    public Vector3 GetViaPos(int index, GameMode mode, int heroNo)
    {
        var route = mode == GameMode.Boss ? viaBossPointTr : index switch
        {
            0 => viaPointTr,
            1 => viaPointTr1,
            2 => viaPointTr2,
            _ => null,
        };
        if (route == null) return Vector3.Zero;
        var slot = heroNo - 1;
        return slot >= 0 && slot < route.Count ? route[slot].Position : Vector3.Zero;
    }

    /// <summary>Chooses the main camera's render layers from the screen-saver mode and display option 2.</summary>
    public IReadOnlyList<string> SetCameraCullingMask()
    {
        var data = VQ_Data.Instance;
        CameraCullingMask = data is { screenSaverMode: true } ? CameraLayerToScreenSaver
            : data is { LowQuality2OnOff: true } ? CameraLayerToAll
            : CameraLayerToRemoveEffect;
        if (CameraController.Instance?.mainCamera is { } cam) cam.CullingMask = Host.Layers.GetMask(CameraCullingMask);
        return CameraCullingMask;
    }
}

/// <summary>The grey look, one switch over an image's grey mode.</summary>
public sealed class GreyLook
{
    /// <summary>Shows the image in grey when <paramref name="on"/>, in its own colours otherwise; no image, nothing.</summary>
    public void Apply(Engine.Ui.Image? image, bool on)
    {
        if (image != null) image.Grey = on;
    }

    /// <summary>Whether the image wears the grey look.</summary>
    public bool IsOn(Engine.Ui.Image? image) => image is { Grey: true };
}
