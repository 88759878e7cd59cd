using System.Collections;
using System.Numerics;
using Engine;
using Game.Data;
using Game.Framework;
using Game.Net;

namespace Game.Battle;

// The running wave: the wave check, the spawning, the side-mode bosses, the wave end with its report and
// the side modes' close requests, and the rebirth run.
public partial class GameController
{
    public const float CheckStartDelay = 1f, CheckInterval = 0.1f, SpawnInterval = 0.4f;
    public const float BossSpawnDelay = 0.5f, BossPortalHold = 2f;

    // =====================================================================================================
    // Wave check
    // =====================================================================================================

    // The licence alone decides: a routine's first step runs inside StartRoutine, before its handle is stored.
    private bool HoldsCheck(int licence) => _checkLicence == licence;

    private IEnumerator ChkWave(int licence)
    {
        yield return Util.WaitForSeconds(CheckStartDelay);
        if (!HoldsCheck(licence)) yield break;
        yield return Util.WaitForSeconds(CheckInterval);
        while (true)
        {
            var d = Data;
            if (d is null) yield break;
            bool isStop = false;
            if (d.gameStep == GameStep.WavePlay && isStartWaveTime)
            {
                bool enemyAlive, heroAlive;
                var mode = d.gameMode;
                if (mode != GameMode.Repeat)
                {
                    d.gameTime = MathF.Max(d.gameTime - CheckInterval, 0f);
                    OpenScreens.Main?.UpdateGameTime();
                }
                if (mode == GameMode.PVP_5VS5) ChkAlivePVP(out enemyAlive, out heroAlive, out isStop);
                else ChkAlivePVE(out enemyAlive, out heroAlive, out isStop);
                if (mode != GameMode.Repeat && d.gameTime <= 0f)
                {
                    d.gameTime = 0f;
                    isStop = true;
                    // the side test ran first: a last monster killed in this very tick still wins the wave
                    if (enemyAlive) isClear = false;
                }
            }
            if (isStop || !HoldsCheck(licence)) break;
            yield return Util.WaitForSeconds(CheckInterval);
        }
        if (!HoldsCheck(licence)) yield break;
        ChkWaveCoroutine = null;
        _checkLicence++;
        Controller(GameStep.WaveEnd);
    }

    private static bool AnyLive(IEnumerable<Unit> units)
    {
        foreach (var u in units)
            if (GameUtil.IsLive(u)) return true;
        return false;
    }

    /// <summary>The endless and boss modes' side test: monsters still coming count as alive.</summary>
    public void ChkAlivePVE(out bool isEnmeyAlive, out bool isHeroAlive, out bool isStop)
    {
        var d = Data!;
        isEnmeyAlive = MakeMonstersCoroutine is not null || AnyLive(d.enemies);
        isHeroAlive = AnyLive(d.heroes.Values);
        isStop = false;
        if (isEnmeyAlive && isHeroAlive) return;
        isStop = true;
        isClear = isHeroAlive;
    }

    /// <summary>The player fight's side test: the opponent's heroes are the enemy side.</summary>
    public void ChkAlivePVP(out bool isEnmeyAlive, out bool isHeroAlive, out bool isStop)
    {
        var d = Data!;
        isEnmeyAlive = AnyLive(d.enemyHeroes.Values);
        isHeroAlive = AnyLive(d.heroes.Values);
        isStop = false;
        if (isEnmeyAlive && isHeroAlive) return;
        isStop = true;
        isClear = isHeroAlive;
    }

    // =====================================================================================================
    // Spawning and the side-mode bosses
    // =====================================================================================================

    private bool HoldsSpawn(int licence) => _spawnLicence == licence;

    private void ReleaseSpawn(int licence)
    {
        if (_spawnLicence != licence) return;
        MakeMonstersCoroutine = null;
        _spawnLicence++;
    }

    /// <summary>The wave monsters made since the last wave reset.</summary>
    public int waveMonsterCnt;

