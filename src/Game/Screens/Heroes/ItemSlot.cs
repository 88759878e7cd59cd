using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Main;

namespace Game.Screens.Heroes;

/// <summary>What an item slot shows when empty: an equipment item, a costume or a rune.</summary>
public enum ItemSlotType
{
    ItemType = 0,
    CostumeType = 1,
    RuneType = 2,
}

/// <summary>
/// The one square widget for an item, a costume or a rune. The owner calls <see cref="InitData"/> once per
/// use and <c>UpdateSlot</c> whenever the shown thing changes; the mode decides what a tap does
/// (0 inventory, 1 awaken material, 2 hero slot, 3 read-only, 4 rune information, 5 combine material,
/// 6 advance material).
/// </summary>
public class ItemSlot : Behaviour
{
    public RectTransform? rectTr;
    public Image? frameImg;
    public Image? thumImg;
    public Image? awakenIcon;
    public Label? awakenText;
    public GameObject? equipFrame;
    public GameObject?[] equipThumImg = [];
    public GameObject? chkImg;
    public GameObject? newImg;
    public Label? enchantText;
    public GameObject? gaugeBg;
    public Image? gauge;
    public Label? gaugeText;
    public Image? lockImg;
    public int slotNo;
    public Item? csItem;
    public Rune? csRune;
    public ItemSlotType slotType;
    public Label? addExpTextForRune;
    public int addedExpForRune;
    public int mode;
    public bool isSelected;

    public event Action<ItemSlot>? OnAddAwakenExp;
    public event Action<ItemSlot>? OnAddAdvance;
    public event Action<ItemSlot>? OnAddCombineMaterial;

    private static readonly Color White = new(1, 1, 1, 1);
    private static readonly Color HalfWhite = new(1, 1, 1, 0.5f);
    private static readonly Color Cyan = new(0, 1, 1, 1);
    private static readonly Color Green = new(0, 1, 0, 1);

    private VQ_Res? Res => VQ_Res.Instance;

    public void InitData(int slotNo, int mode, ItemSlotType slotType)
    {
        this.slotNo = slotNo;
        this.mode = mode;
        this.slotType = slotType;
        isSelected = false;
        UpdateSlotEmpty();
    }

    public void UpdateSlot(Item? item)
    {
        csItem = item;
        if (item == null || item.rNo == 0)
        {
            UpdateSlotEmpty();
            return;
        }
        if (frameImg != null) frameImg.Color = White;
        csRune = null;
        if (frameImg != null) frameImg.Sprite = item.cfgItem.isCostume ? Res?.GetCostumeGradeSprite(item.gradeS) : Res?.GetItemGradeSprite(item.gradeS);
        if (thumImg != null)
        {
            thumImg.GameObject.SetActive(true);
            thumImg.Sprite = Res?.GetItemThumSprite(item.cfgItem.no);
            VQ_Res.grayscaleMat.Apply(thumImg, false);
            thumImg.Color = White;
            if (rectTr != null) thumImg.RectTransform.Size = rectTr.Size * ThumbShare;
        }
        if (item.awaken < 1)
        {
            ItemUi.SetActive(awakenIcon, false);
            ItemUi.SetActive(awakenText, false);
        }
        else if (awakenIcon != null && awakenText != null)
        {
            awakenIcon.GameObject.SetActive(true);
            awakenText.GameObject.SetActive(true);
            awakenText.Text = ItemUi.N(item.awaken);
            var iconRt = awakenIcon.RectTransform;
            var textRt = awakenText.RectTransform;
            float x = -(iconRt.Size.X + awakenText.PreferredWidth + 2) / 2 - 2;
            // A new item's badge stands at the top left: the mark then starts right of it, not under it.
            if (item.isNew && newImg?.Transform is RectTransform badge) x = MathF.Max(x, badge.LocalPosition.X + badge.Size.X / 2 + 3);
            iconRt.LocalPosition = new Vector3(x, iconRt.LocalPosition.Y, iconRt.LocalPosition.Z);
            textRt.LocalPosition = new Vector3(x + iconRt.Size.X + 2, textRt.LocalPosition.Y, textRt.LocalPosition.Z);
        }
        gaugeBg?.SetActive(false);
        UpdateOwner(item.rHeroNo);
        if (!item.cfgItem.isCostume && enchantText != null)
        {
            enchantText.GameObject.SetActive(true);
            enchantText.Text = "+" + ItemUi.N(item.enchant);
        }
        newImg?.SetActive(item.isNew);
        lockImg?.GameObject.SetActive(item.isLock == 1);
    }

