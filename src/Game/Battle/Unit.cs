using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Game.Data;
using Game.Framework;
using Game.Main;

namespace Game.Battle;

/// <summary>
/// A battle unit: a hero of either side, the pet or a monster. It carries its stat sheet, its worn
/// equipment and skills, its hit-point board and its model; its AI routine drives it (Unit.AI.cs).
/// The unit's object stays under an active holder: liveness reads the object's own active flag.
/// </summary>
[LateUpdateOrder(10)]
public partial class Unit : Behaviour
{
    public NavAgent? nv;
    public Transform? shadowTr;
    public UnitModel? csUnitModel;
    public UnitData csUnitData = new();
    public UnitEquip csUnitEquip = new();
    public UnitSkill csUnitSkill = new();
    public UnitBoard? csUnitBoard;
    public AnimEvent? csAnimEvent;
    public bool isAI = true;
    public Routine? AIControllerCoroutine;
    public Unit? csTargetUnit;
    public float chkWaitTime;
    public int chkMoveCnt;
    public float stdX, stdZ;
    public Vector3 viaPos;
    public GameObject? effectShield;
    public CapsuleCollider? capsule;

    private Routine? _transport;
    private CameraController? _cam;

    /// <summary>The unit's transform: its world position.</summary>
    public Transform tr => Transform;

    private static VQ_Data? Data => VQ_Data.Instance;
    private static VQ_Res? Res => VQ_Res.Instance;
    private static GameMode Mode => Data?.gameMode ?? GameMode.None;
    private bool IsHeroKind => csUnitData.unitType is UnitType.Hero or UnitType.EnemyHero;

    // =====================================================================================================
    // Set-up
    // =====================================================================================================

    /// <summary>A hero of either side, from its stat sheet, standing at its start point.</summary>
    public void InitHeroData(UnitData csData)
    {
        var res = Res;
        int heroNo = csData.cfgUnit.no;
        if (res?.heroesTr != null) tr.SetParent(res.heroesTr);
        tr.LocalScale = Vector3.One;
        tr.LocalRotation = Quaternion.Identity;
        if (res != null && heroNo >= 1 && heroNo <= res.startPointTr.Count) tr.LocalPosition = res.startPointTr[heroNo - 1].Position;
        csUnitData = csData;
        csUnitModel ??= GetComponent<UnitModel>();
        SetModel(res?.GetHeroModel(heroNo));
        if (nv != null) nv.speed = 5f;
        TakeBoard();
        csUnitBoard?.SetGageColor(csData.unitType == UnitType.Hero ? StaticSet.green : StaticSet.orange2);
        csUnitSkill.isEnableCoolTime = true;
        csUnitData.range = csData.cfgUnit.range;
        FitCollider(1f);
    }

    /// <summary>The guild pet, standing at the first start point.</summary>
    public void InitPatData(UnitData csData)
    {
        var res = Res;
        if (res?.patTr != null) tr.SetParent(res.patTr);
        tr.LocalScale = Vector3.One;
        tr.LocalRotation = Quaternion.Identity;
        if (res is { startPointTr.Count: > 0 }) tr.LocalPosition = res.startPointTr[0].Position;
        csUnitData = csData;
        csUnitModel ??= GetComponent<UnitModel>();
        SetModel(res?.GetPatModel(1000));
        if (csUnitModel?.modelTr is { } m)
        {
            m.LocalScale = new Vector3(2f, 1f, 1f);
            m.LocalPosition = new Vector3(0f, 0.39f, 0f);
        }
        if (nv != null) nv.speed = 5f;
        TakeBoard();
        csUnitBoard?.SetIsVisible(false);
        csUnitEquip.SetShortNormalAtkEffect(this);
        csUnitData.range = csData.cfgUnit.range;
        FitCollider(1f);
    }

    public void InitMonsterData(UnitType type, int no, Vector3 pos)
    {
        bool boss = Mode == GameMode.Boss;
        PlaceMonster(pos);
        csUnitData.InitMonsterData(type, no);
        InitMonsterCommon(boss ? 3f : 1f, boss ? 1.5f : 1f, true);
    }

    public void InitRaidDragonData(int no, int lv, Vector3 pos)
    {
        PlaceMonster(pos);
        csUnitData.InitRaidDragonData(UnitType.RaidMonster, no, lv);
        InitMonsterCommon(1f, 1f, false);
        if (lv > 40) GiveMonsterSkill();
    }

