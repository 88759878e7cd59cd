/*
 * Lays out icon-and-number pairs and runs the two popups that raise a hero's awakening or
 * transcendence by one. The popups work alike: the opener stores the hero in csUnit and then calls
 * UpdateUI, which fills column 0 with the present values and column 1 with those after one more
 * step. The confirm handlers compare limits and balance with the hero's current counts, then pass
 * the button and the pending request to InFlight.Hold. Neither popup changes the hero's counts
 * itself.
 */
using System.Globalization;
using System.Numerics;
using brenvok;
using Engine;
using Engine.Ui;
using Game.Battle;
using Game.Data;
using Game.Framework;
using Game.Net;

namespace Game.Screens.Heroes;

/// <summary>
/// Counts and costs drawn as an icon beside a number: both sit in a small group of their own, and the
/// pair is centred on it whatever the number's width.
/// </summary>
internal static class HeroUi
{
    public const float Gap = 4f;

    /// <summary>
    /// Pairs by name: a label called "cost" gets the sibling "costIcon" under the same parent.
    /// Renaming either object breaks the pair, and the result is then null, as it is for a null
    /// label or one without a parent.
    /// </summary>
    public static Image? IconOf(Label? text) =>
        text?.Transform.Parent?.Find(text.GameObject.Name + "Icon")?.GameObject.GetComponent<Image>();

    public static void Count(Label? text, string value)
    {
        if (text == null) return;
        // The text has to be set before Lay, which measures its preferred width.
        text.Text = value;
        Lay(text);
    }

    /// <summary>Centres icon and text together on their group.</summary>
    public static void Lay(Label text)
    {
        var icon = IconOf(text);
        float iconW = icon?.RectTransform.Size.X ?? 0f;
        float w = text.PreferredWidth + 1f;
        var box = text.RectTransform;
        box.Size = new Vector2(w, box.Size.Y);
        // A missing icon, or one of width 0, takes its gap with it, so the number is centred
        // alone. HeroLayer.UpdateSkill relies on this for "MAX LEVEL".
        float gap = iconW > 0 ? Gap : 0f;
        // Left edge of the pair, measured from the group's centre. An icon of 20, a gap of 4 and a
        // text box of 40 make 64, so left is -32; the icon's centre lands at -22 and the text's at
        // 12.
        float left = -(iconW + gap + w) / 2f;
        if (icon != null) icon.RectTransform.AnchoredPosition = new Vector2(left + iconW / 2f, icon.RectTransform.AnchoredPosition.Y);
        box.AnchoredPosition = new Vector2(left + iconW + gap + w / 2f, box.AnchoredPosition.Y);
    }

    /// <summary>
    /// Keeps one decimal at all times: 150 reads x1.5 and 200 reads x2.0.
    /// </summary>
    public static string Multi(int percent) => "x" + ((float)percent / 100f).ToString("0.0", CultureInfo.InvariantCulture);
}

/// <summary>Raises the shown hero's awakening by one for rebirth points, comparing the level-1 attack and hit points.</summary>
public partial class HeroAwakenLayer : Behaviour
{
    public UIAction? csUIAction;
    public Label? titleText, cancelText, awakenText, descText, currentText, afterText, rebirthPointText;
    /// <summary>
    /// In this and the arrays below, index 0 is the present state and index 1 the state after one
    /// awakening.
    /// </summary>
    public Label?[] awakenCntText = new Label?[2];
    public Label?[] attSubjectText = new Label?[2];
    public Label?[] hpSubjectText = new Label?[2];
    public Label?[] attNumText = new Label?[2];
    public Label?[] hpNumText = new Label?[2];
    public Button? awakenBtn;
    public Unit? csUnit;

    /// <summary>
    /// The god's awakening sets the cap for heroes through GetMaxHeroAwaken; with no god it counts
    /// as 0.
    /// </summary>
    private static int GodAwaken => VQ_Data.Instance?.csGod?.awaken ?? 0;

    protected override void Start()
    {
        csUIAction ??= GetComponent<UIAction>();
        SetFixedTexts();
    }

    private void SetFixedTexts()
    {
        ItemUi.SetText(titleText, VQ_Lang.GetText("uiCommonHeroAwaken"));
        ItemUi.SetText(cancelText, VQ_Lang.GetText("uiCommonCancel"));
        ItemUi.SetText(awakenText, VQ_Lang.GetText("uiCommonHeroAwaken"));
        // This text names the present cap, which moves with the god's awakening, so UpdateUI sets
        // the texts again at each redraw.
        ItemUi.SetText(descText, VQ_Lang.GetText("uiHeroAwakenDesc", FormulaController.GetMaxHeroAwaken(GodAwaken)));
        ItemUi.SetText(currentText, VQ_Lang.GetText("uiHeroAwakenCurrent"));
        ItemUi.SetText(afterText, VQ_Lang.GetText("uiHeroAwakenAfter"));
        foreach (var t in attSubjectText) ItemUi.SetText(t, VQ_Lang.GetText("uiHeroAwakenAttack"));
        foreach (var t in hpSubjectText) ItemUi.SetText(t, VQ_Lang.GetText("uiHeroAwakenHp"));
    }

    public void SetUnit(Unit csUnit) => this.csUnit = csUnit;

