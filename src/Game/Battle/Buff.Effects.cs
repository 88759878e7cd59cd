/*
 * Gives a timed buff its effect and its icon. InitData stores who caused it and resets the timer,
 * ActBuffTime applies the starting effect, each tick of UpdateBuff comes back through OnTick, and
 * StopBuffTime calls OnStop to reverse the change. The amounts taken or added are kept in the
 * buff's fields between start and stop, so each start needs exactly one stop, with no second start
 * or InitData in between. The objects are pooled, so fields from an earlier use must be
 * overwritten.
 */
using System.Numerics;
using Engine;
using Engine.Ui;
using Game.Data;
using Game.Framework;

namespace Game.Battle;

// What each buff does when it starts, at every tick and when it ends, and its icon under the board.
public partial class Buff
{
    public RectTransform? tr;
    public Image? thumImg;
    /// <summary>
    /// The source of the buff is either this unit or the god below; InitData clears the one that
    /// does not apply.
    /// </summary>
    public Unit? csUnitToParent;
    public God? csGodToParent;
    public Skill? csSkillToParent;
    /// <summary>
    /// The amount passed to the formulas by buffs 2, 3 and 5; the four big values below hold what
    /// buff 1 took from each attack figure.
    /// </summary>
    public int buffVal;
    public BigInteger buffVal2, buffVal3, buffVal4, buffVal5;

    /// <summary>Icon colours by buff number.</summary>
    private static readonly Color[] IconColors =
    [
        Color.White, new(0.75f, 0.3f, 0.9f), new(1f, 0.45f, 0.2f), new(1f, 0.85f, 0.2f), new(0.9f, 0.9f, 0.4f),
        new(0.35f, 0.6f, 1f), new(0.55f, 0.85f, 0.25f), new(0.4f, 0.85f, 1f), new(0.3f, 1f, 0.45f),
    ];

    /// <summary>
    /// A pooled buff object from the effect bundle shows on the board as an icon: its world look is
    /// hidden and a small picture in the buff's colour is added the first time.
    /// </summary>
    public static Buff? Of(GameObject? go)
    {
        // Null gives null, and an object that already has its Buff is returned untouched, so the
        // icon is not built twice.
        if (go == null) return null;
        var buff = go.GetComponent<Buff>();
        if (buff != null) return buff;
        buff = go.AddComponent<Buff>();
        buff.EnsureIcon();
        return buff;
    }

    private void EnsureIcon()
    {
        if (thumImg != null) return;
        // Only an unset number is read from the asset name, after the seven characters of the
        // prefix: E_BUFF_3 gives 3. A suffix that is not a number leaves 0.
        if (no == 0 && GetComponent<ModelInfo>() is { } info && info.AssetName.StartsWith("E_BUFF_", StringComparison.Ordinal)
            && int.TryParse(info.AssetName.AsSpan(7), System.Globalization.CultureInfo.InvariantCulture, out var n)) no = n;
        if (Transform.Find(BundleModels.VisualName) is { } visual) visual.GameObject.SetActive(false);
        var icon = new GameObject("Icon", rect: true, parent: Transform);
        tr = (RectTransform)icon.Transform;
        tr.Size = new Vector2(18, 18);
        thumImg = icon.AddComponent<Image>();
        thumImg.Sprite = VQ_Res.Instance?.GetUISprite("icon_star");
        // Numbers outside the table fall back to white instead of failing on the index.
        thumImg.Color = no >= 0 && no < IconColors.Length ? IconColors[no] : Color.White;
        thumImg.RaycastTarget = false;
    }

    private void Setup(Unit csUnit, float buffTime)
    {
        EnsureIcon();
        this.csUnit = csUnit;
        this.buffTime = buffTime;
        curBuffTime = 0f;
        // Clears amounts left by an earlier use, so that a stop without a start gives nothing back
        // for buff 1.
        buffVal2 = buffVal3 = buffVal4 = buffVal5 = 0;
        // Parenting comes before InitPos, which sets a position local to the board. A list count
        // of 2 gives x = 2 * 20 - 30 = 10; a missing list counts as 0.
        if (csUnit.csUnitBoard is { } board) Transform.SetParent(board.Transform);
        InitPos(csUnit.csUnitData.csBuffList?.Count ?? 0);
    }