    public void InitTodayData(int no, int lv, Vector3 pos)
    {
        PlaceMonster(pos);
        csUnitData.InitTodayData(UnitType.TodayMonster, no, lv);
        InitMonsterCommon(3f, 1.5f, true);
        GiveMonsterSkill();
    }

    public void InitGuildRaidData(int no, int lv, Vector3 pos)
    {
        PlaceMonster(pos);
        csUnitData.InitGuildRaidData(UnitType.RaidMonster, no, lv);
        InitMonsterCommon(1f, 1f, false);
        GiveMonsterSkill();
    }

    // The set-up of a monster kind: placed, its sheet filled by the caller, then the rest (no callback for
    // the sheet: a closure for every spawn was garbage).
    private void PlaceMonster(Vector3 pos)
    {
        tr.LocalScale = Vector3.One;
        tr.LocalRotation = Quaternion.Identity;
        tr.LocalPosition = pos;
    }

    private void InitMonsterCommon(float s, float rangeFactor, bool showGage)
    {
        csUnitModel ??= GetComponent<UnitModel>();
        if (csUnitModel?.modelTr is { } m) m.LocalScale = new Vector3(s);
        var row = csUnitData.cfgUnit;
        if (nv != null)
        {
            nv.radius = s * row.radius;
            nv.height = s * row.height;
            nv.speed = 2f;
            nv.stoppingDistance = nv.radius;
        }
        if (capsule != null)
        {
            capsule.Center = new Vector3(0f, s * row.centerY, 0f);
            capsule.Radius = nv?.radius ?? s * row.radius;
            capsule.Height = nv?.height ?? s * row.height;
        }
        TakeBoard();
        csUnitBoard?.UpdateGage(csUnitData);
        csUnitBoard?.SetIsVisible(showGage);
        // The blob shadow lies flat on the ground: its ground axes are x and z.
        var r = nv?.radius ?? row.radius;
        if (shadowTr != null) shadowTr.LocalScale = new Vector3(2f * r, 1f, 2f * r);
        csUnitEquip.BindModel(csUnitModel?.Model);
        PutOnLayer(StaticSet.GetUnitLayerName(csUnitData.unitType));
        csUnitData.range = row.range * rangeFactor;
    }

    /// <summary>
    /// Puts the unit and its model on a layer (the camera and the physics read the layer of each part),
    /// the worn items back on the equipment layer, and the melee volume on its effect layer, bound.
    /// </summary>
    public void PutOnLayer(string layer)
    {
        Util.ChangeLayersRecursively(tr, layer);
        for (int slot = 0; slot <= csUnitEquip.GetItemMaxSlotNo(); slot++)
            if (csUnitEquip.GetCsItemModel(slot) is { IsAlive: true } m) Util.ChangeLayersRecursively(m.Transform, StaticSet.LAYER_EQUIP);
        csUnitEquip.SetShortNormalAtkEffect(this);
    }

    private void GiveMonsterSkill()
    {
        csUnitSkill.isEnableCoolTime = true;
        csUnitSkill.monsterSkill = Data?.monsterSkills.GetValueOrDefault(10001);
        if (csUnitSkill.monsterSkill != null) csUnitSkill.monsterSkill.coolTime = 0f;
    }

    /// <summary>The agent and the capsule from the row of a hero or the pet (the template's sizes when the row has none).</summary>
    private void FitCollider(float s)
    {
        var row = csUnitData.cfgUnit;
        if (nv != null && row.radius > 0)
        {
            nv.radius = s * row.radius;
            nv.height = s * row.height;
        }
        if (capsule != null && row.radius > 0)
        {
            capsule.Center = new Vector3(0f, s * row.centerY, 0f);
            capsule.Radius = s * row.radius;
            capsule.Height = s * row.height;
        }
    }

    /// <summary>Swaps in a new model: the relay handlers move from the old model to the new one.</summary>
    private void SetModel(GameObject? model)
    {
        if (csUnitModel == null) return;
        if (csUnitModel.Model != null)
        {
            Unsubscribe();
            var old = csUnitModel.Model;
            csUnitModel.Model = null;
            if (old.IsAlive) GameObject.Destroy(old);
        }
        // Without its bundle a unit still gets an empty model to turn and hang things on.
        model ??= new GameObject("Model");
        csUnitModel.Model = model;
        PrepareModel(model);
        csAnimEvent = model?.GetComponent<AnimEvent>();
        Subscribe();
        csUnitEquip.BindModel(model);
    }

