/*
 * Runs the dialog in which the player picks how many tokens to trade up. SetToken chooses the
 * kind, works out the next one and draws both sides; the plus, minus, min and max buttons then
 * change the two counts, and UpdateCountUI redraws them with the price. The counts always move
 * together, two given for one received, and confirming sends only the number received.
 */
using System.Numerics;
using Engine;
using Engine.Ui;
using brenvok;
using Game.Data;
using Game.Framework;
using Game.Net;
using Game.Rules.Commands;

namespace Game.Screens.Heroes;

/// <summary>The token exchange dialog: two tokens of a kind become one of the next kind, for enchant points ("rept").</summary>
public partial class TokenChangeLayer : Behaviour
{
    public UIAction? csUIAction;
    public Label? titleText;
    public Label? leftTokenNameText, leftTokenCntText, rightTokenNameText, rightTokenCntText;
    public Image? leftTokenIcon, rightTokenIcon;
    public Button? unitBtn, confirmBtn;
    public Label? enchantPointText, descText;
    /// <summary>
    /// leftTokenChangeCnt is zero or negative and equals -2 * rightTokenChangeCnt. Each of the four
    /// count buttons keeps this, and the price and the request rely on the right count alone.
    /// </summary>
    public int gradeM, gradeS, leftTokenCnt, leftTokenChangeCnt, nextGradeM, nextGradeS, rightTokenCnt, rightTokenChangeCnt;
    public int unitVal = 1;

    protected override void Awake()
    {
        csUIAction = GetComponent<UIAction>();
        if (unitBtn != null) unitBtn.OnClick += OnClickUnitBtn;
        ItemUi.SetText(titleText, VQ_Lang.GetText("uiCommonTokenChange"));
        ItemUi.SetText(descText, VQ_Lang.GetText("uiTokenChangeDesc"));
        ItemUi.SetText(enchantPointText, "0");
        unitVal = 1;
    }

    /// <summary>The count of a token kind; 0 for a pair outside the table.</summary>
    public int GetTokenCnt(int gradeM, int gradeS) => VQ_Data.Instance?.GetITokenCnt(gradeM, gradeS) ?? 0;

    public void SetToken(int gradeM, int gradeS)
    {
        this.gradeM = gradeM;
        this.gradeS = gradeS;
        // The lower grade runs up to 5 and then starts at 3 of the next main grade: (2, 4) leads
        // to (2, 5), and (2, 5) to (3, 3).
        nextGradeM = gradeS == 5 ? gradeM + 1 : gradeM;
        nextGradeS = gradeS == 5 ? 3 : gradeS + 1;
        leftTokenCnt = GetTokenCnt(gradeM, gradeS);
        rightTokenCnt = GetTokenCnt(nextGradeM, nextGradeS);
        UpdateUI();
        UpdateCountUI();
    }

    public void UpdateUI()
    {
        var left = StaticSet.GetITokenKey(gradeM, gradeS);
        var right = StaticSet.GetITokenKey(nextGradeM, nextGradeS);
        ItemUi.SetText(leftTokenNameText, VQ_Lang.GetText(left));
        ItemUi.SetText(rightTokenNameText, VQ_Lang.GetText(right));
        if (leftTokenIcon != null) leftTokenIcon.Sprite = VQ_Res.Instance?.GetThumToken(left);
        if (rightTokenIcon != null) rightTokenIcon.Sprite = VQ_Res.Instance?.GetThumToken(right);
    }

    public int Price => FormulaController.GetEnchantPointToReplaceToken(gradeM, gradeS, rightTokenChangeCnt);