    private IEnumerator MakeMonsters(int licence)
    {
        var d = Data;
        var res = Res;
        if (d is null) yield break;
        curMonsterNo = GameUtil.GetMonsterNoFromWave(d.gameMode, d.Wave, curMonsterNo, Random);
        if (d.gameMode == GameMode.Boss)
        {
            res?.csBossPortal?.ActEnable();
            yield return Util.WaitForSeconds(BossSpawnDelay);
            if (!HoldsSpawn(licence)) yield break;
            MakeMonster(curMonsterNo, GetPortalPosition(0), 1);
            yield return Util.WaitForSeconds(BossPortalHold);
            res?.csBossPortal?.csPortalCallback?.ActFadeOut();
            ReleaseSpawn(licence);
            yield break;
        }

        var pos = GetPortalPosition(portalIdx);
        int made = 0;
        int total = GameUtil.GetWaveMonsterCnt(d.csGod);
        while (true)
        {
            if (made >= total || !HoldsSpawn(licence))
            {
                if (res is not null && portalIdx >= 0 && portalIdx < res.csPortal.Count && HoldsSpawn(licence))
                    res.csPortal[portalIdx].csPortalCallback?.ActFadeOut();
                ReleaseSpawn(licence);
                yield break;
            }
            if (d.gameStep == GameStep.WavePlay)
            {
                pos += SpawnOffset(portalIdx, made);
                MakeMonster(curMonsterNo, pos, made);
                made++;
            }
            yield return Util.WaitForSeconds(SpawnInterval);
        }
    }

    /// <summary>The step added to the spawn point before each monster; pairs cancel, so monsters alternate.</summary>
    public static Vector3 SpawnOffset(int portal, int made)
    {
        bool even = made % 2 == 0;
        return portal switch
        {
            0 => even ? new Vector3(1, 0, 1) : new Vector3(-1, 0, -1),
            1 => even ? new Vector3(-1, 0, 1) : new Vector3(1, 0, -1),
            _ => even ? new Vector3(-1, 0, -1) : new Vector3(1, 0, 1),
        };
    }

    private static void PoolAlert(int code, int no)
    {
        var d = Data;
        string msg = VQ_Lang.GetText("uiPoolAlert", code, d?.gameMode.ToString() ?? "", d?.Wave ?? 0, no, Res?.monsterAttr ?? -1);
        AlertLayer.Show(msg);
    }

    /// <summary>Makes one wave monster at <paramref name="pos"/> and sends it at the first hero.</summary>
    public void MakeMonster(int no, Vector3 pos, int cnt)
    {
        var d = Data;
        if (d is null) return;
        var unit = TakeMonster(no, cnt);
        if (unit is null) return;
        var kind = d.gameMode == GameMode.Boss ? UnitType.BossMonster : UnitType.NormalMonster;
        unit.InitMonsterData(kind, no, pos);
        Dress(unit, kind, no, cnt);
        d.enemies.Add(unit);
        waveMonsterCnt++;
        unit.GameObject.SetActive(true);
        unit.StartAI(AnimState.StanBy);
        // Without a hero 1 (its request failed) the monster picks the nearest hero by itself.
        unit.csTargetUnit = d.heroes.TryGetValue(1, out var first) ? first : null;
        if (kind == UnitType.BossMonster)
        {
            unit.chkWaitTime = 2f;
            unit.ActIdle();
            // It waits without walking, so nothing else turns it: a pooled model keeps the heading of its
            // last life (or none, its back to the heroes), and a boss killed in its wait would fall backwards
            // across them, three times as tall as a monster.
            if (unit.csTargetUnit is { } target) unit.csUnitModel?.RotateModel(target.tr.Position, true);
        }
        else
        {
            unit.chkWaitTime = 0f;
            unit.AIMove();
        }
    }

    private static Unit? TakeMonster(int no, int cnt)
    {
        var go = Res?.GetMonster(no, cnt);
        if (go is null)
        {
            PoolAlert(2, no);
            return null;
        }
        return go;
    }

    private static void Dress(Unit unit, UnitType kind, int no, int cnt)
    {
        unit.PutOnLayer(StaticSet.GetUnitLayerName(kind));
        unit.GameObject.Name = "M_" + no + "_" + cnt;
        unit.GameObject.Tag = "Enemy";
    }

