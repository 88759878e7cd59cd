using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Platform;
using Game.Data;
using Game.Framework;
using Game.Main;
using Game.Net;

namespace Game.Battle;

/// <summary>
/// The battle's single wave-and-mode controller. The battle advances through the step machine over
/// <see cref="GameStep"/> (kept in <c>VQ_Data.gameStep</c>) and the mode <see cref="GameMode"/>: one wave is
/// reset, ready, play and end; the wave end picks the next mode and either starts the next reset at once
/// or leaves it to the main screen's clear banner or a side mode's result screen.
/// </summary>
public partial class GameController : Singleton<GameController>
{
    public bool isClear;
    public int portalIdx;
    public int autoTryRepCnt;
    public bool IsMonsterPoolForceReset;
    public int curMonsterNo;
    public Routine? MakeMonstersCoroutine;
    public Routine? ChkWaveCoroutine;

    // A routine goes on only while the handle field holds the licence it was started with, so a routine
    // replaced by a newer one of its kind can neither act nor clear the newer one's handle.
    private int _spawnLicence;
    private int _checkLicence;

    /// <summary>A new-hero request is on its way; no second one is sent until it is answered or failed.</summary>
    public bool isNewHeroPending;
    /// <summary>The next reset goes on without asking for the new hero (its request just failed).</summary>
    private bool _skipNewHeroOnce;

    /// <summary>What a rebirth run found, put back when the server does not take the rebirth.</summary>
    private (BigInteger Gold, int Wave, GameMode Mode)? _rebirthRestore;

    /// <summary>Seconds of game time before a player without heroes asks for the first one again.</summary>
    public const float NoHeroRetryDelay = 3f;
    /// <summary>Seconds between a side mode's wave end and its close request.</summary>
    public const float CloseRequestDelay = 1.5f;
    /// <summary>Start points' headings in degrees: the endless field, the raid arena and the player fight.</summary>
    public const float HomeHeading = 220f, RaidHeading = 40f, PvpHeading = -15f;

    private static VQ_Data? Data => VQ_Data.Instance;
    private static VQ_Res? Res => VQ_Res.Instance;
    private IRandom Random => Host.Platform.Random;

    // =====================================================================================================
    // Steps and modes
    // =====================================================================================================

    /// <summary>Stores the step, then acts on it.</summary>
    public void Controller(GameStep gameStep)
    {
        var d = Data;
        if (d is null) return;
        d.gameStep = gameStep;
        switch (d.gameStep)
        {
            case GameStep.WaveReset:
                StartRoutine(WaveResetCoroutine());
                break;
            case GameStep.WaveReady:
                WaveReady();
                break;
            case GameStep.WavePlay:
                if (ChkWaveCoroutine is null)
                {
                    int licence = ++_checkLicence;
                    var check = StartRoutine(ChkWave(licence));
                    ChkWaveCoroutine = _checkLicence == licence ? check : null;
                }
                if (d.gameMode != GameMode.PVP_5VS5) FindCommander()?.SetGodAutoController(GameUtil.IsAutoBuff());
                break;
            case GameStep.WaveEnd:
                WaveEnd();
                break;
        }
    }

    /// <summary>The mode the player starts in, from the wave stood on; starts nothing.</summary>
    public void InitData()
    {
        var d = Data;
        if (d is null) return;
        int wave = d.Wave;
        if (wave % 10 == 0) d.gameMode = GameMode.Repeat;
        else if (wave == GameUtil.AutoHelperRepeatWave() && GameUtil.IsAutoHelperRepeatWave()) d.gameMode = GameMode.Repeat;
        else d.gameMode = GameMode.Normal;
        MakeMonstersCoroutine = null;
        ChkWaveCoroutine = null;
        _spawnLicence++;
        _checkLicence++;
    }

    public static bool IsSideMode(GameMode mode) =>
        mode is GameMode.DragonRaid or GameMode.PVP_5VS5 or GameMode.Today or GameMode.GuildRaid;