    public void InitData(Unit csUnit, Unit? csUnitToParent, Skill? csSkillToParent, float buffTime)
    {
        this.csUnitToParent = csUnitToParent;
        // The god left by an earlier use must go, because HitOverTime looks at the god first.
        csGodToParent = null;
        this.csSkillToParent = csSkillToParent;
        Setup(csUnit, buffTime);
    }

    public void InitData(Unit csUnit, God? csGodToParent, Skill? csSkillToParent, float buffTime)
    {
        csUnitToParent = null;
        this.csGodToParent = csGodToParent;
        this.csSkillToParent = csSkillToParent;
        Setup(csUnit, buffTime);
    }

    public void ActBuffTime() => ApplyBuff(true);

    private static GameMode Mode => VQ_Data.Instance?.gameMode ?? GameMode.None;

    /// <summary>
    /// With isInit true applies the starting effect, otherwise one tick. A unit that is no longer
    /// live is left alone, and without a skill the level counts as 0.
    /// </summary>
    public void ApplyBuff(bool isInit)
    {
        var unit = csUnit;
        if (!GameUtil.IsLive(unit)) return;
        var sheet = unit!.csUnitData;
        int lv = csSkillToParent?.lv ?? 0;
        if (!isInit)
        {
            // Only damage and heal over time act on a tick; the other buffs change something at
            // start and stop alone.
            if (no == 6) HitOverTime(unit);
            else if (no == 8) HealOverTime(unit);
            return;
        }
        switch (no)
        {
            case 1:
                if (GameUtil.IsLive(csUnitToParent)) unit.csTargetUnit = csUnitToParent;
                // The division drops the fraction, so the amount taken is stored and not worked
                // out again at the end. Attack 250 at level 15 loses 37 and becomes 213; 15
                // percent of 213 would give back only 31.
                buffVal2 = sheet.atk * lv / 100; sheet.atk -= buffVal2;
                buffVal3 = sheet.nAtk * lv / 100; sheet.nAtk -= buffVal3;
                buffVal4 = sheet.criAtk * lv / 100; sheet.criAtk -= buffVal4;
                buffVal5 = sheet.nCriAtk * lv / 100; sheet.nCriAtk -= buffVal5;
                break;
            case 2:
                buffVal = FormulaController.CalcBuffValToSkillLv(2, csSkillToParent?.cfgSkill.buffVal ?? 0, csSkillToParent?.cfgSkill.addVal ?? 0, lv);
                // First the bonus is entered in the sheet, then the status is recomputed from it;
                // in the other order the new bonus would be missed.
                FormulaController.CalcHeroBuffAtk(sheet, buffVal, true);
                RecomputeAtk(unit);
                break;
            case 3:
                buffVal = FormulaController.CalcBuffValToSkillLv(3, csSkillToParent?.cfgSkill.buffVal ?? 0, csSkillToParent?.cfgSkill.addVal ?? 0, lv);
                FormulaController.CalcHeroBuffAspd(sheet, buffVal, true);
                RecomputeAspd(unit);
                break;
            case 4:
                unit.ActIdle();
                break;
            case 5:
                // The cast binds before the product, so a fraction in aspd is dropped first: 1.5
                // would give 80.
                buffVal = (int)sheet.cfgUnit.aspd * 80;
                FormulaController.CalcHeroBuffAspd(sheet, buffVal, false);
                GameUtil.SetHeroStatusToAspd(sheet);
                RestartAttack(unit);
                break;
            case 6:
                HitOverTime(unit);
                break;
            case 7:
                // Only the visual is switched here, and it stays off in screen saver mode, with
                // LowQuality2OnOff false or without player data.
                if (unit.effectShield != null && VQ_Data.Instance is { screenSaverMode: false, LowQuality2OnOff: true }) unit.effectShield.SetActive(true);
                break;
            case 8:
                // Time 0 passes the whole-second test in HealOverTime, so the first heal comes at
                // once.
                curBuffTime = 0f;
                HealOverTime(unit);
                break;
        }
    }

