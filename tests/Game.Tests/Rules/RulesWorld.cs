/*
 * Supplies the shared test world for the rules tests: a headless host, initialised player data,
 * and makers for units, items, runes and skills. The Make methods and the static makers only build
 * objects, while the Add methods, Option and GiveGodSkill also register them in Data or with the
 * god, where the game rules look them up. Snapshot turns a sheet or a god into one string, so that
 * two states can be compared after the live object has changed. ScriptedRandom replaces chance
 * with a fixed sequence and records the ranges it was asked for.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Platform;
using Game.Battle;
using Game.Data;

namespace Game.Tests.Rules;

/// <summary>A random source that answers from scripted lists, then repeats their last values.</summary>
public sealed class ScriptedRandom : IRandom
{
    private readonly Queue<float> _floats;
    private readonly Queue<int> _ints;
    /// <summary>
    /// Holds the value to repeat once the queue is empty. It starts at 0, so a source without a
    /// script answers 0.
    /// </summary>
    private float _lastFloat;
    private int _lastInt;
    public readonly List<(int min, int max)> IntCalls = new();
    public readonly List<(float min, float max)> FloatCalls = new();

    public ScriptedRandom(float[]? floats = null, int[]? ints = null)
    {
        _floats = new Queue<float>(floats ?? []);
        _ints = new Queue<int>(ints ?? []);
    }

    /// <summary>
    /// The bounds are recorded but not applied, so a scripted value outside them is returned as it
    /// is. A script of 3, 5 answers 3, 5, 5 and so on.
    /// </summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        IntCalls.Add((minInclusive, maxExclusive));
        if (_ints.Count > 0) _lastInt = _ints.Dequeue();
        return _lastInt;
    }

    public float Range(float minInclusive, float maxInclusive)
    {
        FloatCalls.Add((minInclusive, maxInclusive));
        if (_floats.Count > 0) _lastFloat = _floats.Dequeue();
        return _lastFloat;
    }
}

/// <summary>A headless game with a fresh player state, and makers of units, items, runes and skills.</summary>
public sealed class RulesWorld : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time
    /// VQ_Data.Instance is read.
    /// </summary>
    public readonly HeadlessHost Host = new();
    public readonly VQ_Data Data;
    /// <summary>
    /// Reads Data.csGod on each access, so it follows the field if another god is assigned.
    /// </summary>
    public God God => Data.csGod!;

    public RulesWorld()
    {
        Data = VQ_Data.Instance!;
        Data.InitData();
        Data.gameMode = GameMode.Normal;
    }

    public void Dispose() => Host.Dispose();

    /// <summary>
    /// Builds a unit with its model, board and agent but registers it nowhere, so target searches
    /// and side-wide rules do not see it until a caller adds it to Data. All units made here share
    /// the same base numbers, and differences come from the level and from what the test sets.
    /// </summary>
    public Unit MakeUnit(UnitType type, int no = 1, int lv = 1)
    {
        var go = new GameObject(Host, $"unit {type} {no}");
        var unit = go.AddComponent<Unit>();
        unit.csUnitModel = go.AddComponent<UnitModel>();
        // A model starts in StanBy; the units of these rules are already on the field.
        unit.csUnitModel.animState = AnimState.Idle;
        unit.csUnitBoard = go.AddComponent<UnitBoard>();
        unit.nv = go.AddComponent<NavAgent>();
        unit.csUnitData.unitType = type;
        unit.csUnitData.cfgUnit = new CfgUnit { no = no, aspd = 1.5f, atkWeight = 12, hpWeight = 60 };
        unit.csUnitData.lv = lv;
        return unit;
    }

    public Unit AddHero(int no, int lv = 1)
    {
        var u = MakeUnit(UnitType.Hero, no, lv);
        // The number is the key, so a second hero with the same number replaces the first in the
        // dictionary.
        Data.heroes[no] = u;
        return u;
    }

    public Unit AddEnemyHero(int no, int lv = 1)
    {
        var u = MakeUnit(UnitType.EnemyHero, no, lv);
        // Opponents have their own dictionary, so a hero and an enemy hero may both use number 1.
        Data.enemyHeroes[no] = u;
        return u;
    }

    public Unit AddPet(int enchant = 0)
    {
        var u = MakeUnit(UnitType.Pat, 1000);
        // Replaces the generic configuration from MakeUnit with the one that UnitData holds for
        // pets, so the number 1000 passed above does not survive unless that configuration has it
        // too.
        u.csUnitData.cfgUnit = UnitData.PatCfgUnit;
        u.csUnitData.patEnchant = enchant;
        Data.csPat = u;
        return u;
    }

    /// <summary>
    /// Items refer to an option by this number in their base, sub and set fields, so the tests
    /// register options before equipping the items that use them.
    /// </summary>
    public void Option(int no, string typeM, string typeS) =>
        Data.cfgOptions[no] = new CfgOption { no = no, typeM = typeM, typeS = typeS };

    /// <summary>
    /// Running number that keeps items made by one world distinct.
    /// </summary>
    private int _nextItem = 1;

    /// <summary>
    /// Initialisers run in written order: the configuration number reads _nextItem before rNo takes
    /// it and steps it on, so the first item gets 101 and 1. A type that starts with C, such as CW,
    /// makes the item a costume.
    /// </summary>
    public Item Item(string iType, int gradeS = 3, int gradeM = 2, int enchant = 4, int awaken = 2,
        int baseOpt = 0, int[]? subs = null, int setOpt = 0) => new()
    {
        cfgItem = new CfgItem { no = 100 + _nextItem, iType = iType, gradeM = gradeM, setOptNo = [setOpt], isCostume = iType.StartsWith('C') },
        rNo = _nextItem++,
        gradeS = gradeS,
        enchant = enchant,
        awaken = awaken,
        baseOptNo = baseOpt,
        subOptNo = subs ?? [0, 0, 0],
    };

    /// <summary>
    /// The rune's own number also becomes its rNo, so two runes made with the same number cannot be
    /// told apart by it.
    /// </summary>
    public static Rune Rune(int no, string ruType, float baseVal = 2f, float addVal = 0.5f, float subVal = 12f, int enchant = 3, int slot = 0) => new()
    {
        cfgRune = new CfgRune { no = no, ruType = ruType, baseVal = baseVal, addVal = addVal, subVal = subVal },
        rNo = no,
        enchant = enchant,
        slotNo = slot,
    };

    /// <summary>
    /// The cool time is stored twice: in the configuration as the value to return to, and on the
    /// skill as the live value that passives and runes may change.
    /// </summary>
    public static Skill Skill(int no, int lv = 1, int baseVal = 10, int addVal = 2, int subVal = 3, float coolTime = 60f) => new()
    {
        cfgSkill = new CfgSkill { no = no, baseVal = baseVal, addVal = addVal, subVal = subVal, maxCoolTime = coolTime },
        lv = lv,
        maxCoolTime = coolTime,
    };

    public Skill GiveGodSkill(int no, int lv = 1, int baseVal = 10, int addVal = 2, int subVal = 3, float coolTime = 60f)
    {
        var s = Skill(no, lv, baseVal, addVal, subVal, coolTime);
        God.AddSkill(s);
        // The caller gets the same object the god was given, so a test can hold on to it and watch
        // its cool time change.
        return s;
    }

    /// <summary>Every pool, multiplier, rune field and derived stat of a sheet, for comparing two states.</summary>
    public static string Snapshot(UnitData d) => string.Join("|", new object[]
    {
        d.atk, d.nAtk, d.godAtk, d.criAtk, d.nCriAtk, d.maxHp, d.aspd, d.cric, d.crid, d.resi,
        d.addAtk, d.addHp, d.addAspd, d.addCric, d.addCrid, d.addResi,
        d.addAllAtk, d.addAllHp, d.addAllAspd, d.addAllCric, d.addAllCrid, d.addAllResi,
        d.multiAtk, d.multiHp, d.godMutliAtk, d.godMultiHp,
        d.runeSpecialNo, d.runeSpecialRate, d.runeDrainHp, d.runeDrainHpRate, d.addDragonDropRate,
    }.Select(o => Convert.ToString(o, System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>
    /// Skills and their cool times are not part of this string, so tests that care about them
    /// compare them separately.
    /// </summary>
    public static string Snapshot(God g) => string.Join("|", g.atk, g.criAtk, g.cric, g.crid, g.addAtk, g.addCric, g.addCrid, g.awakenAtk);

    public static BigInteger Big(long v) => new(v);
}