    public void UpdateSlot(Rune? rune)
    {
        csRune = rune;
        if (rune == null)
        {
            UpdateSlotEmpty();
            return;
        }
        csItem = null;
        bool owned = rune.rNo > 0;
        if (owned && frameImg != null) frameImg.Color = White;
        if (frameImg != null) frameImg.Sprite = Res?.GetItemGradeSprite(1);
        if (thumImg != null)
        {
            VQ_Res.grayscaleMat.Apply(thumImg, !owned);
            // Grey alone leaves a rune not owned almost as bright as one owned: it is faded as well.
            thumImg.Color = owned ? White : NotOwned;
            thumImg.GameObject.SetActive(true);
            thumImg.Sprite = Res?.GetRuneThumSprite(rune.cfgRune.no);
            if (rectTr != null) thumImg.RectTransform.Size = rectTr.Size * ThumbShare;
        }
        ItemUi.SetActive(awakenIcon, false);
        ItemUi.SetActive(awakenText, false);
        UpdateOwner(rune.rHeroNo);
        if (enchantText != null)
        {
            enchantText.GameObject.SetActive(owned);
            if (owned) enchantText.Text = "+" + ItemUi.N(rune.enchant);
        }
        newImg?.SetActive(rune.isNew);
        if (gaugeBg != null && mode != 4)
        {
            gaugeBg.SetActive(owned);
            ItemUi.SetActive(gaugeText, owned);
            ItemUi.SetActive(gauge, owned);
            if (owned) DrawGauge(rune);
        }
    }

    /// <summary>The tint of a rune the player does not own.</summary>
    private static readonly Color NotOwned = new(1f, 1f, 1f, 0.4f);

    /// <summary>The thumbnail sits inside the grade frame, a little smaller than the slot.</summary>
    private const float ThumbShare = 0.86f;

    private void DrawGauge(Rune rune)
    {
        int need = FormulaController.GetRuneExp(rune.enchant);
        float ratio = Math.Clamp(need == 0 ? 1f : (float)rune.enchantExp / need, 0f, 1f);
        if (gauge != null)
        {
            gauge.Transform.LocalScale = new Vector3(ratio, 1, 1);
            gauge.Color = ratio < 1 ? Cyan : Green;
        }
        ItemUi.SetText(gaugeText, ItemUi.N(rune.enchantExp) + " / " + ItemUi.N(need));
    }

    private void UpdateOwner(int rHeroNo)
    {
        if (rHeroNo < 1)
        {
            equipFrame?.SetActive(false);
            for (int i = 0; i < Math.Min(5, equipThumImg.Length); i++) equipThumImg[i]?.SetActive(false);
            return;
        }
        if (mode is 2 or 3)
        {
            equipFrame?.SetActive(false);
            return;
        }
        equipFrame?.SetActive(true);
        var heroes = VQ_Data.Instance?.heroes;
        int count = heroes?.Count ?? 0;
        for (int i = 0; i < equipThumImg.Length; i++)
        {
            bool on = i < count && heroes!.GetAt(i).Value is { } h && h.csUnitData.rNo == rHeroNo;
            if (on && equipThumImg[i]?.GetComponent<Image>() is { } img)
                img.Sprite = Res?.GetHeroThumSprite(heroes!.GetAt(i).Key) ?? img.Sprite;
            equipThumImg[i]?.SetActive(on);
        }
    }

    public void UpdateSlotEmpty()
    {
        csItem = null;
        csRune = null;
        if (frameImg != null)
        {
            if (slotType == ItemSlotType.CostumeType) frameImg.Sprite = Res?.GetCostumeGradeSprite(1);
            else
            {
                frameImg.Sprite = Res?.GetItemGradeSprite(1);
                frameImg.Color = HalfWhite;
            }
        }
        if (thumImg != null)
        {
            if (mode is 2 or 3)
            {
                // A placeholder picture at its own size; the remainder keeps the sign of the slot number.
                thumImg.Sprite = slotType == ItemSlotType.RuneType ? Res?.GetRuneThumSprite(0) : Res?.GetItemThumSprite(slotNo % 3);
                VQ_Res.grayscaleMat.Apply(thumImg, false);
                thumImg.Color = White;
                thumImg.RectTransform.Size = PlaceholderSize;
            }
            else thumImg.GameObject.SetActive(false);
        }
        ItemUi.SetActive(awakenIcon, false);
        ItemUi.SetActive(awakenText, false);
        equipFrame?.SetActive(false);
        foreach (var t in equipThumImg) t?.SetActive(false);
        chkImg?.SetActive(false);
        ItemUi.SetActive(enchantText, false);
        newImg?.SetActive(false);
        gaugeBg?.SetActive(false);
        ItemUi.SetActive(addExpTextForRune, false);
        ItemUi.SetActive(lockImg, false);
    }