    private static bool IsEndless(GameMode mode) => mode is GameMode.Normal or GameMode.Repeat or GameMode.Boss;

    /// <summary>Switches the mode (a side mode remembers the endless mode it left) and restarts the wave.</summary>
    public void ChangeMode(GameMode mode)
    {
        var d = Data;
        if (d is null) return;
        StopSpawning();
        StopWaveCoroutine();
        if (IsSideMode(d.gameMode)) d.dmgMeter?.ResetData();
        if ((int)mode >= 1 && (int)mode <= 7)
        {
            if (IsSideMode(mode)) d.beforeGameMode = d.gameMode;
            d.gameMode = mode;
        }
        Controller(GameStep.WaveReset);
    }

    /// <summary>Stops the wave check and clears its handle.</summary>
    public void StopWaveCoroutine()
    {
        if (ChkWaveCoroutine is not null) StopRoutine(ChkWaveCoroutine);
        ChkWaveCoroutine = null;
        _checkLicence++;
    }

    private void StopSpawning()
    {
        if (MakeMonstersCoroutine is not null) StopRoutine(MakeMonstersCoroutine);
        MakeMonstersCoroutine = null;
        _spawnLicence++;
    }

    private Commander? FindCommander() =>
        OpenScreens.Main?.csCommander is { IsAlive: true } c ? c : Host.Scene.FindObjectOfType<Commander>();

    // =====================================================================================================
    // Wave reset and wave ready
    // =====================================================================================================

    private IEnumerator WaveResetCoroutine()
    {
        var d = Data;
        var res = Res;
        if (d is null) yield break;
        isClear = false;
        isStartWaveTime = false;
        d.isBonusWave = false;
        // The routines of the wave that is being replaced end here, so the new wave spawns alone.
        StopSpawning();
        StopWaveCoroutine();
        waveMonsterCnt = 0;

        if (res is not null)
        {
            foreach (var p in res.csPortal) p.csPortalCallback?.ActFadeOut();
            res.csBossPortal?.csPortalCallback?.ActFadeOut();
            res.ResetMonsterPool(d.Wave % 300 == 0 || IsMonsterPoolForceReset);
        }
        IsMonsterPoolForceReset = false;

        if (!ChkNewHero(d)) WaveReset();
        yield return null;
    }

    /// <summary>
    /// Asks for the hero that joins at this wave; true when the reset waits for the reply (or for the
    /// retry of a player without heroes), false when it goes on at once.
    /// </summary>
    private bool ChkNewHero(VQ_Data d)
    {
        int n = d.heroes.Count;
        int unlock = NetController.GetNewHeroWave(n);
        if (unlock < 0 || d.Wave < unlock) return false;
        if (isNewHeroPending) return true;
        if (_skipNewHeroOnce && n > 0)
        {
            _skipNewHeroOnce = false;
            return false;
        }
        _skipNewHeroOnce = false;
        if (NetController.Instance is not { } net) return false;
        isNewHeroPending = true;
        net.ReqGetNewHero(n + 1);
        return true;
    }

    /// <summary>
    /// The new-hero request was refused or failed (its alert is shown): the wave goes on without the hero
    /// and asks again at the next reset; with no hero at all there is nothing to fight with, so it asks
    /// again after a short wait.
    /// </summary>
    public void OnNewHeroFailed()
    {
        isNewHeroPending = false;
        var d = Data;
        if (d is null) return;
        if (d.heroes.Count == 0)
        {
            StartRoutine(RetryFirstHero());
            return;
        }
        _skipNewHeroOnce = true;
        Controller(GameStep.WaveReset);
    }

    private IEnumerator RetryFirstHero()
    {
        yield return Util.WaitForSeconds(NoHeroRetryDelay);
        if (Data is { } d && d.heroes.Count == 0 && !isNewHeroPending && d.gameStep is GameStep.WaveReset or GameStep.WavePause)
            Controller(GameStep.WaveReset);
    }

