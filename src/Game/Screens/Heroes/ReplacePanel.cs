/*
 * Swaps a weapon for another of its family of five. InitData has to run before the panel is
 * enabled, because OnEnable draws from the stored item and stops without one. Picking a weapon
 * only moves the mark; OnClickReplaceBtn checks the choice and sends the request. Closing is left
 * to the listener of OnCancelBtn.
 */
using Engine;
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Net;

namespace Game.Screens.Heroes;

/// <summary>The weapon replace panel: the five weapons of the item's family, the current one marked; "repi" takes the chosen one.</summary>
public class ReplacePanel : Behaviour
{
    public Item? csItem;
    /// <summary>
    /// Shares its index with the button and image arrays, and selectedIdx points into all of them.
    /// </summary>
    public int[] itemIdxs = new int[5];
    public int selectedIdx;
    public Button?[] itemBtns = new Button?[5];
    public GameObject?[] selectedImg = new GameObject?[5];
    public Image?[] thumImg = new Image?[5];
    public GameObject?[] thumBlindImg = new GameObject?[5];
    public Label? replaceDescText, replaceText, cancelText;
    public event Action? OnCancelBtn;

    protected override void Awake()
    {
        ItemUi.SetText(replaceText, VQ_Lang.GetText("uiItemInfoRepalceItem"));
        ItemUi.SetText(cancelText, VQ_Lang.GetText("uiCommonCancel"));
    }

    /// <summary>The family of an item number: its hundred and the four numbers 20 apart after it.</summary>
    public static int[] Family(int no)
    {
        // Integer division drops the last two digits: 340 gives 300, and so the family 300, 320,
        // 340, 360 and 380.
        int c = no / 100 * 100;
        return [c, c + 20, c + 40, c + 60, c + 80];
    }

    public void InitData(Item item)
    {
        csItem = item;
        itemIdxs = Family(item.cfgItem.no);
        int at = Array.IndexOf(itemIdxs, item.cfgItem.no);
        // A number outside the five leaves the earlier selection as it was.
        if (at >= 0) selectedIdx = at;
    }

    protected override void OnEnable()
    {
        var item = csItem;
        if (item == null) return;
        var res = VQ_Res.Instance;
        for (int i = 0; i < 5; i++)
        {
            if (itemBtns[i]?.GetComponent<Image>() is { } frame)
            {
                frame.Sprite = res?.GetItemGradeSprite(item.gradeS) ?? frame.Sprite;
                frame.Color = Color.White;
            }
            if (thumImg[i] != null) thumImg[i]!.Sprite = res?.GetItemThumSprite(itemIdxs[i]);
            selectedImg[i]?.SetActive(i == selectedIdx);
            // Set only here, so it stays on the weapon marked at opening while selectedImg follows
            // the clicks.
            thumBlindImg[i]?.SetActive(i == selectedIdx);
        }
        ItemUi.SetText(replaceDescText, VQ_Lang.GetText("uiItemInfoRepalceCnt", item.replaceCnt));
    }

    /// <summary>
    /// Takes the position 0 to 4, not an item number; OnClickReplaceBtn uses it as an index into
    /// itemIdxs.
    /// </summary>
    public void OnClickSelectItemBtn(int no)
    {
        ItemUi.Click();
        selectedIdx = no;
        for (int i = 0; i < 5; i++) selectedImg[i]?.SetActive(i == selectedIdx);
    }

    public void OnClickReplaceBtn()
    {
        ItemUi.Click();
        var item = csItem;
        if (item == null) return;
        int chosen = itemIdxs[selectedIdx];
        if (chosen == item.cfgItem.no) return;
        // The first rule that fails picks the message: a worn item with no replacements left gets
        // only "uiServerMsg106".
        if (item.rHeroNo > 0) ItemUi.RedToast("uiServerMsg106");
        else if (item.replaceCnt <= 0) ItemUi.RedToast("uiServerMsg105");
        else if (item.cfgItem.iType == "W") NetController.Instance?.ReqReplaceItem(item.rNo, chosen);
        else ItemUi.RedToast("uiServerMsg104");
    }

    public void OnClickCancelBtn()
    {
        ItemUi.Click();
        OnCancelBtn?.Invoke();
    }
}