    private Unit? MakeSideBoss(int no, int cnt, Action<Unit, int, Vector3> init, int lv)
    {
        var d = Data;
        if (d is null) return null;
        var unit = TakeMonster(no, cnt);
        if (unit is null) return null;
        if (unit.nv is not null) unit.nv.Enabled = false;
        var pos = Res?.dragonPointToRaidMapTr?.Position ?? Vector3.Zero;
        init(unit, lv, pos);
        Dress(unit, unit.csUnitData.unitType, no, cnt);
        d.enemies.Add(unit);
        unit.GameObject.SetActive(true);
        unit.csTargetUnit = null;
        return unit;
    }

    public Unit? MakeRaidDragon(int no, int cnt)
    {
        var u = MakeSideBoss(no, cnt, (u, lv, p) => u.InitRaidDragonData(no, lv, p), Data?.raidDragonLv ?? 1);
        u?.ActFlyIdle();
        return u;
    }

    public Unit? MakeToday(int no)
    {
        var u = MakeSideBoss(no, 1, (u, lv, p) => u.InitTodayData(no, lv, p), Data?.todayLv ?? 1);
        u?.ActStanBy();
        return u;
    }

    public Unit? MakeGuildRaid(int no)
    {
        var u = MakeSideBoss(no, 1, (u, lv, p) => u.InitGuildRaidData(no, lv, p), Data?.guildRaidLv ?? 1);
        u?.ActAppearDragonRaid();
        return u;
    }

    /// <summary>The spawn point of a portal: the boss portal's in Boss mode whatever the index.</summary>
    public Vector3 GetPortalPosition(int idx)
    {
        var res = Res;
        if (res is null) return Vector3.Zero;
        if (Data?.gameMode == GameMode.Boss) return res.csBossPortal?.Transform.Position ?? Vector3.Zero;
        if (idx < 0 || idx >= res.csPortal.Count) return Vector3.Zero;
        var p = res.csPortal[idx].Transform.Position;
        return idx == 2 ? p + new Vector3(-0.3f, 0f, 0.2f) : p;
    }

    // =====================================================================================================
    // Wave end
    // =====================================================================================================

    private static void Freeze(Unit u)
    {
        u.SetAI(false);
        u.csTargetUnit = null;
        u.ActStanBy();
    }