    /// <summary>The rest of the reset: tutorials, the field cleared, stats, time, then the ready step.</summary>
    public void WaveReset()
    {
        var d = Data;
        var res = Res;
        if (d is null) return;
        var mode = d.gameMode;
        var pref = d.PrefInfo;

        if (d.Wave == 50 && pref.tutoRebirth == 0)
        {
            Controller(GameStep.WavePause);
            TutorialLayer.Show(TutorialLayer.TutoName.Rebirth);
            pref.tutoRebirth = 1;
            return;
        }
        if (d.Wave == 15 && pref.tutoRaid == 0)
        {
            Controller(GameStep.WavePause);
            TutorialLayer.Show(TutorialLayer.TutoName.Raid);
            pref.tutoRaid = 1;
            return;
        }

        if (d.hps.Count > 500) d.hps.Clear();
        ClearEnemies(d);
        if (res is not null)
            foreach (var pool in res.poolMonsters.Values)
                foreach (var u in pool)
                    if (u.IsAlive) u.GameObject.SetActive(false);

        bool side = IsSideMode(mode);
        bool sideOrReturn = side || mode == GameMode.ReturnWave;
        foreach (var hero in d.heroes.Values)
        {
            if (sideOrReturn) hero.csUnitData.ResetBuff(); else hero.csUnitData.ResetBuff2();
        }
        if (d.csPat is { } pat0)
        {
            if (sideOrReturn) pat0.csUnitData.ResetBuff(); else pat0.csUnitData.ResetBuff2();
        }
        if (side) d.dmgMeter?.ResetData();

        if (d.csGod is { } god)
        {
            switch (mode)
            {
                case GameMode.PVP_5VS5:
                    GameUtil.ResetAllStatus(mode, god, d.heroes);
                    GameUtil.SetAllAddData(god, d.heroes, false);
                    GameUtil.SetAllStatus(mode, god, d.heroes, true, true);
                    if (d.csEnemyGod is { } enemyGod) GameUtil.SetAllStatus(mode, enemyGod, d.enemyHeroes, true, true);
                    foreach (var enemy in d.enemyHeroes.Values)
                    {
                        PrepareSideHero(enemy, mode);
                    }
                    break;
                case GameMode.DragonRaid:
                case GameMode.Today:
                case GameMode.GuildRaid:
                    GameUtil.ResetAllStatus(mode, god, d.heroes);
                    GameUtil.SetAllAddData(god, d.heroes, true);
                    GameUtil.SetAllStatus(mode, god, d.heroes, true, true);
                    break;
                case GameMode.ReturnWave:
                    GameUtil.ResetAllStatus(GameMode.Normal, god, d.heroes);
                    GameUtil.SetAllAddData(god, d.heroes, true);
                    GameUtil.SetAllStatus(GameMode.Normal, god, d.heroes, false, true);
                    break;
            }
        }

        foreach (var hero in d.heroes.Values)
        {
            if (sideOrReturn) PrepareSideHero(hero, mode);
            else
            {
                hero.csUnitBoard?.SetIsVisible(true);
                hero.csUnitData.hp = hero.csUnitData.maxHp;
                hero.csUnitBoard?.UpdateHP(hero, BigInteger.Zero, false, true, false);
                hero.StartAI(AnimState.StanBy);
            }
        }
        if (d.csPat is { } pat)
        {
            if (sideOrReturn)
            {
                pat.SetAI(false);
                pat.csTargetUnit = null;
                pat.ActStanBy();
            }
            else
            {
                pat.csUnitData.hp = pat.csUnitData.maxHp;
                pat.StartAI(AnimState.StanBy);
            }
        }
        if (sideOrReturn && d.csGod?.skills is { } godSkills)
            foreach (var s in godSkills.Values)
                if (s.cfgSkill.sType == "GA") s.coolTime = 0f;

        if (mode is GameMode.Normal or GameMode.Repeat)
        {
            if (d.EnchantPoint >= NetController.AutoDismantleEnchantPointLimit)
                ToastLayer.Show(VQ_Lang.GetText("uiServerMsg123"), Color.Red);
            else
                d.isBonusWave = Random.Range(0f, 99.9f) < FormulaController.CalcBonusWaveChance(d.csGod, null);
        }

        var main = OpenScreens.Main;
        if (mode != GameMode.ReturnWave) main?.UpdateWave();
        d.SetTotalHp();
        main?.UpdateHp();

        d.maxGameTime = GameUtil.GetMaxGameTime(mode, d.csGod);
        if (mode == GameMode.Repeat) main?.SetEnabledGameTime(false);
        else
        {
            main?.SetEnabledGameTime(true);
            d.gameTime = d.maxGameTime;
            main?.UpdateGameTime();
        }

        Controller(GameStep.WaveReady);

        if (!d.screenSaverMode && d.heroes.Count > 0 && Random.Range(0, 2) == 1)
        {
            // The tip goes to one of the heroes actually owned, whatever their numbers.
            int pick = Random.Range(0, d.heroes.Count);
            int tip = Random.Range(1, 56);
            var speaker = d.heroes.GetAt(pick).Value;
            speaker.csUnitBoard?.ShowTalk(VQ_Lang.GetText(string.Format(CultureInfo.InvariantCulture, "heroTip{0}", tip)), Color.White, 3f);
        }
    }