    private void HitOverTime(Unit unit)
    {
        if (csGodToParent != null) GameUtil.CalcGodTapDamage(csGodToParent, unit);
        else if (csUnitToParent != null) GameUtil.CalcUnitNormalAtkDamage(csUnitToParent, unit);
    }

    private void HealOverTime(Unit unit)
    {
        // Counts tenths of a second and heals only on multiples of ten: 0.4 gives 4 and is
        // skipped, 1.0 gives 10 and heals. The ticks themselves come more often.
        if ((int)(curBuffTime * 10f) % 10 != 0 || csUnitToParent == null || csSkillToParent == null) return;
        GameUtil.CalcUnitSkillHeal(csUnitToParent, unit, csSkillToParent);
    }

    private static void RestartAttack(Unit unit)
    {
        // An attack in progress is started again after a speed change; any other state, or a
        // missing model, is left as it is.
        if (unit.csUnitModel?.animState == AnimState.NormalAtk) unit.ActNormalAtk();
    }

    private static void RecomputeAtk(Unit unit)
    {
        var data = VQ_Data.Instance;
        var mode = Mode;
        if (unit.csUnitData.unitType == UnitType.Pat)
        {
            // Pat units are recomputed from the god and the heroes, so they need the player data,
            // and they are skipped in player fights.
            if (mode == GameMode.PVP_5VS5 || data == null) return;
            GameUtil.SetPatStatus(mode, data.csGod, unit, data.heroes, mode is GameMode.DragonRaid or GameMode.Today or GameMode.GuildRaid, true, false);
            return;
        }
        // The range test uses the numeric values of GameMode, so inserting or reordering its
        // members changes which modes pass.
        GameUtil.SetHeroStatusToAtk(mode, data?.csGod, unit.csUnitData, (int)mode >= 4 && (int)mode <= 7, true);
    }

    private static void RecomputeAspd(Unit unit)
    {
        var data = VQ_Data.Instance;
        if (unit.csUnitData.unitType == UnitType.Pat)
        {
            if (Mode != GameMode.PVP_5VS5) GameUtil.SetPatStatusToAspd(unit, data?.heroes, 0f);
        }
        else GameUtil.SetHeroStatusToAspd(unit.csUnitData);
        RestartAttack(unit);
    }

    partial void OnTick() => ApplyBuff(false);

    partial void OnStop()
    {
        var unit = csUnit;
        // No check for a live unit here, unlike at the start: the sheet gets its values back even
        // if the unit has died.
        if (unit != null)
        {
            var sheet = unit.csUnitData;
            switch (no)
            {
                case 1:
                    sheet.atk += buffVal2; sheet.nAtk += buffVal3; sheet.criAtk += buffVal4; sheet.nCriAtk += buffVal5;
                    break;
                case 2:
                    FormulaController.CalcHeroBuffAtk(sheet, buffVal, false);
                    RecomputeAtk(unit);
                    break;
                case 3:
                    FormulaController.CalcHeroBuffAspd(sheet, buffVal, false);
                    RecomputeAspd(unit);
                    break;
                case 5:
                    // The flag is the reverse of buffs 2 and 3, since the slow was entered with
                    // false.
                    FormulaController.CalcHeroBuffAspd(sheet, buffVal, true);
                    GameUtil.SetHeroStatusToAspd(sheet);
                    RestartAttack(unit);
                    break;
                case 7:
                    unit.effectShield?.SetActive(false);
                    break;
            }
        }
        // Runs even without a unit and takes the icon off the board, back under its pool's parent.
        // If no pool exists for this number, the parent stays.
        if (VQ_Res.Instance?.poolBuff.GetValueOrDefault(no) is { } pool) Transform.SetParent(pool.Parent);
    }
}
