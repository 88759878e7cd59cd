using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.Ui;
using Game.Battle;
using Game.Data;
using Game.Framework;
using Game.Net;

namespace Game.Main;

/// <summary>
/// A level-up button: a per-hero one under each hero slot, or the all-heroes one. It shows what the next
/// press costs, greys out while it is unaffordable, levels up once per click, repeats while held and, on
/// the all-heroes button, presses itself while the automatic level-up switch is on. Nothing is sent: the
/// levels reach the server with the wave report.
/// </summary>
public partial class LvUp : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public Label? needGoldText;
    public GameObject? lvUpText;
    public Image? goldIcon;
    public Image? btnImg;
    public HeroBtns? csHeroBtns;
    public GameObject? LvUp30;
    public Image? effectImg;
    public bool isAll;
    public Unit? csUnit;
    public BigInteger needGold = BigInteger.Zero;
    public bool isTouching;
    public Routine? AutoLvUpCoroutine;

    private Routine? _touchRoutine, _checkRoutine;

    // The waits are immutable: one of each serves every button, instead of a new one per pass.
    private static readonly WaitRealSeconds CheckWait = new(0.5f), AutoWait = new(0.3f), RepeatWait = new(0.15f);

    // The face last put on the button and whether it is the grey one: the check runs twice a second,
    // and looking a face up by name builds its path each time.
    private Engine.Resources.Sprite? _face;
    private bool _faceGrey;

    private static VQ_Data? Data => VQ_Data.Instance;

    private static int Multi => OpenScreens.Main?.lvUpMultiValue ?? 1;

    protected override void Awake()
    {
        needGold = BigInteger.Zero;
        isTouching = false;
        if (GetComponent<Button>() is { } b) b.OnClick += OnClickLevelUpBtn;
    }

    protected override void OnEnable()
    {
        _checkRoutine = StartRoutine(CoBtnCheck());
        if (!isAll && effectImg != null) MainLayer.SetAlpha(effectImg, 0f);
    }

    protected override void OnDisable()
    {
        _checkRoutine = null;
        _touchRoutine = null;
        isTouching = false;
        if (!isAll && effectImg != null) MainLayer.SetAlpha(effectImg, 0f);
        AutoLvUpCoroutine = null;
    }

    /// <summary>The cost of one press at level <paramref name="unitLv"/>: the single levels from there up, one per multiplier step.</summary>
    public BigInteger GetNeedGold(int unitLv) => GetNeedGold(unitLv, Multi);

    public static BigInteger GetNeedGold(int unitLv, int multi)
    {
        var god = Data?.csGod;
        var sum = BigInteger.Zero;
        for (var i = 0; i < multi; i++) sum += FormulaController.CalcGoldToHeroLvUp(god, unitLv + i, 1);
        return sum;
    }

    public void SetUnit(Unit unit)
    {
        csUnit = unit;
        needGold = GetNeedGold(unit.csUnitData.lv);
        UpdateText();
    }

    public void SetAllType()
    {
        var sum = BigInteger.Zero;
        if (Data is { } data)
            foreach (var hero in data.heroes.Values) sum += GetNeedGold(hero.csUnitData.lv);
        needGold = sum;
        UpdateText();
    }

    public void UpdateText()
    {
        if (needGoldText != null)
        {
            needGoldText.Text = Util.ConvertUnitFromNum(needGold);
            if (goldIcon?.Transform is RectTransform icon) CentreIconAndText(icon, needGoldText);
        }
        UpdateBtnEnable();
    }

    /// <summary>The coin and the cost side by side, centred together on the button.</summary>
    private static void CentreIconAndText(RectTransform icon, Label text)
    {
        var box = text.RectTransform;
        var w = text.PreferredWidth + 1f;
        box.Width = w;
        var iconW = icon.Width * icon.LocalScale.X;
        const float gap = 4f;
        var left = -(iconW + gap + w) / 2f;
        icon.LocalPosition = icon.LocalPosition with { X = left + iconW / 2f };
        box.LocalPosition = box.LocalPosition with { X = left + iconW + gap + w / 2f };
    }

    public void UpdateBtnEnable()
    {
        if (Data is not { } data) return;
        if (GameUtil.IsSubContent())
        {
            SetGrey(true);
            return;
        }
        if (needGold <= 0) return;
        var affordable = data.Gold >= needGold;
        SetGrey(!affordable);
        lvUpText?.SetActive(affordable);
    }

    /// <summary>Whether the button shows as affordable (its face in colour).</summary>
    public bool IsLit => btnImg is { Grey: false };

    private void SetGrey(bool grey)
    {
        if (btnImg != null)
        {
            btnImg.Grey = grey;
            var face = _face != null && _faceGrey == grey && btnImg.Sprite == _face
                ? _face
                : VQ_Res.Instance?.GetUISprite(grey ? "button_gray" : "button_yellow");
            if (face != null)
            {
                btnImg.Sprite = face;
                _face = face;
                _faceGrey = grey;
            }
        }
        if (goldIcon != null) goldIcon.Grey = grey;
    }

    public void SetAutoLvUp(bool isStart)
    {
        if (isStart)
        {
            if (AutoLvUpCoroutine is { IsRunning: true } || !GameObject.ActiveInHierarchy) return;
            AutoLvUpCoroutine = StartRoutine(AutoLvUp());
            return;
        }
        StopRoutine(AutoLvUpCoroutine);
        AutoLvUpCoroutine = null;
    }

    private IEnumerator AutoLvUp()
    {
        while (true)
        {
            yield return AutoWait;
            if (isAll && Data != null && GameUtil.IsAutoLevelUp() && !GameUtil.IsSubContent()) OnClickLevelUpBtn();
        }
    }

    public void OnClickLevelUpBtn()
    {
        if (Data is not { } data) return;
        if (GameUtil.IsSubContent())
        {
            ToastLayer.Show(VQ_Lang.GetText("uiServerMsg45"), Color.Red);
            return;
        }
        // A hero below its check level is lifted to it first; the lift is free and never lowers a level.
        var raised = false;
        foreach (var hero in data.heroes.Values)
            if (hero.csUnitData.lv < hero.csUnitData.chkLv) { raised = true; break; }
        if (raised) LevelUp(true);

        if (isAll)
        {
            var sum = BigInteger.Zero;
            foreach (var hero in data.heroes.Values) sum += GetNeedGold(hero.csUnitData.lv);
            needGold = sum;
        }
        else if (csUnit != null) needGold = GetNeedGold(csUnit.csUnitData.lv);
        LevelUp(false);
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (Data == null || GameUtil.IsSubContent()) return;
        isTouching = true;
        StopRoutine(_touchRoutine);
        _touchRoutine = StartRoutine(CoTouchCheck());
    }

    public void OnPointerUp(PointerEventData e)
    {
        isTouching = false;
        StopRoutine(_touchRoutine);
        _touchRoutine = null;
    }

    private IEnumerator CoTouchCheck()
    {
        while (true)
        {
            yield return RepeatWait;
            if (isTouching) LevelUp(false);
        }
    }

    private IEnumerator CoBtnCheck()
    {
        while (true)
        {
            UpdateBtnEnable();
            yield return CheckWait;
        }
    }

    /// <summary>
    /// One paid level-up. With <paramref name="isException"/> it is the check-level repair instead: every
    /// hero below its check level rises to it, free of charge; none is lowered.
    /// </summary>
    public void LevelUp(bool isException)
    {
        if (Data is not { } data) return;
        var god = data.csGod;
        var k = Multi;
        if (!isException)
        {
            if (data.Gold < needGold) return;
            data.Gold -= needGold;
            OpenScreens.Main?.UpdateGold();
        }

        if (isAll || isException)
        {
            var i = 0;
            foreach (var hero in data.heroes.Values)
            {
                var sheet = hero.csUnitData;
                sheet.lv = isException ? Math.Max(sheet.lv, sheet.chkLv) : sheet.lv + k;
                Recompute(hero, god);
                var button = csHeroBtns != null && i < csHeroBtns.csLvUp.Length ? csHeroBtns.csLvUp[i] : null;
                button?.ShowEffect(hero);
                needGold = GetNeedGold(sheet.lv);
                button?.SetUnit(hero);
                i++;
            }
        }
        else if (csUnit != null)
        {
            csUnit.csUnitData.lv += k;
            Recompute(csUnit, god);
            ShowEffect(csUnit);
            needGold = GetNeedGold(csUnit.csUnitData.lv);
            UpdateText();
        }

        if (god != null) GameUtil.SetGodStatus(god, data.heroes, false);
        GameUtil.SetPatStatus(data.gameMode, god, data.csPat, data.heroes, false, true, false);
        csHeroBtns?.UpdateHeroLevelText();
        if (isAll || isException) SetAllType();
        UpdateBtnEnable();
    }

    private static void Recompute(Unit hero, God? god)
    {
        var sheet = hero.csUnitData;
        var oldMax = sheet.maxHp;
        sheet.hp += FormulaController.CalcHeroHp(GameMode.Normal, god, sheet, false) - oldMax;
        GameUtil.SetHeroStatusForLvUp(GameMode.Normal, god, sheet, false, true, false);
        hero.csUnitBoard?.UpdateGage(sheet);
    }

    public void ShowEffect(Unit unit)
    {
        var res = VQ_Res.Instance;
        if (res?.GetEffectLvUp() is { } fx && unit.IsAlive)
        {
            fx.Transform.SetParent(unit.Transform, false);
            fx.Transform.LocalScale = new Vector3(1, 2, 1);
            fx.Transform.LocalRotation = Quaternion.Identity;
            fx.Transform.LocalPosition = Vector3.Zero;
            if (fx.GetComponent<LvUpEffect>() == null) fx.AddComponent<LvUpEffect>();
            var back = fx.GetComponent<Game.Battle.EtcEffectCallback>() ?? fx.AddComponent<Game.Battle.EtcEffectCallback>();
            back.poolParent = res.poolEffectLvUp;
        }
        if (effectImg != null)
        {
            MainLayer.SetAlpha(effectImg, 0.9f);
            effectImg.TweenFade(0f, 0.5f);
        }
        var data = Data;
        if (data != null && !data.screenSaverMode && data.LowQuality2OnOff && LvUp30 != null && unit.csUnitData.lv % 30 == 0)
            LvUp30.SetActive(true);
    }
}