    /// <summary>Freezes the field, then reports the wave and picks the next mode, or closes the side mode.</summary>
    public void WaveEnd()
    {
        var d = Data;
        if (d is null) return;
        StopSpawning();
        if (!isClear)
            foreach (var e in d.enemies)
                if (GameUtil.IsLive(e)) Freeze(e);
        BigInteger ownHp = BigInteger.Zero, rivalHp = BigInteger.Zero;
        bool pvp = d.gameMode == GameMode.PVP_5VS5;
        foreach (var hero in d.heroes.Values)
        {
            if (!GameUtil.IsLive(hero)) continue;
            if (pvp) ownHp += hero.csUnitData.hp;
            Freeze(hero);
        }
        if (d.csPat is { } pat) Freeze(pat);
        foreach (var rival in d.enemyHeroes.Values)
        {
            if (!GameUtil.IsLive(rival)) continue;
            if (pvp) rivalHp += rival.csUnitData.hp;
            Freeze(rival);
        }
        OpenScreens.Main?.csAllLvUp?.SetAutoLvUp(false);

        var dropMode = d.gameMode;
        int dropWave = d.Wave;
        var net = NetController.Instance;
        int repeatWave = GameUtil.IsAutoHelperRepeatWave() ? GameUtil.AutoHelperRepeatWave() : int.MinValue;

        switch (dropMode)
        {
            case GameMode.Normal:
            case GameMode.Boss:
                if (!isClear)
                {
                    d.gameMode = GameMode.Repeat;
                    Controller(GameStep.WaveReset);
                    break;
                }
                if (d.BestWave < d.Wave + 1) OpenScreens.Main?.ShowNewRecordText();
                d.Wave = GameUtil.GetNextWave(d.csGod, d.Wave + 1);
                net?.ReqDropItem(dropMode, dropWave);
                if (d.Wave == repeatWave)
                {
                    d.gameMode = GameMode.Repeat;
                    Controller(GameStep.WaveReset);
                    break;
                }
                d.gameMode = dropMode == GameMode.Normal && d.Wave % 10 == 0 ? GameMode.Boss : GameMode.Normal;
                ClearBanner();
                break;
            case GameMode.Repeat:
                if (isClear) net?.ReqDropItem(dropMode, dropWave);
                if (GameUtil.IsAutoTry() && d.Wave != repeatWave)
                {
                    autoTryRepCnt++;
                    if (autoTryRepCnt >= d.PrefInfo.autoTryCnt)
                    {
                        d.gameMode = d.Wave % 10 == 0 ? GameMode.Boss : GameMode.Normal;
                        autoTryRepCnt = 0;
                    }
                }
                Controller(GameStep.WaveReset);
                break;
            case GameMode.DragonRaid:
            {
                float hpPercent = d.enemies.Count > 0 ? d.enemies[0].csUnitData.GetHpPercent2() : NoBossPercent;
                StartRoutine(ReqCloseRaidDragon(hpPercent));
                break;
            }
            case GameMode.Today:
            {
                float hpPercent = d.enemies.Count > 0 ? d.enemies[0].csUnitData.GetHpPercent2() : NoBossPercent;
                StartRoutine(ReqCloseToday(d.today, hpPercent));
                break;
            }
            case GameMode.GuildRaid:
            {
                double dmg = d.enemies.Count > 0 ? d.enemies[0].csUnitData.GetHpPercent3() : 0.0;
                StartRoutine(ReqCloseGuildRaid(d.guildRaidHp, d.gameTime, dmg));
                break;
            }
            case GameMode.PVP_5VS5:
            {
                int isWin = ownHp > rivalHp ? 1 : ownHp < rivalHp ? -1 : 0;
                StartRoutine(ReqClosePVP(isWin));
                break;
            }
        }
    }

    /// <summary>
    /// The hit points left reported for a boss that could not be made: untouched, since a fight without a
    /// boss must not count as a kill.
    /// </summary>
    public const float NoBossPercent = 100f;

    private static void ClearBanner()
    {
        if (OpenScreens.Main is { } main) main.UpdateClear();
        // Without the main screen nothing would end the pause; the banner's wait is kept all the same.
        else Instance?.StartRoutine(ClearWithoutMain());
    }

    private static IEnumerator ClearWithoutMain()
    {
        yield return Util.WaitForSeconds(Main.MainLayer.ClearBannerTime);
        if (Data?.gameStep == GameStep.WaveEnd) Instance?.Controller(GameStep.WaveReset);
    }

    private IEnumerator ReqCloseRaidDragon(float hpPercent)
    {
        yield return Util.WaitForSeconds(CloseRequestDelay);
        NetController.Instance?.ReqCloseRaidDragon(hpPercent, Data?.gameTime ?? 0f, () => OnCloseFailed(GameMode.DragonRaid));
    }

    private IEnumerator ReqCloseToday(int today, float hpPercent)
    {
        yield return Util.WaitForSeconds(CloseRequestDelay);
        NetController.Instance?.ReqCloseToday(today, hpPercent, () => OnCloseFailed(GameMode.Today));
    }

    private IEnumerator ReqCloseGuildRaid(double startHp, float remainTime, double dmg)
    {
        yield return Util.WaitForSeconds(CloseRequestDelay);
        NetController.Instance?.ReqCloseGuildRaid(startHp, remainTime, dmg, () => OnCloseFailed(GameMode.GuildRaid));
    }

    private IEnumerator ReqClosePVP(int isWin)
    {
        yield return Util.WaitForSeconds(CloseRequestDelay);
        NetController.Instance?.ReqClosePVP(isWin, Data?.csEnemyGod?.enemyScore ?? 0, () => OnCloseFailed(GameMode.PVP_5VS5));
    }

