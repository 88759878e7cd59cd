/*
 * Plays reward presentations over a dimmed screen: an entry method for points, tokens, cards,
 * awakening or dismantling runs Init, raises the canvas and shows the cover, then starts tweens
 * and routines that end by showing the close button. Items and runes are stored in the player data
 * first and then go through StartCards, which lays out face-down cards with one hidden slot behind
 * each. Clicking a card fades it out and brings in its slot, while a polling routine waits until
 * no card is left and then offers the close button. Close stops everything, hides it and destroys
 * the slots, so the layer can be used again.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using Engine.Resources;
using Engine.Tweening;
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Screens.Heroes;

namespace Game.Main;

/// <summary>
/// The reward overlay of the start scene: points counting up beside their icon, tokens counting up on the
/// token panel, items, costumes and runes as face-down cards, and the awaken result, over a dimming cover
/// that the close button puts away once the presentation has run.
/// </summary>
public partial class ResultLayer : Behaviour
{
    public Image? blind;
    public Button? closeBtn;
    public Button? allOpenBtn;
    public RectTransform? ePointIconRectTr;
    public Label? ePointText;
    public RectTransform? rPointIconRectTr;
    public Label? rPointText;
    public RectTransform? tPointIconRectTr;
    public Label? tPointText;
    public RectTransform? awakenItemFrameRectTr;
    public Image? awakenItemFrameImg;
    public Image? awakenItemThumImg;
    public RectTransform? awakenIconRectTr;
    public RectTransform? awakenTextRectTr;
    public Label? awakenText;
    public GameObject? rewardItemsPanel;
    /// <summary>The face-down cards; more are made from <see cref="prefCard"/> when a reward needs them.</summary>
    public List<Button> itemButtons = [];
    /// <summary>
    /// Slots made by MakeSlot in card order, so index i here belongs to itemButtons[i]. ClearSlots
    /// empties the list before each new set.
    /// </summary>
    public List<GameObject> itemSlotList = [];
    public Prefab? prefItemSlot;
    /// <summary>The card template; null leaves the overlay with the template's cards only.</summary>
    public Prefab? prefCard;
    /// <summary>
    /// Number of cards in play. It can be lower than itemButtons.Count, since cards made for a
    /// larger earlier reward stay in that list hidden, so loops and clicks go by this bound.
    /// </summary>
    public int rewardItemCnt;
    public GameObject? tokenPanel;
    public Label?[] gradeMText = new Label?[3];
    public Label?[] gradeSText = new Label?[5];
    /// <summary>
    /// Human tokens have levels 1 to 5, held at level - 1; the dragon and god arrays hold levels 3
    /// to 5 at level - 3. TokenPlace does this mapping.
    /// </summary>
    public Label?[] humanCntText = new Label?[5];
    public Label?[] dragonCntText = new Label?[3];
    public Label?[] godCntText = new Label?[3];
    public Image?[] humanThumImg = new Image?[5];
    public Image?[] dragonThumImg = new Image?[3];
    public Image?[] godCntThumImg = new Image?[3];
    public Canvas? canvas;

    /// <summary>Cards per row, and the distance between card centres.</summary>
    public const int CardsPerRow = 5;
    public const float CardStep = 130f;

    /// <summary>The step time of every count-up.</summary>
    public const float CountStep = 0.02f;

    public static readonly Color TokenGrey = new(0.3f, 0.3f, 0.3f, 1f);
    public static readonly Color Yellow = new(1f, 0.92f, 0.016f, 1f);
    public static readonly Color Green = new(0f, 1f, 0f, 1f);

    /// <summary>
    /// Kept so that StartCards can stop the check of an earlier reward before it starts another.
    /// </summary>
    private Routine? _allOpenCheck;
    /// <summary>
    /// Indexes of cards whose turn has begun. An index stays in until the next StartCards, so a
    /// card opens once per presentation.
    /// </summary>
    private readonly HashSet<int> _turning = [];

    private bool _made;

    protected override void Awake() => Init();

    /// <summary>Puts everything away and labels the buttons and the panel's titles; runs once.</summary>
    public void Init()
    {
        // Awake and the entry methods both come here, and whichever is first does the work. A
        // second run would hide a presentation that is already on screen.
        if (_made) return;
        _made = true;
        foreach (var go in new Component?[] { blind, ePointIconRectTr, rPointIconRectTr, tPointIconRectTr, awakenItemFrameRectTr, closeBtn })
            go?.GameObject.SetActive(false);
        rewardItemsPanel?.SetActive(false);
        tokenPanel?.SetActive(false);
        SetButtonText(closeBtn, VQ_Lang.GetText("uiCommonClose"));
        SetButtonText(allOpenBtn, VQ_Lang.GetText("uiCommonAllOpen"));
        for (int i = 0; i < itemButtons.Count; i++) BindCard(i);
        // Language keys count from 1 while the array counts from 0: gradeMText[0] takes GRADE_M_1
        // and gradeMText[2] takes GRADE_M_3.
        for (int i = 0; i < gradeMText.Length; i++) if (gradeMText[i] is { } l) l.Text = VQ_Lang.GetText("GRADE_M_" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        for (int i = 0; i < gradeSText.Length; i++) if (gradeSText[i] is { } l) l.Text = VQ_Lang.GetText("GRADE_S_" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private static void SetButtonText(Button? b, string text)
    {
        var l = b?.GameObject.GetComponentInChildren<Label>(true);
        if (l != null) l.Text = text;
    }

    private void BindCard(int i)
    {
        var card = itemButtons[i];
        // Old handlers go first, so binding a card again cannot leave it with two. The lambda
        // below captures the parameter i, which is separate for each call, so every card reports
        // its own index.
        card.RemoveAllListeners();
        card.OnClick += () => OnClickItemButton(i);
        card.GameObject.SetActive(false);
    }

    /// <summary>The local position of card <paramref name="i"/>: rows of <see cref="CardsPerRow"/>, centred, from the top.</summary>
    public static Vector2 CardPosition(int i, int count)
    {
        // Rounds up to whole rows, with at least one. Seven cards give 2 rows: card 0 lands at
        // (-260, 65), and card 6, the second of two in the last row, at (65, -65).
        int rows = Math.Max(1, (count + CardsPerRow - 1) / CardsPerRow);
        int row = i / CardsPerRow;
        // A short last row is centred on its own number of cards. Indexes at or past count get a
        // position too, but StartCards keeps those cards hidden.
        int inRow = Math.Min(CardsPerRow, count - row * CardsPerRow);
        float x = (i % CardsPerRow - (inRow - 1) / 2f) * CardStep;
        float y = ((rows - 1) / 2f - row) * CardStep;
        return new Vector2(x, y);
    }

    /// <summary>Makes sure there are <paramref name="count"/> cards, laid out for that many.</summary>
    private void EnsureCards(int count)
    {
        // Without a template or a panel nothing is made, and StartCards then limits rewardItemCnt
        // to the cards there are.
        while (itemButtons.Count < count && prefCard != null && rewardItemsPanel != null)
        {
            var go = prefCard.Create(rewardItemsPanel.Transform);
            go.Name = "itemButtons" + itemButtons.Count;
            var b = go.GetComponent<Button>() ?? go.AddComponent<Button>();
            itemButtons.Add(b);
            BindCard(itemButtons.Count - 1);
        }
        for (int i = 0; i < itemButtons.Count; i++)
        {
            var t = itemButtons[i].Transform;
            // The endless shake that StartCards leaves on a card moves its local position, so it
            // has to stop before the new place is written.
            t.KillTweens();
            if (t is RectTransform rt) rt.AnchoredPosition = CardPosition(i, Math.Max(count, 1));
        }
    }

    // ---- drawing order ----

    /// <summary>Covers the screen on top of the stack; dialogs pushed later still draw above.</summary>
    private void RaiseOverTop()
    {
        if (canvas == null) return;
        var layers = VQ_Layer.Instance;
        int top = 0;
        // An empty stack, or a top layer without a canvas, counts as order 0 and gives 5; a top
        // layer at 20 gives 25.
        if (layers != null && layers.GetLayerListCnt() > 0) top = layers.TopLayer.GetComponent<Canvas>()?.SortingOrder ?? 0;
        canvas.SortingOrder = top + 5;
    }

    private void ShowBlind()
    {
        RaiseOverTop();
        blind?.GameObject.SetActive(true);
    }

    private void ShowClose() => closeBtn?.GameObject.SetActive(true);

    // ---- count-ups ----

    /// <summary>
    /// Counts "+n" up to <paramref name="amount"/> in steps of amount / 20 (at least 1), one every 0.02 s.
    /// A count of 0 or less writes nothing and is finished at once, so its close button still comes.
    /// </summary>
    public IEnumerator CountUp(Label? text, int amount, bool firstAtOnce, bool enableClose)
    {
        if (amount > 0)
        {
            // Integer division leaves a remainder, which the Min below cuts off: 402 goes up by 20
            // to 400 and then ends on 402 with write 21. Below 40 the step is 1, so 39 takes 39
            // writes, the longest run there is.
            int step = Math.Max(amount / 20, 1);
            int count = 0;
            // Waiting first leaves the starting text, such as the "+0" from ActTokens, on screen
            // for one step.
            if (!firstAtOnce) yield return new WaitSeconds(CountStep);
            while (true)
            {
                count = Math.Min(count + step, amount);
                if (text != null) text.Text = "+" + ItemUi.N(count);
                // Leaving before the wait lets the close button come together with the final
                // number. A null label still goes through the steps, so the timing stays the same.
                if (count >= amount) break;
                yield return new WaitSeconds(CountStep);
            }
        }
        if (enableClose) ShowClose();
    }

    // ---- points ----

    public void ActEnchantPoint(int enchantPoint)
    {
        // Set on each call, because ActDismantle may have left the same icon at y 300.
        if (ePointIconRectTr != null) ePointIconRectTr.AnchoredPosition = new Vector2(0, 60);
        ActPoint(ePointIconRectTr, ePointText, enchantPoint, true);
    }

    public void ActRebirthPoint(int rebirthPoint) => ActPoint(rPointIconRectTr, rPointText, rebirthPoint, true);

    public void ActTransPoint(int transPoint) => ActPoint(tPointIconRectTr, tPointText, transPoint, true);

    private void ActPoint(RectTransform? icon, Label? text, int amount, bool enableClose)
    {
        Init();
        // CountUp writes nothing for an amount of 0 or less, so this "0" is then what stays on
        // screen.
        if (text != null) text.Text = "0";
        ShowBlind();
        // Without an icon there is no tween whose end could start the count, so it starts here;
        // otherwise the close button would not come.
        if (icon == null)
        {
            StartRoutine(CountUp(text, amount, true, enableClose));
            return;
        }
        // A scale tween still running from an earlier call would go on writing over the start
        // scale set next.
        icon.KillTweens();
        icon.LocalScale = new Vector3(0.5f);
        icon.GameObject.SetActive(true);
        icon.TweenScale(1f, 0.5f).SetEase(Ease.OutBounce).OnComplete(() => StartRoutine(CountUp(text, amount, true, enableClose)));
    }

    // ---- tokens ----

    public void RewardToken(JsonObject data)
    {
        Init();
        // A reply without iTokens passes null on to ActTokens, which turns the places grey and
        // shows the close button at once.
        var tokens = JsonRead.OptObj(data, "iTokens");
        try
        {
            if (tokens != null) VQ_Data.Instance?.IToken.SetJsonData(tokens);
        }
        catch (FormatException e)
        {
            // The counts keep their values; the panel still shows what was added and can be closed.
            Log.Error("reward: the token counts could not be read: " + e.Message);
        }
        // ActDismantle lowers the panel to y -120 when points are shown as well, so it is centred
        // again here.
        if (tokenPanel?.Transform is RectTransform rt) rt.AnchoredPosition = Vector2.Zero;
        ActTokens(tokens is null ? null : JsonRead.OptObj(tokens, "addITokens"), true);
    }

    /// <summary>The count and picture of a token key on the panel; null for a key without a place.</summary>
    public (Label? Count, Image? Picture)? TokenPlace(string key)
    {
        var parts = key.Split('_');
        // The level must be plain digits, as NumberStyles.None refuses signs and spaces.
        // "dragon_3" gives level 3 and index 0, while "dragon_2" and "human_6" have no place.
        if (parts.Length != 2 || !int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int lv)) return null;
        return parts[0] switch
        {
            "human" when lv is >= 1 and <= 5 => (humanCntText[lv - 1], humanThumImg[lv - 1]),
            "dragon" when lv is >= 3 and <= 5 => (dragonCntText[lv - 3], dragonThumImg[lv - 3]),
            "god" when lv is >= 3 and <= 5 => (godCntText[lv - 3], godCntThumImg[lv - 3]),
            _ => null,
        };
    }

    /// <summary>
    /// Shows the token panel: an added token white with a yellow count running up, the others grey with a
    /// white "0". Without any added token the close button (when asked for) comes at once.
    /// </summary>
    public void ActTokens(JsonObject? added, bool enableClose)
    {
        Init();
        ShowBlind();
        tokenPanel?.SetActive(true);
        bool any = false;
        for (int kind = 1; kind <= 3; kind++)
        {
            for (int level = 1; level <= 5; level++)
            {
                var key = StaticSet.GetITokenKey(kind, level);
                if (key.Length == 0 || TokenPlace(key) is not { } place) continue;
                // Null means not gained and leads to the grey look. An amount of 0, which
                // ShownAmount also returns for an unreadable value, still counts as added and
                // keeps its "+0".
                int? amount = added is null ? null : ShownAmount(added, key);
                if (amount is { } n)
                {
                    any = true;
                    if (place.Picture != null) place.Picture.Color = Color.White;
                    if (place.Count != null)
                    {
                        place.Count.Color = Yellow;
                        place.Count.Text = "+0";
                    }
                    // The count-ups run side by side and each shows the close button at its own
                    // end, so the shortest one brings it. With gains of 5 and 400 that is the 5,
                    // after about 0.1 s.
                    StartRoutine(CountUp(place.Count, n, false, enableClose));
                }
                else
                {
                    if (place.Picture != null) place.Picture.Color = TokenGrey;
                    if (place.Count != null)
                    {
                        place.Count.Color = Color.White;
                        place.Count.Text = "0";
                    }
                }
            }
        }
        if (!any && enableClose) ShowClose();
    }

    /// <summary>
    /// An amount to count up, read for display only: the reply handler has stored the balances, so a value
    /// that cannot be read is logged and shown as nothing gained rather than stopping the presentation.
    /// </summary>
    private static int? ShownAmount(JsonObject o, string key)
    {
        try
        {
            int v = 0;
            // Null when TryInt finds no value, but 0 when reading it throws. ActTokens treats the
            // two differently, while ActDismantle turns both into 0.
            return JsonRead.TryInt(o, key, ref v) ? v : null;
        }
        catch (FormatException e)
        {
            Log.Error("reward: " + e.Message);
            return 0;
        }
    }

    // ---- items, costumes, runes ----

    public void RewardedItems(JsonArray itemList)
    {
        var data = VQ_Data.Instance;
        if (data is null) return;
        var entries = new List<Item>();
        foreach (var node in itemList)
        {
            if (node is not JsonObject o) continue;
            var item = new Item();
            try
            {
                // A record that throws is dropped before it reaches the player data or entries, so
                // the list has no gaps and entry i belongs to card i.
                item.InitData(o, data.cfgItems);
            }
            catch (FormatException e)
            {
                Log.Error("reward: an item could not be read: " + e.Message);
                continue;
            }
            item.isNew = true;
            // A record number already held is replaced by the new record.
            if (item.cfgItem.isCostume) data.costumes[item.rNo] = item;
            else data.items[item.rNo] = item;
            entries.Add(item);
        }
        // StartCards calls this for each card in play once the cards are laid out. The records are
        // already stored by then, so closing early loses no item.
        StartCards(entries.Count, i =>
        {
            var slot = MakeSlot(i, ItemSlotType.ItemType);
            slot?.UpdateSlot(entries[i]);
        });
        // Progress takes the length of the reply's array, including records skipped above.
        data.UpdateAchieve(9, itemList.Count);
        data.UpdateQuest(5, itemList.Count);
    }

    public void RewardedRunes(JsonArray itemList)
    {
        var data = VQ_Data.Instance;
        if (data is null) return;
        var entries = new List<(Rune Rune, int From, int Exp)>();
        foreach (var node in itemList)
        {
            if (node is not JsonObject o) continue;
            try
            {
                int no = JsonRead.Int(o, "ru_no");
                int exp = JsonRead.Int(o, "enchant_exp");
                if (!data.runes.TryGetValue(no, out var rune))
                {
                    rune = new Rune();
                    rune.InitData(o, data.cfgRunes);
                    // A rune not held before counts up from 0; its total is put in further down,
                    // after the starting value has been noted.
                    rune.enchantExp = 0;
                    rune.isNew = true;
                    // Added only after InitData has gone through, so a record that throws leaves
                    // no half-filled rune in the player data.
                    data.AddRune(rune);
                }
                // The record takes the server's total now; the slot counts up to it from where it was.
                int from = rune.enchantExp;
                // Experience is raised here but not lowered. A rune listed twice carries on: held
                // at 10 with totals of 30 and 50, its two entries run from 10 to 30 and from 30 to
                // 50.
                if (rune.enchantExp < exp) rune.enchantExp = exp;
                entries.Add((rune, from, exp));
            }
            catch (FormatException e)
            {
                Log.Error("reward: a rune could not be read: " + e.Message);
            }
        }
        StartCards(entries.Count, i =>
        {
            var slot = MakeSlot(i, ItemSlotType.RuneType);
            if (slot == null) return;
            slot.UpdateSlot(entries[i].Rune);
            // This is the record's enchant_exp, which is a total and not the difference to From.
            slot.addedExpForRune = entries[i].Exp;
            slot.shownExpForRune = entries[i].From;
        });
        data.UpdateAchieve(15, itemList.Count);
    }

    private void StartCards(int count, Action<int> fill)
    {
        Init();
        ShowBlind();
        rewardItemsPanel?.SetActive(true);
        allOpenBtn?.GameObject.SetActive(true);
        closeBtn?.GameObject.SetActive(false);
        // The old slots must go before fill runs, because MakeSlot appends and the indexes would
        // no longer match the cards. Clearing _turning makes the same indexes clickable again, and
        // EnsureCards has to come before fill because each slot copies its card's position.
        ClearSlots();
        _turning.Clear();
        EnsureCards(count);
        // There can be fewer cards than rewards when no template is set; only rewards with a card
        // get a slot.
        rewardItemCnt = Math.Min(count, itemButtons.Count);
        for (int i = 0; i < itemButtons.Count; i++) itemButtons[i].GameObject.SetActive(false);
        for (int i = 0; i < rewardItemCnt; i++)
        {
            fill(i);
            var card = itemButtons[i];
            var t = card.Transform;
            card.GameObject.SetActive(true);
            // A card put away mid-turn comes back whole.
            foreach (var img in card.GameObject.GetComponentsInChildren<Image>())
            {
                img.KillTweens();
                img.Color = img.Color with { A = 1f };
            }
            // Cards go to the end of the sibling order and MakeSlot puts slots at its start, so a
            // card draws over the slot behind it.
            t.SetAsLastSibling();
            t.LocalScale = Vector3.Zero;
            // Cards pop in one after the other: card 3 waits 0.6 s and has its full size at 1.1 s.
            // The shake then repeats without end until Reveal, Close or EnsureCards kills the
            // transform's tweens.
            t.TweenScale(1f, 0.5f).SetEase(Ease.InOutElastic).SetDelay(i * 0.2f).OnComplete(() =>
                t.TweenShakeLocalPosition(2f, 1f, 10, 90f, false, false).SetLoops(-1, LoopType.Restart));
        }
        StopRoutine(_allOpenCheck);
        _allOpenCheck = StartRoutine(AllOpenCheck());
    }

    private ItemSlot? MakeSlot(int i, ItemSlotType type)
    {
        if (prefItemSlot == null || rewardItemsPanel == null) return null;
        var go = prefItemSlot.Create(rewardItemsPanel.Transform);
        go.Name = "rewardSlot" + i;
        var t = go.Transform;
        t.LocalScale = Vector3.One;
        t.LocalRotation = Quaternion.Identity;
        if (t is RectTransform rt && itemButtons[i].Transform is RectTransform card) rt.AnchoredPosition = card.AnchoredPosition;
        t.SetAsFirstSibling();
        var slot = go.GetComponent<ItemSlot>();
        slot?.InitData(-1, 3, type);
        go.SetActive(false);
        itemSlotList.Add(go);
        return slot;
    }

    public void OnClickItemButton(int idx)
    {
        if (idx < 0 || idx >= rewardItemCnt || idx >= itemButtons.Count || idx >= itemSlotList.Count) return;
        var card = itemButtons[idx];
        // Add returns false for a card that is already turning, which drops a second press during
        // the half-second fade, whether it comes from the card or from the all-open button.
        if (!card.GameObject.ActiveSelf || !_turning.Add(idx)) return;
        var img = card.GetComponent<Image>();
        var slotGo = itemSlotList[idx];
        // Swaps the card for its slot. Hiding the card is also what AllOpenCheck waits for, and
        // the alpha is put back because the card object is used again for the next reward.
        void Reveal()
        {
            card.Transform.KillTweens();
            card.GameObject.SetActive(false);
            if (img != null) img.Color = img.Color with { A = 1f };
            card.Transform.LocalScale = Vector3.Zero;
            // The slot can have been destroyed by ClearSlots while the fade was running.
            if (!slotGo.IsAlive) return;
            slotGo.SetActive(true);
            slotGo.Transform.LocalScale = Vector3.Zero;
            slotGo.Transform.TweenScale(1f, 0.5f).SetEase(Ease.InOutBounce);
            var slot = slotGo.GetComponent<ItemSlot>();
            // Only now is the rune visible, so its experience count starts here, from the value
            // held before the reward.
            if (slot?.slotType == ItemSlotType.RuneType) slot.AnimForRuneExp(slot.shownExpForRune);
        }
        // The card's back and its mark fade together; the slot comes when they are gone.
        var marks = card.GameObject.GetComponentsInChildren<Image>().Where(m => m != img).ToList();
        // The card's own image is left out of marks because it has its own fade below, whose end
        // triggers the reveal.
        foreach (var m in marks) m.TweenFade(0f, 0.5f).OnComplete(() => m.Color = m.Color with { A = 1f });
        if (img != null) img.TweenFade(0f, 0.5f).OnComplete(Reveal);
        else Reveal();
    }

    public void OnClickAllOpenBtn()
    {
        // Cards already opened are inactive and skipped; those in the middle of a fade are still
        // active, but OnClickItemButton refuses them.
        for (int i = 0; i < rewardItemCnt && i < itemButtons.Count; i++)
            if (itemButtons[i].GameObject.ActiveSelf) OnClickItemButton(i);
    }

    private IEnumerator AllOpenCheck()
    {
        while (true)
        {
            // A fading card is still active, so the check passes only after the last reveal. With
            // no cards at all the first look succeeds: the all-open button goes after 0.5 s and
            // the close button comes after 1 s.
            yield return new WaitSeconds(0.5f);
            bool anyShown = false;
            for (int i = 0; i < rewardItemCnt && i < itemButtons.Count; i++) anyShown |= itemButtons[i].GameObject.ActiveSelf;
            if (anyShown) continue;
            allOpenBtn?.GameObject.SetActive(false);
            yield return new WaitSeconds(0.5f);
            ShowClose();
            yield break;
        }
    }

    // ---- awaken ----

    public void ActAwaken(Item item, int grade, int beforeAwaken)
    {
        Init();
        var res = VQ_Res.Instance;
        if (awakenItemFrameImg != null) awakenItemFrameImg.Sprite = res?.GetItemGradeSprite(grade);
        if (awakenItemThumImg != null) awakenItemThumImg.Sprite = res?.GetItemThumSprite(item.cfgItem.no);
        if (awakenText != null)
        {
            // An earlier run ends with green text and may have been cut off in mid-scale, so
            // tweens, colour and scale are all reset.
            awakenText.KillTweens();
            awakenText.Transform.KillTweens();
            awakenText.Text = ItemUi.N(beforeAwaken);
            awakenText.Color = Color.White;
            awakenText.Transform.LocalScale = Vector3.One;
        }
        if (awakenIconRectTr != null && awakenTextRectTr != null && awakenText != null)
        {
            // Measured after the text is set, since the preferred width depends on it. An icon 40
            // wide and a text 60 wide give x = -53 for the icon and -11 for the text, which
            // centres the pair with a gap of 2.
            float w = awakenIconRectTr.Size.X, tw = awakenText.PreferredWidth;
            float x = (w + tw + 2) * -0.5f - 2;
            awakenIconRectTr.AnchoredPosition = awakenIconRectTr.AnchoredPosition with { X = x };
            awakenTextRectTr.AnchoredPosition = awakenTextRectTr.AnchoredPosition with { X = x + w + 2 };
        }
        ShowBlind();
        if (awakenItemFrameRectTr == null) return;
        awakenItemFrameRectTr.KillTweens();
        awakenItemFrameRectTr.LocalScale = new Vector3(0.5f);
        awakenItemFrameRectTr.GameObject.SetActive(true);
        awakenItemFrameRectTr.TweenScale(1.5f, 0.5f).SetEase(Ease.OutBounce);
        StartRoutine(AwakenText(beforeAwaken + 1));
    }

    private IEnumerator AwakenText(int after)
    {
        // The frame's half-second bounce is over by then, so the old number can be read before it
        // changes.
        yield return new WaitSeconds(1f);
        if (awakenText != null)
        {
            awakenText.Text = ItemUi.N(after);
            // The close button comes with the new number and does not wait for the pulse; Close
            // stops what is left of this routine.
            ShowClose();
            var t = awakenText.Transform;
            t.TweenScale(1.5f, 0.5f).SetEase(Ease.InOutBounce);
            awakenText.TweenColor(Green, 0.5f);
            // Longer than the 0.5 s growth above, so the two scale tweens do not run against each
            // other.
            yield return new WaitSeconds(0.7f);
            t.TweenScale(1f, 0.5f).SetEase(Ease.InOutBounce);
        }
        else ShowClose();
    }

    // ---- dismantle ----

    public void ActDismantle(JsonObject data)
    {
        Init();
        // A key that is present but null counts as no points. With neither points nor tokens in
        // the reply, nothing is shown.
        bool hasPoints = data.ContainsKey("addEPoint") && data["addEPoint"] is not null;
        var tokens = JsonRead.OptObj(data, "iTokens");
        int points = hasPoints ? ShownAmount(data, "addEPoint") ?? 0 : 0;
        var added = tokens is null ? null : JsonRead.OptObj(tokens, "addITokens");
        var tokenRt = tokenPanel?.Transform as RectTransform;
        // With both parts the points go up to y 300 and the panel down to -120 to make room. Only
        // the points' count then brings the close button, which is why ActTokens gets false; a
        // part shown alone brings it itself.
        if (hasPoints && tokens != null)
        {
            if (ePointIconRectTr != null) ePointIconRectTr.AnchoredPosition = new Vector2(0, 300);
            ActPoint(ePointIconRectTr, ePointText, points, true);
            if (tokenRt != null) tokenRt.AnchoredPosition = new Vector2(0, -120);
            ActTokens(added, false);
        }
        else if (hasPoints)
        {
            if (ePointIconRectTr != null) ePointIconRectTr.AnchoredPosition = new Vector2(0, 60);
            ActPoint(ePointIconRectTr, ePointText, points, true);
        }
        else if (tokens != null)
        {
            if (tokenRt != null) tokenRt.AnchoredPosition = Vector2.Zero;
            ActTokens(added, true);
        }
    }

    // ---- close ----

    public void OnClickCloseBtn()
    {
        UiKit.Click();
        Close();
    }

    /// <summary>Puts the presentation away; every rune revealed or not keeps the experience the server gave it.</summary>
    public void Close()
    {
        StopRoutine(_allOpenCheck);
        // Routines stop before anything is hidden, as a count-up still running would show the
        // close button again.
        StopAllRoutines();
        blind?.GameObject.SetActive(false);
        rewardItemsPanel?.SetActive(false);
        foreach (var c in new Component?[] { ePointIconRectTr, rPointIconRectTr, tPointIconRectTr, awakenItemFrameRectTr, closeBtn })
            c?.GameObject.SetActive(false);
        tokenPanel?.SetActive(false);
        foreach (var b in itemButtons)
        {
            b.Transform.KillTweens();
            // The fade is a tween on the image and the shake one on the transform, so each has to
            // be killed on its own target.
            b.GetComponent<Image>()?.KillTweens();
            b.GameObject.SetActive(false);
        }
        ClearSlots();
    }

    private void ClearSlots()
    {
        foreach (var go in itemSlotList)
        {
            if (!go.IsAlive) continue;
            // Called before the slot is destroyed, so a rune whose count was cut short or whose
            // card was not opened is settled too.
            go.GetComponent<ItemSlot>()?.SettleRuneExp();
            GameObject.Destroy(go);
        }
        itemSlotList.Clear();
    }
}