    /// <summary>The unit's own capsule does the touching: the model's collider is switched off and its shadow is the unit's.</summary>
    public void PrepareModel(GameObject? model)
    {
        if (model == null) return;
        foreach (var c in model.GetComponents<Collider>()) c.Enabled = false;
        var shadow = model.Transform.Find("Shadow");
        if (shadow != null) shadowTr = shadow;
    }

    public void Subscribe()
    {
        if (csAnimEvent == null) return;
        csAnimEvent.OnEventNormalAtkEffectStart += OnEventNormalAtkEffectStart;
        csAnimEvent.OnEventNormalAtkEffectEnd += OnEventNormalAtkEffectEnd;
        csAnimEvent.OnEventDieEnd += OnEventDieEnd;
        csAnimEvent.OnEventSkillAtkEffectStart += OnEventSkillAtkEffectStart;
        csAnimEvent.OnEventSkillAtkEffectEnd += OnEventSkillAtkEffectEnd;
        csAnimEvent.OnEventSkillAtkEffectStart2 += OnEventSkillAtkEffectStart2;
        csAnimEvent.OnEventSkillAtkEffectEnd2 += OnEventSkillAtkEffectEnd2;
    }

    public void Unsubscribe()
    {
        if (csAnimEvent == null) return;
        csAnimEvent.OnEventNormalAtkEffectStart -= OnEventNormalAtkEffectStart;
        csAnimEvent.OnEventNormalAtkEffectEnd -= OnEventNormalAtkEffectEnd;
        csAnimEvent.OnEventDieEnd -= OnEventDieEnd;
        csAnimEvent.OnEventSkillAtkEffectStart -= OnEventSkillAtkEffectStart;
        csAnimEvent.OnEventSkillAtkEffectEnd -= OnEventSkillAtkEffectEnd;
        csAnimEvent.OnEventSkillAtkEffectStart2 -= OnEventSkillAtkEffectStart2;
        csAnimEvent.OnEventSkillAtkEffectEnd2 -= OnEventSkillAtkEffectEnd2;
    }

    private void TakeBoard()
    {
        if (csUnitBoard is { IsAlive: true } && csUnitBoard.GameObject.ActiveSelf) return;
        csUnitBoard = Res?.GetUnitBoard() ?? csUnitBoard;
    }

    // =====================================================================================================
    // States
    // =====================================================================================================

    private void StopAgent()
    {
        if (nv == null || !nv.Enabled) return;
        nv.isStopped = true;
        nv.SetDestination(tr.Position);
        nv.avoidancePriority = 10;
    }

    private void MeleeColliderOff() => csUnitEquip.GetShortNormalAtkEffect()?.SetIsEnabledCollider(false);

    public void ActStanBy()
    {
        StopAgent();
        csUnitModel?.AnimStanBy(csUnitData);
    }

    public void ActIdle()
    {
        MeleeColliderOff();
        if (nv != null && nv.Enabled && !nv.isStopped) StopAgent();
        csUnitModel?.AnimIdle(csUnitData);
    }

    /// <summary>The unit dies: the AI stops, the model falls, buffs end; monsters drop gold and count.</summary>
    public void ActDie()
    {
        var data = Data;
        var controller = GameController.Instance;
        if (data?.gameStep == GameStep.WavePlay && controller != null) controller.isStartWaveTime = true;
        SetAI(false);
        MeleeColliderOff();
        csTargetUnit = null;
        if (nv != null)
        {
            StopAgent();
            nv.Enabled = false;
        }
        csUnitModel?.AnimDie(csUnitData);
        csUnitBoard?.SetIsVisible(false);
        csUnitData.ResetBuff();

        var type = csUnitData.unitType;
        if (type is UnitType.Hero or UnitType.EnemyHero)
        {
            if (controller?.csSelectedUnit is { } selected && type == UnitType.Hero
                && selected.csUnitData.cfgUnit.no == csUnitData.cfgUnit.no && !JoyStick.IsSteering && data != null)
            {
                foreach (var (no, hero) in data.heroes)
                {
                    if (!GameUtil.IsLive(hero)) continue;
                    controller.SetSelectedHero(no);
                    break;
                }
            }
            return;
        }
        if (data == null) return;
        var gold = GameUtil.GetDropGold(data.csGod, csUnitData.dropGold, data.Wave, type);
        // The main screen flies the coins and credits them on landing; without it the gold is credited at once.
        if (OpenScreens.Main is { } main) main.MakeGold(this, gold);
        else data.Gold += gold;
        if (data.gameMode is not (GameMode.DragonRaid or GameMode.Today or GameMode.GuildRaid)) data.enemies.Remove(this);
        if (data.gameMode is GameMode.Normal or GameMode.Repeat)
        {
            data.UpdateAchieve(1, 1);
            data.UpdateQuest(QuestRules.MonstersKilled, QuestRules.MonsterKill(data.gameMode));
        }
        else if (data.gameMode == GameMode.Boss)
        {
            data.UpdateAchieve(3, 1);
        }
    }

