using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Platform;
using Game.Battle;
using Game.Data;
using Game.Framework;

namespace Bench;

/// <summary>
/// One headless frame with the real main screen in steady state: five heroes with their level-up buttons,
/// the blink and sway loops, the boost refreshes, the badge routine, the server clock and the god skill
/// countdowns running. Requests stay unsent (no server), so only the screen's own work is measured.
/// </summary>
[MemoryDiagnoser]
public class MainScreenBench
{
    private HeadlessHost _host = null!;

    internal HeadlessHost Host => _host;

    /// <summary>Without the main screen: the same scene with the screen's object removed, as a baseline.</summary>
    [Params(true, false)]
    public bool WithMainScreen { get; set; }

    /// <summary>
    /// Whether each frame also draws the canvases into the null device, as the desktop draws every frame
    /// (headless, drawing is skipped until something reads the device).
    /// </summary>
    [Params(true, false)]
    public bool Drawn { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(prefs: new MemoryPreferenceStore());
        _host.MakeCurrent();
        _host.LoadScene(StartScene.Build);
        _host.Step();
        var data = VQ_Data.Instance!;
        data.InitData();
        data.PrefInfo.tutoMain = 1;
        data.serverTime = 1_800_000_000;
        data.wave = 25;
        data.gameMode = GameMode.Normal;
        data.Ad.goldCoolTime = (int)data.serverTime + 3000;
        data.Ad.godCoolTime = (int)data.serverTime + 3000;
        _host.Platform.Prefs.SetString(StaticSet.KEY_DATE_NOTICE, DateTime.Now.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture));
        for (var no = 1; no <= 5; no++)
        {
            var sheet = new UnitData { lv = 10 * no, unitType = UnitType.Hero };
            sheet.cfgUnit.no = no;
            data.heroes[no] = GameController.Instance!.MakeHero(sheet);
        }
        VQ_Layer.Instance!.PopLayer(false, false);
        _host.Advance(1f);
        var main = VQ_Layer.Instance.csMainLayer!;
        main.UpdateWave();
        main.UpdateHp();
        main.UpdateHeroSkill();
        if (!WithMainScreen)
        {
            Engine.GameObject.Destroy(main.GameObject);
            VQ_Layer.Instance.csUIBtnLayer!.GameObject.SetActive(false);
        }
        if (Drawn) _ = _host.NullRender;
        _host.Advance(3f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step();
}
