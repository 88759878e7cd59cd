using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Game.Data;
using Game.Tests.Battle;

namespace Bench;

/// <summary>
/// Whole waves run by the battle controller on the headless host (seed 12345): five heroes at level 60
/// given hit points to live through the run, the pet, the in-memory server answering the wave-clear
/// reports. One operation plays ten waves from their resets to their ends, in Normal (with the clear
/// banner between waves) or in Repeat, with the world drawing off. The game time simulated per operation
/// is printed, so the multiple of real time is that time over the measured mean.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 1, iterationCount: 6, invocationCount: 1)]
public class WaveBench
{
    private BattleWorld _w = null!;

    [Params(GameMode.Normal, GameMode.Repeat)]
    public GameMode Mode;

    [GlobalSetup]
    public void Setup()
    {
        _w = new BattleWorld(heroLevel: 60);
        _w.ServeCommands((_, _) => (200, "{\"res\":{\"rs\":0}}"));
        _w.Data.PrefInfo.tutoRaid = 1;
        _w.Data.PrefInfo.tutoRebirth = 1;
        foreach (var h in _w.Data.heroes.Values) h.csUnitData.maxHp = h.csUnitData.hp = BigInteger.Pow(10, 40);
        _w.Data.Wave = 1;
        _w.Data.gameMode = Mode;
        _w.Controller.Controller(GameStep.WaveReset);
        TenWaves();
    }

    [GlobalCleanup]
    public void Cleanup() => _w.Dispose();

    private int TenWaves()
    {
        // a won wave is counted by its wave-clear report: a Repeat wave's end goes straight into the next reset
        int frames = 0;
        int reports0 = Reports();
        while (Reports() - reports0 < 10 && frames < 30 * 60 * 20)
        {
            // a wave-clear reply on its way lands before the next frame, as in the tests
            while (_w.Host.MainThread.InFlight > 0) Thread.Sleep(0);
            _w.Host.Step();
            frames++;
        }
        return frames;
    }

    private int Reports() => _w.SentCodes.Count(c => c == "di");

    [Benchmark(Description = "ten waves from reset to end")]
    public int TenWavesRun()
    {
        var sw = Stopwatch.StartNew();
        int frames = TenWaves();
        Console.WriteLine($"// {Mode}: {frames} frames = {frames / 30f:0.0} s of game time in {sw.Elapsed.TotalSeconds:0.000} s: {frames / 30f / sw.Elapsed.TotalSeconds:0}x real time");
        return frames;
    }
}