    /// <summary>
    /// A side mode's close request was refused or failed: no result screen will open, so the battle
    /// takes the return the result screen would have started, once the player has closed the alert.
    /// </summary>
    public void OnCloseFailed(GameMode sideMode)
    {
        var d = Data;
        if (d is null) return;
        d.returnWaveGameMode = sideMode;
        d.gameMode = GameMode.ReturnWave;
        StartRoutine(ReturnAfterAlert());
    }

    private IEnumerator ReturnAfterAlert()
    {
        yield return new WaitUntil(() => VQ_Layer.Instance?.GetLayer(UIName.AlertLayer) is not { IsAlive: true });
        if (Data is { } d && d.gameMode == GameMode.ReturnWave && d.gameStep is GameStep.WaveEnd or GameStep.WavePause)
            Controller(GameStep.WaveReset);
    }

    // =====================================================================================================
    // Rebirth
    // =====================================================================================================

    public const float RebirthFlashTime = 1.9f, RebirthRequestDelay = 2.2f;

    /// <summary>Starts the rebirth run; the achievement counts at once, whatever the server says later.</summary>
    public void Rebirth(int isDouble)
    {
        StartRoutine(RebirthCoroutine(isDouble));
        Data?.UpdateAchieve(7, BigInteger.One);
    }

    public IEnumerator RebirthCoroutine(int isDouble)
    {
        var d = Data;
        if (d is null) yield break;
        Controller(GameStep.WavePause);
        StopWaveCoroutine();
        StopSpawning();
        ClearEnemies(d);
        if (Res?.poolGold is { } gold)
            foreach (var g in gold.Items)
                if (g.ActiveSelf) g.SetActive(false);

        // The gold, wave and mode found are kept until the server takes the rebirth: gold lives only on
        // this device and its every change is stored at once, so it is left alone here and the reply zeroes
        // it; the wave and mode come back when the server does not take the rebirth.
        _rebirthRestore = (d.Gold, d.Wave, d.gameMode);
        d.gameMode = GameMode.None;
        d.Wave = FormulaController.GetRebirthWave(d.Wave);

        var res = Res;
        var rot = Quaternion.CreateFromYawPitchRoll(HomeHeading * (MathF.PI / 180f), 0f, 0f);
        if (res is { startPointTr.Count: > 0 })
        {
            foreach (var (no, hero) in d.heroes)
                if (no >= 1 && no <= res.startPointTr.Count) hero.ActTransport(res.startPointTr[no - 1].Position, rot);
            d.csPat?.ActTransport(res.startPointTr[0].Position, rot);
        }
        Flash(true, RebirthFlashTime);
        yield return Util.WaitForSeconds(RebirthRequestDelay);
        OpenScreens.Main?.UpdateGold();
        _rebirth = NetController.Instance?.ReqRebirth(isDouble, OnRebirthFailed);
    }

    private PendingCommand? _rebirth;

    /// <summary>
    /// A rebirth has been sent and has not settled: the gold and levels here are the ones the server is about
    /// to reset, so they are not reported meanwhile. The command settles once on every outcome (an accepted
    /// reply as it is read, in the same call that resets gold and levels), so nothing leaves it set.
    /// </summary>
    public bool RebirthAsked => _rebirth is { IsSettled: false };

    /// <summary>The server took the rebirth: what the run kept aside is no longer needed.</summary>
    public void OnRebirthDone() => _rebirthRestore = null;

    /// <summary>
    /// The rebirth was refused or failed: the gold, wave and mode come back as they were, the flash fades
    /// and the interrupted wave starts again.
    /// </summary>
    public void OnRebirthFailed()
    {
        var d = Data;
        if (d is null) return;
        if (_rebirthRestore is { } r)
        {
            d.Gold = r.Gold;
            // the best wave was never lowered, so putting the wave back raises nothing
            d.Wave = r.Wave;
            d.gameMode = r.Mode;
            _rebirthRestore = null;
        }
        OpenScreens.Main?.UpdateGold();
        VQ_Layer.Instance?.csCameraLayer?.ActDisable(0.1f);
        Controller(GameStep.WaveReset);
    }
}
