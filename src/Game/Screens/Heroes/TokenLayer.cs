/*
 * Shows how many tokens the player holds and leads from each count to its exchange. Awake fills
 * the captions and gives every token button its family and grade, OnEnable rereads the counts from
 * VQ_Data, and a tap pushes the exchange dialog and hands it that pair. The label and button
 * arrays must be filled before Awake runs, as it skips empty entries and does not come back to
 * them.
 */
using Engine;
using Engine.Ui;
using brenvok;
using Game.Data;
using Game.Framework;

namespace Game.Screens.Heroes;

/// <summary>The item-token screen: the eleven token counts by family and grade; a tap opens the exchange of that kind.</summary>
public partial class TokenLayer : Behaviour
{
    public UIAction? csUIAction;
    public RectTransform? frameOut;
    public Label? titleText, descText;
    public Label?[] gradeMText = new Label?[3];
    public Label?[] gradeSText = new Label?[5];
    public Label?[] humanCntText = new Label?[5];
    public Label?[] dragonCntText = new Label?[3];
    public Label?[] godCntText = new Label?[3];
    public Button?[] tokenHumanBtn = new Button?[5];
    public Button?[] tokenDragonBtn = new Button?[3];
    public Button?[] tokenGodBtn = new Button?[3];

    protected override void Awake()
    {
        csUIAction = GetComponent<UIAction>();
        ItemUi.SetText(titleText, VQ_Lang.GetText("uiCommonToken"));
        ItemUi.SetText(descText, VQ_Lang.GetText("uiCommonTokenDesc"));
        for (int i = 0; i < gradeMText.Length; i++) ItemUi.SetText(gradeMText[i], VQ_Lang.GetText("GRADE_M_" + ItemUi.N(i + 1)));
        for (int i = 0; i < gradeSText.Length; i++) ItemUi.SetText(gradeSText[i], VQ_Lang.GetText("GRADE_S_" + ItemUi.N(i + 1)));
        // The copy s is made anew in each pass; a handler that captured i would see its final
        // value. Family 1 has grades 1 to 5, while families 2 and 3 start at grade 3, so their
        // index 0 means grade 3 and index 2 means grade 5.
        for (int i = 0; i < tokenHumanBtn.Length; i++) { int s = i + 1; if (tokenHumanBtn[i] != null) tokenHumanBtn[i]!.OnClick += () => OnClickTokenBtn(1, s); }
        for (int i = 0; i < tokenDragonBtn.Length; i++) { int s = i + 3; if (tokenDragonBtn[i] != null) tokenDragonBtn[i]!.OnClick += () => OnClickTokenBtn(2, s); }
        for (int i = 0; i < tokenGodBtn.Length; i++) { int s = i + 3; if (tokenGodBtn[i] != null) tokenGodBtn[i]!.OnClick += () => OnClickTokenBtn(3, s); }
    }

    protected override void OnEnable() => UpdateTokenCnt();

    /// <summary>Shows the eleven token counts.</summary>
    public void UpdateTokenCnt()
    {
        var data = VQ_Data.Instance;
        if (data == null) return;
        for (int i = 0; i < humanCntText.Length; i++) ItemUi.SetText(humanCntText[i], ItemUi.N(data.GetITokenCnt(1, i + 1)));
        for (int i = 0; i < dragonCntText.Length; i++) ItemUi.SetText(dragonCntText[i], ItemUi.N(data.GetITokenCnt(2, i + 3)));
        for (int i = 0; i < godCntText.Length; i++) ItemUi.SetText(godCntText[i], ItemUi.N(data.GetITokenCnt(3, i + 3)));
    }

    public void OnClickTokenBtn(int gradeM, int gradeS)
    {
        // Family 3 at grade 5 has a count but no exchange, so its tap ends here.
        if (gradeM == 3 && gradeS == 5) return;
        VQ_Layer.Instance?.PushLayer(UIName.TokenChangeLayer).GetComponent<TokenChangeLayer>()?.SetToken(gradeM, gradeS);
    }

    public void OnClickCloseBtn()
    {
        ItemUi.Click();
        VQ_Layer.Instance?.PopLayer(true, false);
    }
}