    /// <summary>
    /// Needs csUnit to be set first; without a hero only the fixed texts are drawn.
    /// </summary>
    public void UpdateUI()
    {
        SetFixedTexts();
        if (csUnit == null) return;
        var u = csUnit.csUnitData;
        int a = u.awaken;
        // A hero at awakening 3 shows 3 and 4. Attack and hit points are taken at level 1, not at
        // the hero's own level, so the columns differ by awakening alone.
        for (int i = 0; i < 2; i++)
        {
            HeroUi.Count(awakenCntText[i], ItemUi.N(a + i));
            ItemUi.SetText(attNumText[i], Util.ConvertUnitFromNum(FormulaController.CalcHeroAtkToLv(u.cfgUnit, a + i, 1)));
            ItemUi.SetText(hpNumText[i], Util.ConvertUnitFromNum(FormulaController.CalcHeroHpToLv(u.cfgUnit, a + i, 1)));
        }
        HeroUi.Count(rebirthPointText, ItemUi.N(FormulaController.GetNeedPointToHeroAwaken(a + 1)));
        // The button is enabled whatever the balance; OnClickAwakenBtn does the checking.
        if (awakenBtn != null) awakenBtn.Interactable = true;
    }

    public void OnClickCancelBtn() => VQ_Layer.Instance?.PopLayer(false, false);

    public void OnClickAwakenBtn()
    {
        if (csUnit == null) return;
        int a = csUnit.csUnitData.awaken;
        // The cap is tested before the points. With a cap of 5, a hero at 4 may go on, while one
        // at 5 is stopped because 5 < 6.
        if (FormulaController.GetMaxHeroAwaken(GodAwaken) < a + 1)
        {
            AlertLayer.Show(VQ_Lang.GetText("uiServerMsg77"));
            return;
        }
        if ((VQ_Data.Instance?.RebirthPoint ?? 0) < FormulaController.GetNeedPointToHeroAwaken(a + 1))
        {
            ItemUi.RedToast("uiServerMsg23");
            return;
        }
        var rNo = csUnit.csUnitData.rNo;
        InFlight.Hold(awakenBtn, NetController.Instance?.ReqAwakenHero(rNo));
    }
}

/// <summary>Raises the shown hero's transcendence by one for transcendence points, comparing the multipliers.</summary>
public partial class HeroTransLayer : Behaviour
{
    public UIAction? csUIAction;
    public Label? titleText, cancelText, transText, descText, currentText, afterText, transPointText;
    /// <summary>
    /// As in the awakening popup, index 0 is the present state and index 1 the state after one
    /// step.
    /// </summary>
    public Label?[] transCntText = new Label?[2];
    public Label?[] attSubjectText = new Label?[2];
    public Label?[] hpSubjectText = new Label?[2];
    public Label?[] attNumText = new Label?[2];
    public Label?[] hpNumText = new Label?[2];
    public Button? transBtn;
    public Unit? csUnit;

    protected override void Start()
    {
        csUIAction ??= GetComponent<UIAction>();
        SetFixedTexts();
    }

    private void SetFixedTexts()
    {
        ItemUi.SetText(titleText, VQ_Lang.GetText("uiCommonHeroTrans"));
        ItemUi.SetText(cancelText, VQ_Lang.GetText("uiCommonCancel"));
        ItemUi.SetText(transText, VQ_Lang.GetText("uiCommonHeroTrans"));
        ItemUi.SetText(descText, VQ_Lang.GetText("uiHeroTransDesc"));
        ItemUi.SetText(currentText, VQ_Lang.GetText("uiHeroTransCurrent"));
        ItemUi.SetText(afterText, VQ_Lang.GetText("uiHeroTransAfter"));
        foreach (var t in attSubjectText) ItemUi.SetText(t, VQ_Lang.GetText("uiHeroTransAttack"));
        foreach (var t in hpSubjectText) ItemUi.SetText(t, VQ_Lang.GetText("uiHeroTransHp"));
    }

    public void SetUnit(Unit csUnit) => this.csUnit = csUnit;

    public void UpdateUI()
    {
        SetFixedTexts();
        if (csUnit == null) return;
        int t = csUnit.csUnitData.trans;
        // The multipliers depend on the mode being played, so the same count can read differently
        // from mode to mode; without data the normal mode is used.
        var m = VQ_Data.Instance?.gameMode ?? GameMode.Normal;
        for (int i = 0; i < 2; i++)
        {
            HeroUi.Count(transCntText[i], ItemUi.N(t + i));
            // The flag picks the stat: true asks for the attack multiplier, false for that of hit
            // points.
            ItemUi.SetText(attNumText[i], HeroUi.Multi(FormulaController.GetTransValue(m, true, t + i)));
            ItemUi.SetText(hpNumText[i], HeroUi.Multi(FormulaController.GetTransValue(m, false, t + i)));
        }
        // This formula takes the present count t, whereas the awakening cost is asked for a + 1.
        HeroUi.Count(transPointText, ItemUi.N(HeroRules.GetNeedTransPoint(t)));
        if (transBtn != null) transBtn.Interactable = true;
    }

    public void OnClickCancelBtn() => VQ_Layer.Instance?.PopLayer(false, false);

    public void OnClickTransBtn()
    {
        if (csUnit == null) return;
        int a = csUnit.csUnitData.awaken, t = csUnit.csUnitData.trans;
        // Transcendence needs enough awakening at its present count, and the message names the
        // amount required. Points are compared only after that.
        if (!HeroRules.IsAwakenEnoughForTrans(a, t))
        {
            AlertLayer.Show(VQ_Lang.GetText("uiServerMsg97", HeroRules.GetNeedAwakenForTrans(t)));
            return;
        }
        if ((VQ_Data.Instance?.TransPoint ?? 0) < HeroRules.GetNeedTransPoint(t))
        {
            ItemUi.RedToast("uiServerMsg98");
            return;
        }
        var rNo = csUnit.csUnitData.rNo;
        InFlight.Hold(transBtn, NetController.Instance?.ReqTransHero(rNo));
    }
}