    /// <summary>The native size of the empty-slot placeholder pictures.</summary>
    public static readonly Vector2 PlaceholderSize = new(72, 72);

    public void UpdateChkImg(bool isSelected)
    {
        this.isSelected = isSelected;
        chkImg?.SetActive(isSelected);
    }

    public void OnClickSlotBtn()
    {
        var layers = VQ_Layer.Instance;
        if (csItem != null && csItem.rNo > 0)
        {
            ItemUi.Click();
            var item = csItem;
            switch (mode)
            {
                case 0:
                case 2:
                    if (layers == null) break;
                    if (item.cfgItem.isCostume)
                        layers.PushLayer(UIName.CostumeInfoLayer).GetComponent<CostumeInfoLayer>()?.InitData(item, ItemInfoType.Full, 0);
                    else
                        layers.PushLayer(UIName.ItemInfoLayer).GetComponent<ItemInfoLayer>()?.InitData(item, ItemInfoType.Full, 0);
                    break;
                case 1: OnAddAwakenExp?.Invoke(this); break;
                case 3:
                    if (item.cfgItem.isCostume) layers?.csResultLayer?.ShowCostumeDetailInfo(item, mode);
                    else layers?.csResultLayer?.ShowItemDetailInfo(item, mode);
                    break;
                case 5: OnAddCombineMaterial?.Invoke(this); break;
                case 6: OnAddAdvance?.Invoke(this); break;
            }
        }
        if (csRune != null)
        {
            var rune = csRune;
            if (rune.rNo > 0)
            {
                ItemUi.Click();
                if (mode is 0 or 1 or 2)
                    layers?.PushLayer(UIName.RuneInfoLayer).GetComponent<RuneInfoLayer>()?.InitData(rune, RuneInfoType.Full, 4);
                else if (mode == 3) layers?.csResultLayer?.ShowRuneDetailInfo(rune, 4);
            }
            else layers?.csResultLayer?.ShowRuneDetailInfo(rune, 4);
        }
    }

    // ---- the reward overlay's rune exp count-up ----

    /// <summary>The experience the slot shows while it counts up; the rune record already holds the reward's total.</summary>
    public int shownExpForRune;

    private Routine? _countUp;

    /// <summary>
    /// Counts the slot's gauge up from <paramref name="fromExp"/> to <see cref="addedExpForRune"/>. The record
    /// is not touched: it took the total when the reward was filed, so closing the overlay early loses nothing.
    /// </summary>
    public void AnimForRuneExp(int fromExp)
    {
        if (csRune == null) return;
        shownExpForRune = fromExp;
        if (addExpTextForRune != null)
        {
            addExpTextForRune.GameObject.SetActive(true);
            addExpTextForRune.Text = "x" + ItemUi.N(addedExpForRune - fromExp);
        }
        StopRoutine(_countUp);
        _countUp = StartRoutine(CountUp());
    }

    private System.Collections.IEnumerator CountUp()
    {
        yield return new WaitSeconds(0.3f);
        // stops once the shown value is at or above the target, also when the target is below the start
        while (csRune != null && shownExpForRune < addedExpForRune)
        {
            AddRuneExp();
            yield return new WaitSeconds(0.05f);
        }
    }

    /// <summary>
    /// Gives the rune at once the experience the reward brought it, however far the count-up has run; the
    /// reward overlay calls it when it closes, and a result slot when it is destroyed.
    /// </summary>
    public void SettleRuneExp()
    {
        if (csRune != null && csRune.enchantExp < addedExpForRune) csRune.enchantExp = addedExpForRune;
    }

    protected override void OnDestroy()
    {
        if (mode == 3) SettleRuneExp();
    }

    public void AddRuneExp()
    {
        var rune = csRune;
        if (rune == null || shownExpForRune >= addedExpForRune) return;
        int left = addedExpForRune - shownExpForRune;
        shownExpForRune += left > 10 ? 10 : 1;
        int need = FormulaController.GetRuneExp(rune.enchant);
        float ratio = Math.Clamp(need == 0 ? 1f : (float)shownExpForRune / need, 0f, 1f);
        gaugeBg?.Transform.TweenScale(1.2f, 0.15f);
        if (gauge != null)
        {
            gauge.Transform.TweenScale(new Vector3(ratio, 1, 1), 0.05f);
            gauge.Color = ratio < 1 ? Cyan : Green;
        }
        ItemUi.SetText(gaugeText, ItemUi.N(shownExpForRune) + " / " + ItemUi.N(need));
    }
}