    /// <summary>A hero about to enter (or leave) a side fight: still, full, its skills timed for the fight.</summary>
    private static void PrepareSideHero(Unit hero, GameMode mode)
    {
        hero.SetAI(false);
        hero.csTargetUnit = null;
        hero.csUnitBoard?.SetIsVisible(true);
        hero.csUnitData.hp = hero.csUnitData.maxHp;
        hero.csUnitBoard?.UpdateHP(hero, BigInteger.Zero, false, true, false);
        foreach (var skill in new[] { hero.csUnitSkill.heroSkill1, hero.csUnitSkill.heroSkill2 })
        {
            if (skill is null || skill.lv <= 0) continue;
            skill.coolTime = mode == GameMode.PVP_5VS5
                ? MathF.Max(5f - (skill.cfgSkill.maxCoolTime - skill.maxCoolTime), 0f)
                : 0f;
        }
        hero.ActStanBy();
    }

    private static void ClearEnemies(VQ_Data d)
    {
        while (d.enemies.Count > 0)
        {
            var u = d.enemies[0];
            if (u.IsAlive)
            {
                u.SetAI(false);
                u.csTargetUnit = null;
                u.GameObject.SetActive(false);
            }
            d.enemies.RemoveAt(0);
        }
    }

    /// <summary>Sends the units towards the fight, or plays a side mode's entry or return sequence.</summary>
    public void WaveReady()
    {
        var d = Data;
        if (d is null) return;
        var mode = d.gameMode;
        if (!IsEndless(mode))
        {
            StartRoutine(WaveReady2());
            return;
        }

        Controller(GameStep.WavePlay);
        if (mode != GameMode.Boss)
        {
            portalIdx = GameUtil.GetPortalIdx(portalIdx, d.Wave);
            if (Res is { } res && portalIdx >= 0 && portalIdx < res.csPortal.Count) res.csPortal[portalIdx].ActEnable();
        }
        var p = GetPortalPosition(portalIdx);
        foreach (var (no, hero) in d.heroes)
        {
            var w = Res?.GetViaPos(portalIdx, mode, no) ?? hero.tr.Position;
            if (Vector3.DistanceSquared(hero.tr.Position, w) < Vector3.DistanceSquared(hero.tr.Position, p)) hero.ActVia(w);
            else hero.ActIdle();
        }
        if (d.csPat is { } pat)
        {
            var w = Res?.GetViaPos(portalIdx, mode, 1) ?? pat.tr.Position;
            if (Vector3.DistanceSquared(pat.tr.Position, w) < Vector3.DistanceSquared(pat.tr.Position, p)) pat.ActMove(w);
            else pat.ActIdle();
        }
        int licence = ++_spawnLicence;
        var spawn = StartRoutine(MakeMonsters(licence));
        // a routine that ended inside its first step holds no handle
        MakeMonstersCoroutine = _spawnLicence == licence ? spawn : null;
        OpenScreens.Main?.csAllLvUp?.SetAutoLvUp(true);
    }