    public void UpdateCountUI()
    {
        // The left count brings its own minus sign, so only the right one gets a sign added.
        ItemUi.SetText(leftTokenCntText, ItemUi.N(leftTokenCnt) + "\n<color=yellow>( " + ItemUi.N(leftTokenChangeCnt) + " )</color>");
        ItemUi.SetText(rightTokenCntText, ItemUi.N(rightTokenCnt) + "\n<color=yellow>( +" + ItemUi.N(rightTokenChangeCnt) + " )</color>");
        var confirmImg = confirmBtn?.GetComponent<Image>();
        if (rightTokenChangeCnt <= 0)
        {
            ItemUi.SetText(enchantPointText, "0");
            VQ_Res.grayscaleMat.Apply(confirmImg, true);
        }
        else
        {
            ItemUi.SetText(enchantPointText, ItemUi.N(Price));
            VQ_Res.grayscaleMat.Apply(confirmImg, false);
        }
        if (enchantPointText != null)
        {
            // Fits the label's width to its text, so it has to follow the branches above that set
            // the text.
            var rt = enchantPointText.RectTransform;
            rt.Size = new Vector2(enchantPointText.PreferredWidth + 1, rt.Size.Y);
        }
    }

    public void OnClickMinusBtn()
    {
        // A step larger than the chosen count does nothing, rather than going down to 0: 5 chosen
        // with a unit of 10 stays 5.
        if (rightTokenChangeCnt < unitVal) return;
        rightTokenChangeCnt -= unitVal;
        leftTokenChangeCnt += 2 * unitVal;
        UpdateCountUI();
    }

    public void OnClickPlusBtn()
    {
        // one exchange asks for at most as many tokens as the server exchanges at once
        if ((long)rightTokenChangeCnt + unitVal > CommandBounds.TokenExchangeMax) return;
        // Compares the tokens owned with those already offered plus this step. With 25 owned and
        // 20 offered, a unit of 1 needs 22 and passes, while a unit of 10 needs 40 and shows the
        // toast. The arithmetic is in long so that it cannot overflow.
        if (leftTokenCnt < (long)Math.Abs((long)leftTokenChangeCnt) + 2L * unitVal)
        {
            ItemUi.RedToast("uiTokenChangeNotEnough");
            return;
        }
        leftTokenChangeCnt -= 2 * unitVal;
        rightTokenChangeCnt += unitVal;
        UpdateCountUI();
    }

    public void OnClickMinBtn()
    {
        leftTokenChangeCnt = 0;
        rightTokenChangeCnt = 0;
        UpdateCountUI();
    }

    public void OnClickMaxBtn()
    {
        // Halving drops an odd token: 25 owned gives 12 received for 24. The result is capped at
        // the same limit as the plus button.
        int a = Math.Min(leftTokenCnt / 2, CommandBounds.TokenExchangeMax);
        leftTokenChangeCnt = -2 * a;
        rightTokenChangeCnt = a;
        UpdateCountUI();
    }

    public void OnClickUnitBtn()
    {
        // Goes round 1, 10, 100, 1000 and back to 1; the chosen counts do not change.
        unitVal = unitVal switch { 1 => 10, 10 => 100, 100 => 1000, _ => 1 };
        ItemUi.SetText(unitBtn?.GetComponentInChildren<Label>(), "x" + ItemUi.N(unitVal));
    }

    public void OnClickConfirmBtn()
    {
        // Greying the button does not block it, so an empty exchange is turned away here.
        if (rightTokenChangeCnt <= 0) return;
        if ((VQ_Data.Instance?.EnchantPoint ?? 0) < Price)
        {
            ItemUi.RedToast("uiExceptEmptyEnchantPoint");
            return;
        }
        InFlight.Hold(confirmBtn, NetController.Instance?.ReqReplaceToken(StaticSet.GetITokenKey(gradeM, gradeS), rightTokenChangeCnt));
    }

    public void OnClickCloseBtn()
    {
        ItemUi.Click();
        VQ_Layer.Instance?.PopLayer(true, false);
    }

    /// <summary>Closes the dialog (the top screen) with its leave animation.</summary>
    public void FinishChange()
    {
        var layers = VQ_Layer.Instance;
        // Pops only while this dialog is on top; otherwise the call would close whichever screen
        // is there. The count is checked before TopID is read.
        if (layers is not null && layers.GetLayerListCnt() > 0 && layers.TopID == UIName.TokenChangeLayer) layers.PopLayer(true, false);
    }
}
