using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine.Hosting;
using Game.Data;
using Game.Tests.Battle;

namespace Bench;

/// <summary>
/// A headless battle: 5 heroes, the pet and 30 monsters kept at 30 (a dead monster is replaced at a
/// portal) in Repeat mode, heroes given hit points to live through the run, seed 12345. One operation is
/// 1,800 frames, 60 s of game time, with the world drawing off or drawn into the recording device, and
/// with or without skills: every hero's two skills learned, the god's three skills and the auto-skill
/// boost firing them (and the tap) on its own.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 2, iterationCount: 8, invocationCount: 1)]
public class BattleSimBench
{
    private BattleWorld _w = null!;

    [Params(false, true)]
    public bool DrawWorld;

    [Params(false, true)]
    public bool Skills;

    [GlobalSetup]
    public void Setup()
    {
        _w = new BattleWorld(heroLevel: 60);
        _w.Data.gameMode = GameMode.Repeat;
        foreach (var h in _w.Data.heroes.Values) h.csUnitData.maxHp = h.csUnitData.hp = BigInteger.Pow(10, 40);
        _w.SpawnMonsters(30);
        _w.Play();
        if (Skills) SkillsOn();
        if (DrawWorld)
        {
            _w.Host.WorldDevice = new RecordingRenderDevice();
            _w.Host.DrawWorld = true;
        }
        // warm every pool and path once
        RunFrames(300);
    }

    private void SkillsOn()
    {
        Skill Learn(int no) => new() { cfgSkill = _w.Data.cfgSkills[no], lv = 10, maxCoolTime = _w.Data.cfgSkills[no].maxCoolTime };
        foreach (var (no, h) in _w.Data.heroes)
        {
            h.csUnitSkill.SetHeroSkill(Learn(no * 10));
            h.csUnitSkill.SetHeroSkill(Learn(no * 10 + 1));
        }
        foreach (var no in new[] { 101, 102, 103 }) _w.Data.csGod!.AddSkill(Learn(no));
        _w.Data.serverTime = 100_000;
        _w.Data.Ad.godCoolTime = 100_000 + GameUtil.BoostCoolDownSeconds + 100_000;
        _w.Select(1);
        Game.Framework.OpenScreens.Main!.csCommander!.SetGodAutoController(true);
    }

    [GlobalCleanup]
    public void Cleanup() => _w.Dispose();

    private void RunFrames(int frames)
    {
        for (int f = 0; f < frames; f++)
        {
            _w.Host.Step();
            _w.KeepMonsters(30);
        }
    }

    /// <summary>
    /// A digest of the battle after <paramref name="frames"/> frames: every unit's place, hit points and
    /// state, the shots, numbers and spawns. Two builds that give the same digest ran the same battle.
    /// </summary>
    public string Fingerprint(int frames)
    {
        // FNV-1a over the values' text and bits (the framework's hash is seeded per process)
        var hash = 14695981039346656037UL;
        void Add(string s) { foreach (var ch in s) hash = (hash ^ ch) * 1099511628211UL; }
        void AddF(float v) => Add(BitConverter.SingleToInt32Bits(v).ToString(System.Globalization.CultureInfo.InvariantCulture));
        var spawned = 0;
        for (int f = 0; f < frames; f++)
        {
            _w.Host.Step();
            int missing = 30 - _w.Data.enemies.Count;
            if (missing > 0) { _w.SpawnMonsters(missing); spawned += missing; }
            if (f % 60 != 59) continue;
            foreach (var u in _w.Data.heroes.Values.Concat(_w.Data.enemies))
            {
                var p = u.Transform.Position;
                AddF(p.X); AddF(p.Y); AddF(p.Z);
                Add(u.csUnitData.hp.ToString());
                Add(u.csUnitModel?.animState.ToString() ?? "-");
                // the target by its place (names depend on the fixture's naming)
                if (u.csTargetUnit is { } t) { AddF(t.Transform.Position.X); AddF(t.Transform.Position.Z); } else Add("-");
            }
        }
        var c = _w.Host.Statics.Get<Game.Battle.BattleCounters>();
        return $"{hash:x16} gold {_w.Data.Gold} shots {c.shots} numbers {c.numbers} spawned {spawned} enemies {_w.Data.enemies.Count}";
    }

    [Benchmark(Description = "60 s of battle (1,800 frames)")]
    public int SixtySeconds()
    {
        RunFrames(1800);
        return _w.Data.enemies.Count;
    }
}