    private static void HideUI()
    {
        OpenScreens.Main?.GameObject.SetActive(false);
        VQ_Layer.Instance?.csUIBtnLayer?.DisableUI();
    }

    private static IEnumerator ShowUI()
    {
        VQ_Layer.Instance?.csMainLayer?.GameObject.SetActive(true);
        VQ_Layer.Instance?.csUIBtnLayer?.EnableUI();
        yield return Util.WaitForSeconds(1f);
    }

    private static void MoveHeroes(VQ_Data d, List<Transform>? points, float heading, bool withPet)
    {
        if (points is null || points.Count == 0) return;
        var rot = Quaternion.CreateFromYawPitchRoll(heading * (MathF.PI / 180f), 0f, 0f);
        foreach (var (no, hero) in d.heroes)
            if (no >= 1 && no <= points.Count) hero.ActTransport(points[no - 1].Position, rot);
        if (withPet && d.csPat is { } pat) pat.ActTransport(points[0].Position, rot);
    }

    private static void Flash(bool on, float t)
    {
        var layer = VQ_Layer.Instance?.csCameraLayer;
        if (layer is null) return;
        if (on) layer.ActEnable(t); else layer.ActDisable(t);
    }

    private void StartFight(VQ_Data d)
    {
        Controller(GameStep.WavePlay);
        foreach (var hero in d.heroes.Values)
        {
            hero.csUnitBoard?.SetIsVisible(true);
            hero.StartAI(AnimState.Idle);
        }
        if (d.csPat is { } pat)
        {
            pat.csUnitBoard?.SetIsVisible(false);
            pat.StartAI(AnimState.Idle);
        }
        foreach (var enemy in d.enemies)
        {
            enemy.csUnitBoard?.SetIsVisible(true);
            enemy.StartAI(AnimState.Idle);
        }
    }