    /// <summary>End of the death clip: a monster goes back to its pool; a dead hero stays lying.</summary>
    public void OnEventDieEnd()
    {
        if (IsHeroKind) return;
        GameObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        csUnitSkill.OnDisable();
        csUnitData.ResetBuff();
        if (csUnitBoard is { IsAlive: true }) csUnitBoard.GameObject.SetActive(false);
        csUnitBoard = null;
    }

    protected override void OnDestroy()
    {
        if (csUnitModel != null) Unsubscribe();
    }

    /// <summary>The board sits just in front of the unit's feet on the screen.</summary>
    protected override void LateUpdate()
    {
        if (csUnitBoard == null) return;
        if (_cam is not { IsAlive: true }) _cam = CameraController.Instance;
        if (_cam is not { } cam) return;
        var r = nv?.radius ?? 0f;
        var p = cam.GetWorldToScreenPoint(tr.Position + new Vector3(0f, 0f, 0.3f - r));
        csUnitBoard.Transform.Position = new Vector3(p.X, p.Y, 0f);
        csUnitBoard.KeepTalkUnderHeader();
        csUnitBoard.KeepGageOffHeader();
    }

    // =====================================================================================================
    // Transport and poses
    // =====================================================================================================

    public void ActTransport(Vector3 endPos, Quaternion heroRot)
    {
        if (_transport is { IsRunning: true }) StopRoutine(_transport);
        _transport = StartRoutine(TransportCoroutine(endPos, heroRot));
    }

    private IEnumerator TransportCoroutine(Vector3 endPos, Quaternion heroRot)
    {
        if (nv is { Enabled: true })
        {
            StopAgent();
            nv.Enabled = false;
        }
        csUnitModel?.AnimStanBy(csUnitData);
        csUnitBoard?.SetIsVisible(false);
        GameObject? effect = null;
        if (csUnitData.unitType != UnitType.Pat) effect = Res?.GetEffectTransport(tr.Position + new Vector3(0f, 0.1f, 0f));
        yield return Util.WaitForSeconds(2f);
        if (nv != null) nv.Enabled = false;
        tr.Position = endPos;
        if (csUnitModel?.modelTr is { } m) m.LocalRotation = heroRot;
        if (effect != null)
        {
            effect.Transform.Position = endPos;
            if (effect.GetComponent<ParticleSystem>() is { } ps)
            {
                ps.Stop();
                ps.Clear();
                ps.Play();
            }
            var cb = effect.GetComponent<EtcEffectCallback>() ?? effect.AddComponent<EtcEffectCallback>();
            cb.poolParent = Res?.poolEffectTransport;
        }
        yield return null;
        _transport = null;
    }

    public void ActFlyIdle()
    {
        csUnitModel?.AnimFlyIdle(csUnitData);
        if (csUnitModel?.modelTr is { } m)
        {
            m.LocalPosition = new Vector3(0f, 7f, 0f);
            m.EulerAngles = new Vector3(0f, -145f, 0f);
        }
    }

    public void ActFlyDownDragon()
    {
        csUnitModel?.AnimFlyDown(csUnitData);
        csUnitModel?.modelTr?.TweenLocalMove(Vector3.Zero, 1.5f).SetEase(Ease.InOutSine);
    }

    public void ActAppearDragonRaid()
    {
        csUnitModel?.AnimFlyIdle(csUnitData);
        if (csUnitModel?.modelTr is { } m)
        {
            m.LocalPosition = Vector3.Zero;
            m.EulerAngles = new Vector3(0f, -145f, 0f);
        }
    }

    public void ActPromotion() => csUnitModel?.AnimPromotion(csUnitData);
}