    /// <summary>The side modes' entry sequences and the return from them.</summary>
    private IEnumerator WaveReady2()
    {
        var d = Data;
        var res = Res;
        if (d is null) yield break;
        var cam = CameraController.Instance;
        var sound = VQ_Sound.Instance;
        switch (d.gameMode)
        {
            case GameMode.DragonRaid:
            {
                HideUI();
                MoveHeroes(d, res?.startPointToRaidMapTr, RaidHeading, true);
                yield return Util.WaitForSeconds(1.5f);
                Flash(true, 1f);
                var dragon = MakeRaidDragon(1000, 1);
                yield return Util.WaitForSeconds(1f);
                cam?.ActDragonAppear();
                Flash(false, 0.5f);
                yield return Util.WaitForSeconds(0.3f);
                cam?.ActDragonFocus();
                sound?.PlayEffect("dragon_1");
                yield return Util.WaitForSeconds(2f);
                dragon?.ActFlyDownDragon();
                sound?.PlayEffect("dragon_2");
                yield return Util.WaitForSeconds(1f);
                dragon?.ActStanBy();
                cam?.ActDefault(2f);
                yield return ShowUI();
                if (dragon is null) { EndFightWithoutBoss(); yield break; }
                StartFight(d);
                break;
            }
            case GameMode.Today:
            case GameMode.GuildRaid:
            {
                // The two boss fights on the raid arena share their entry; only the boss differs.
                bool today = d.gameMode == GameMode.Today;
                HideUI();
                MoveHeroes(d, res?.startPointToRaidMapTr, RaidHeading, true);
                yield return Util.WaitForSeconds(1.5f);
                Flash(true, 1f);
                yield return Util.WaitForSeconds(1f);
                var boss = today ? MakeToday(GameUtil.GetTodayMonsterNo(d.today)) : MakeGuildRaid(1001);
                yield return Util.WaitForSeconds(1f);
                if (!today) boss?.ActStanBy();
                cam?.ActDragonAppear();
                Flash(false, 0.5f);
                yield return Util.WaitForSeconds(0.3f);
                yield return ShowUI();
                cam?.ActDefault(0f);
                if (boss is null) { EndFightWithoutBoss(); yield break; }
                StartFight(d);
                break;
            }
            case GameMode.PVP_5VS5:
            {
                HideUI();
                MoveHeroes(d, res?.startPointToPvpMapTr, PvpHeading, false);
                yield return Util.WaitForSeconds(1.5f);
                Flash(true, 1f);
                yield return Util.WaitForSeconds(1f);
                cam?.ActPVP();
                Flash(false, 0.5f);
                yield return Util.WaitForSeconds(0.3f);
                yield return ShowUI();
                cam?.ActDefault(0f);
                Controller(GameStep.WavePlay);
                for (int no = 1; no <= 5; no++)
                {
                    d.heroes.TryGetValue(no, out var own);
                    d.enemyHeroes.TryGetValue(no, out var rival);
                    if (own is not null) { own.csUnitBoard?.SetIsVisible(true); own.ActIdle(); }
                    if (rival is not null) { rival.csUnitBoard?.SetIsVisible(true); rival.ActIdle(); }
                    own?.StartAI(AnimState.Idle);
                    rival?.StartAI(AnimState.Idle);
                }
                break;
            }
            case GameMode.ReturnWave:
            {
                switch (d.returnWaveGameMode)
                {
                    case GameMode.DragonRaid: res?.DeleteMonsterPool(1000); break;
                    case GameMode.Today: res?.DeleteMonsterPool(GameUtil.GetTodayMonsterNo(d.today)); break;
                    case GameMode.GuildRaid: res?.DeleteMonsterPool(1001); break;
                    case GameMode.PVP_5VS5:
                        if (d.csEnemyGod is { } eg)
                        {
                            eg.ResetData();
                            eg.InitData();
                        }
                        foreach (var rival in d.enemyHeroes.Values)
                            if (rival.IsAlive) GameObject.Destroy(rival.GameObject);
                        d.enemyHeroes.Clear();
                        break;
                }
                HideUI();
                MoveHeroes(d, res?.startPointTr, HomeHeading, true);
                yield return Util.WaitForSeconds(1f);
                Flash(true, 0.5f);
                yield return Util.WaitForSeconds(1f);
                cam?.ActDefault(0.3f);
                yield return Util.WaitForSeconds(0.3f);
                Flash(false, 0.3f);
                yield return Util.WaitForSeconds(0.3f);
                yield return ShowUI();
                d.gameMode = ReturnMode(d.beforeGameMode, d.Wave);
                Controller(GameStep.WaveReset);
                break;
            }
        }
    }

    /// <summary>The endless mode a finished side mode returns to.</summary>
    public static GameMode ReturnMode(GameMode before, int wave) => before switch
    {
        GameMode.Normal => GameMode.Normal,
        GameMode.Repeat => GameMode.Repeat,
        _ => wave % 10 == 0 ? GameMode.Repeat : GameMode.Normal,
    };

    /// <summary>
    /// A side fight whose boss could not be made has nothing to fight: it ends at once, so the close
    /// request reports the untouched boss and the return follows.
    /// </summary>
    private void EndFightWithoutBoss()
    {
        if (Data is not { } d) return;
        d.gameStep = GameStep.WavePlay;
        Controller(GameStep.WaveEnd);
    }
}
