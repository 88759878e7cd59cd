/*
 * Shows another player's profile and, when opened from a guild, the actions on that member.
 * SetData stores the opening type and asks the server for the user; UpdateUI takes the profile as
 * a JSON object, reads it into temporary lists, then replaces the shown state and calls
 * UpdateHero. UpdateHero looks up selectedHeroNo in heroDict and redraws texts, items, costumes,
 * runes and skills from the shared lists. The profile object stays in jObj, where the Target
 * properties read it when a guild button is clicked. Those handlers check guild and position
 * locally before they open a popup or send a request.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using brenvok;
using Engine;
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Net;
using Game.Screens.Heroes;

using GuildRecord = Game.Data.Guild;

namespace Game.Screens.Guild;

/// <summary>
/// Another player's profile as the server describes them: nickname, god icon, guild and position, and per
/// hero the name, awakening and transcendence, worn items, costumes, runes and the two hero skills. Opened
/// from a guild's member list it offers the guild actions (position, expel, hand over the master role).
/// </summary>
public partial class UserInfoLayer : Behaviour
{
    public const int TypePlain = 1;
    /// <summary>
    /// UpdateUI tests the opening type against this value alone, so any other number still shows
    /// the guild's name and mark but leaves out the position and the expel button.
    /// </summary>
    public const int TypeGuild = 2;
    public const int HeroSlots = 5;

    public UIAction? csUIAction;
    public Label? titleText;
    public GameObject? contentObj, loadingObj;
    public Label? nickText;
    public Image? godIconImg;
    public GameObject? guildFrame;
    public Image? guildMarkImg;
    public Label? guildNameText;
    public GameObject? guildPos;
    public Label? guildPosText;
    public GameObject? guildOutBtn;
    public Label? outBtnText;
    public GameObject? masterDelegateBtn;
    public Label? delegateBtnText;
    public Label? heroNameText, awakenText, awakenCntText, transText, transCntText;
    public Button?[] heroBtn = new Button?[HeroSlots];
    public Image?[] heroBlindImg = new Image?[HeroSlots];
    public Image?[] heroSelectImg = new Image?[HeroSlots];
    public ItemSlot?[] itemSlotObj = new ItemSlot?[3];
    public ItemSlot?[] costumeSlotObj = new ItemSlot?[3];
    public ItemSlot?[] runeSlotObj = new ItemSlot?[2];
    public Image?[] skillIconImg = new Image?[2];
    public Image?[] skillIconBlindImg = new Image?[2];
    public Label?[] skillNameText = new Label?[2];
    public Label?[] skillLvText = new Label?[2];
    /// <summary>
    /// Null until UpdateUI has read a whole profile. Start takes null as "still loading", and the
    /// Target properties then answer with 0 or an empty string.
    /// </summary>
    public JsonObject? jObj;
    public Dictionary<int, UnitData> heroDict = new();
    public List<Item> itemList = new(), costumeList = new();
    public List<Rune> runeList = new();
    public List<Skill> skillList = new();
    public int type;
    /// <summary>
    /// A hero's configured number (cfgUnit.no), which is the key of heroDict. Worn things point to
    /// their hero by rNo instead, so the two numbers must not be swapped.
    /// </summary>
    public int selectedHeroNo = 1;

    /// <summary>The hero number each hero button stands for, in button order.</summary>
    public int[] heroNoOfBtn = [1, 2, 3, 4, 5];

    protected override void Awake()
    {
        heroDict = new Dictionary<int, UnitData>();
    }

    protected override void Start()
    {
        csUIAction ??= GetComponent<UIAction>();
        SetText(titleText, "uiCommonUseInfo");
        SetText(awakenText, "uiCommonHeroAwaken");
        SetText(transText, "uiCommonHeroTrans");
        SetText(outBtnText, "uiGuildOut");
        SetText(delegateBtnText, "uiGuildMasterDelegate");
        // If a profile was already drawn before Start runs, the loading view must stay away, or it
        // would hide the finished content and lock the hero buttons again.
        if (jObj == null)
        {
            contentObj?.SetActive(false);
            loadingObj?.SetActive(true);
            foreach (var b in heroBtn) if (b != null) b.Interactable = false;
        }
        VQ_Layer.RaisePopupOrder(this);
    }

    private static void SetText(Label? l, string key)
    {
        if (l != null) l.Text = VQ_Lang.GetText(key);
    }

    public void SetData(int type, int targetUserNo)
    {
        // Has to be stored before the profile is drawn, because UpdateUI reads it to decide
        // whether the guild actions appear.
        this.type = type;
        NetController.Instance?.ReqGetUserInfo(targetUserNo);
    }

    /// <summary>
    /// 0 stands for "no guild" here and in TargetGuildNo, so a comparison of the two means
    /// something only once one of them is known to be above 0.
    /// </summary>
    private static int OwnGuildNo => VQ_Data.Instance?.csGuild?.no ?? 0;
    private static int OwnPos => VQ_Data.Instance?.csGuild?.pos ?? 0;

    /// <summary>
    /// Worked out from jObj at each call, so it follows the newest profile; a missing guild object
    /// or a missing number gives 0.
    /// </summary>
    private int TargetGuildNo => jObj is not null && JsonRead.OptObj(jObj, "guild") is { } g && JsonRead.Has(g, "g_no") ? JsonRead.Int(g, "g_no") : 0;
    private int TargetPos => jObj is not null && JsonRead.OptObj(jObj, "guild") is { } g && JsonRead.Has(g, "pos") ? JsonRead.Int(g, "pos") : 0;
    private int TargetUserNo => jObj is not null && JsonRead.OptObj(jObj, "user") is { } u ? JsonRead.Int(u, "user_no") : 0;
    private string TargetNick => jObj is not null && JsonRead.OptObj(jObj, "user") is { } u && JsonRead.Has(u, "nick") ? JsonRead.Str(u, "nick") : "";

    /// <summary>
    /// Draws the profile from a "tUser" object. Every redraw starts from empty lists and covered hero
    /// buttons, so a second reply shows only its own heroes and things.
    /// </summary>
    public void UpdateUI(JsonObject tUser)
    {
        // Read everything first: a record that cannot be read leaves the profile as it was.
        var heroes = new Dictionary<int, UnitData>();
        // Keeps the sequence in which the heroes arrive, one entry per record, while the
        // dictionary keeps the last record for a hero number. Its count decides how many buttons
        // are opened below.
        var order = new List<int>();
        var items = new List<Item>();
        var costumes = new List<Item>();
        var runes = new List<Rune>();
        var skills = new List<Skill>();
        var user = JsonRead.Obj(tUser, "user");
        string nick = JsonRead.Has(user, "nick") ? JsonRead.Str(user, "nick") : "";
        // Stays 1 when the read puts nothing in its place, so there is still an icon number to
        // look up.
        int godIcon = 1;
        JsonRead.TryInt(user, "god_icon", ref godIcon);
        var guild = JsonRead.OptObj(tUser, "guild");
        try
        {
            foreach (var h in CommandReply.ObjectsOf(tUser, "heroes"))
            {
                var u = new UnitData();
                u.InitHeroData(UnitType.Hero, h);
                heroes[u.cfgUnit.no] = u;
                order.Add(u.cfgUnit.no);
            }
            // A thing whose rHeroNo is 0 or less belongs to no hero and could not match a slot
            // later, so it is dropped here; the same test guards costumes, runes and skills.
            foreach (var o in CommandReply.ObjectsOf(tUser, "items")) { var it = new Item(); it.InitData(o); if (it.rHeroNo > 0) items.Add(it); }
            foreach (var o in CommandReply.ObjectsOf(tUser, "costumes")) { var it = new Item(); it.InitData(o); if (it.rHeroNo > 0) costumes.Add(it); }
            foreach (var o in CommandReply.ObjectsOf(tUser, "runes")) { var r = new Rune(); r.InitData(o); if (r.rHeroNo > 0) runes.Add(r); }
            foreach (var o in CommandReply.ObjectsOf(tUser, "heroSkills")) { var s = new Skill(); s.InitData(o); if (s.rHeroNo > 0) skills.Add(s); }
        }
        catch (Exception e) when (CommandReply.IsReadFault(e))
        {
            Log.Warning("[UserInfoLayer] profile not drawn: " + e.Message);
            return;
        }

        // From here on the shown state changes. This assignment must come before TargetGuildNo and
        // TargetPos are used below, since both read jObj and would otherwise describe the previous
        // profile.
        jObj = tUser;
        contentObj?.SetActive(true);
        loadingObj?.SetActive(false);
        nickText?.SetPlainText(nick);
        if (godIconImg != null) godIconImg.Sprite = VQ_Res.Instance?.GetGodIconThumSprite(godIcon);

        int gNo = TargetGuildNo;
        if (guild is null || gNo < 1)
        {
            guildFrame?.SetActive(false);
            guildPos?.SetActive(false);
            guildOutBtn?.SetActive(false);
        }
        else
        {
            guildFrame?.SetActive(true);
            // The guild frame is shown for both ways of opening; only the position and the expel
            // button depend on the type.
            bool actions = type == TypeGuild;
            guildPos?.SetActive(actions);
            guildOutBtn?.SetActive(actions);
            if (actions && guildPosText != null) guildPosText.Text = VQ_Lang.GetText("uiGuildPos_" + TargetPos);
            int mark = 0;
            JsonRead.TryInt(guild, "mark", ref mark);
            string gName = "";
            JsonRead.TryStr(guild, "g_name", ref gName);
            if (guildMarkImg != null) guildMarkImg.Sprite = VQ_Res.Instance?.GetThumGuildIcon(mark);
            guildNameText?.SetPlainText(gName);
            // Handing over the master role needs both players in the same guild and the viewer in
            // position 1. The opening type plays no part in this test.
            if (OwnGuildNo > 0 && OwnGuildNo == gNo && OwnPos == 1) masterDelegateBtn?.SetActive(true);
        }

        heroDict.Clear();
        itemList.Clear(); costumeList.Clear(); runeList.Clear(); skillList.Clear();
        // First cover and lock all the buttons, then open as many as there are heroes: a profile
        // with 5 heroes followed by one with 2 ends with three covered buttons.
        for (int i = 0; i < HeroSlots; i++)
        {
            heroBlindImg[i]?.GameObject.SetActive(true);
            if (heroBtn[i] is { } b) b.Interactable = false;
        }
        // More heroes than buttons: the extra ones are not shown.
        for (int i = 0; i < order.Count && i < HeroSlots; i++)
        {
            heroBlindImg[i]?.GameObject.SetActive(false);
            if (heroBtn[i] is { } b) b.Interactable = true;
        }
        foreach (var (no, u) in heroes) heroDict[no] = u;
        itemList.AddRange(items); costumeList.AddRange(costumes); runeList.AddRange(runes); skillList.AddRange(skills);
        // The selection survives a redraw while that hero is still present; otherwise the lowest
        // number takes over. With hero 1 selected and heroes 3 and 5 received, 3 is chosen. With
        // no heroes the number stays and UpdateHero draws blanks.
        if (!heroDict.ContainsKey(selectedHeroNo) && heroDict.Count > 0) selectedHeroNo = heroDict.Keys.Min();
        UpdateHero();
    }

    /// <summary>
    /// Equipment maps to 0-2 and costumes to 3-5, so one number tells both kind and place. An
    /// unknown type gives -1, which equals no slot index and so is left undrawn.
    /// </summary>
    public static int SlotOf(string iType) => iType switch
    {
        "W" => 0, "H" => 1, "A" => 2, "CW" => 3, "CH" => 4, "CA" => 5, _ => -1,
    };

    public void UpdateHero()
    {
        for (int i = 0; i < HeroSlots; i++)
            heroSelectImg[i]?.GameObject.SetActive(i < heroNoOfBtn.Length && heroNoOfBtn[i] == selectedHeroNo);
        // A number without a hero leaves null here, and null is a valid input below: texts become
        // empty and the slots are updated with null. This also clears what the previous hero had
        // shown.
        heroDict.TryGetValue(selectedHeroNo, out var hero);
        if (heroNameText != null) heroNameText.Text = hero is null ? "" : hero.cfgUnit.GetName();
        if (awakenCntText != null) awakenCntText.Text = hero is null ? "" : hero.awaken.ToString(CultureInfo.InvariantCulture);
        if (transCntText != null) transCntText.Text = hero is null ? "" : hero.trans.ToString(CultureInfo.InvariantCulture);
        UpdateAllItem(hero);
        UpdateAllCostume(hero);
        UpdateAllRune(hero);
        UpdateAllSkill(hero);
    }

    /// <summary>
    /// Walks the whole list and lets later matches replace earlier ones, so with two entries for
    /// the same slot the one received last is drawn. No match gives null.
    /// </summary>
    private static T? LastOf<T>(List<T> list, Func<T, bool> match) where T : class
    {
        T? found = null;
        foreach (var x in list) if (match(x)) found = x;
        return found;
    }

    public void UpdateAllItem(UnitData? hero = null)
    {
        // Called without a hero, the method falls back to the selected one, so it can also redraw
        // its slots on its own. The costume, rune and skill methods do the same.
        hero ??= heroDict.GetValueOrDefault(selectedHeroNo);
        for (int s = 0; s < itemSlotObj.Length; s++)
            itemSlotObj[s]?.UpdateSlot(hero is null ? null : LastOf(itemList, it => it.rHeroNo == hero.rNo && SlotOf(it.cfgItem.iType) == s));
    }

    public void UpdateAllCostume(UnitData? hero = null)
    {
        hero ??= heroDict.GetValueOrDefault(selectedHeroNo);
        // The costume array starts at 0 while SlotOf numbers costumes from 3: k = 1 looks for 4,
        // which is "CH".
        for (int k = 0; k < costumeSlotObj.Length; k++)
            costumeSlotObj[k]?.UpdateSlot(hero is null ? null : LastOf(costumeList, it => it.rHeroNo == hero.rNo && SlotOf(it.cfgItem.iType) == 3 + k));
    }

    public void UpdateAllRune(UnitData? hero = null)
    {
        hero ??= heroDict.GetValueOrDefault(selectedHeroNo);
        // Runes carry their own slot number, counted from 0, so it is compared with the array
        // index directly.
        for (int i = 0; i < runeSlotObj.Length; i++)
            runeSlotObj[i]?.UpdateSlot(hero is null ? null : LastOf(runeList, r => r.rHeroNo == hero.rNo && r.slotNo == i));
    }

    public void UpdateAllSkill(UnitData? hero = null)
    {
        hero ??= heroDict.GetValueOrDefault(selectedHeroNo);
        for (int i = 0; i < 2; i++)
        {
            // The last decimal digit of the skill number picks the place: 20 goes to the first
            // slot, 21 to the second, and a number ending in 2 to 9 is not drawn.
            var skill = hero is null ? null : LastOf(skillList, s => s.rHeroNo == hero.rNo && s.cfgSkill.no % 10 == i);
            if (skill is null)
            {
                // A missing skill: a covered slot with empty texts.
                if (skillIconImg[i] is { } ic) ic.Sprite = null;
                skillIconBlindImg[i]?.GameObject.SetActive(true);
                if (skillNameText[i] is { } n) n.Text = "";
                if (skillLvText[i] is { } l) l.Text = "";
                continue;
            }
            if (skillIconImg[i] is { } icon) icon.Sprite = VQ_Res.Instance?.GetSkillThumSprite(skill.cfgSkill.no);
            // A skill at level 0 is covered like a missing one but keeps its icon, name and "LV.
            // 0".
            skillIconBlindImg[i]?.GameObject.SetActive(skill.lv <= 0);
            if (skillNameText[i] is { } name) name.Text = skill.cfgSkill.GetName();
            if (skillLvText[i] is { } lv) lv.Text = string.Format(CultureInfo.InvariantCulture, "LV. {0}", skill.lv);
        }
    }

    public void OnClickHeroBtn(int idx)
    {
        // The argument is used as the hero number itself, so the buttons must pass the number and
        // not a position counted from 0.
        selectedHeroNo = idx;
        UpdateHero();
    }

    /// <summary>The guild actions reach only a member of the player's own guild; for anyone else a toast says so.</summary>
    private bool TargetInOwnGuild()
    {
        // Two zeros are equal as well, so callers must exclude a player without a guild
        // themselves: two of them test OwnGuildNo, the third requires OwnPos to be 1.
        if (TargetGuildNo == OwnGuildNo) return true;
        ToastLayer.Show(VQ_Lang.GetText("uiServerMsg86"), Color.Red);
        return false;
    }

    public void OnClickChangePosBtn()
    {
        // UpdateUI switches the frame on for a profile with a guild number of 1 or more, so its
        // state serves as the sign that there is a guild member to act on.
        if (guildFrame is not { ActiveSelf: true } || OwnGuildNo <= 0) return;
        if (!TargetInOwnGuild()) return;
        // Position 1 is the master, who can be neither moved nor expelled from here; the click
        // ends without a message.
        if (TargetPos == 1) return;
        VQ_Layer.Instance?.PushLayer(UIName.GuildPosLayer);
        // The popup can be found only after its layer was pushed, and it needs the user number and
        // position before it draws itself.
        if (OpenScreens.Find<GuildPosLayer>(UIName.GuildPosLayer) is { } popup)
        {
            popup.InitData(TargetUserNo, TargetPos);
            popup.UpdateUI();
        }
    }

    public void OnClickForceOutBtn()
    {
        if (guildFrame is not { ActiveSelf: true } || OwnGuildNo <= 0) return;
        if (!TargetInOwnGuild()) return;
        if (TargetPos == 1) return;
        // Positions 1 and 2 may expel; any other position gets an alert and no request is sent.
        if (OwnPos is 1 or 2)
        {
            // Copied before the question is asked, because jObj may hold another profile by the
            // time the player answers. The request must go to the user named in the question.
            int target = TargetUserNo;
            AlertLayer.Show(0, (int)AlertType.CancelConfirm, VQ_Lang.Format("uiGuildOutConfirm", PlayerText.Escape(TargetNick)), "", result =>
            {
                if (result != 1) return;
                OpenScreens.CloseTop(UIName.UserInfoLayer, false);
                NetController.Instance?.ReqSetGuildLeave(NetController.GuildLeaveExpel, target);
            });
        }
        else AlertLayer.Show(VQ_Lang.GetText("uiServerMsg85"));
    }

    public void OnClickMasterDelegateBtn()
    {
        if (!TargetInOwnGuild()) return;
        // Checked again on the click, since positions can change after the button was shown.
        if (TargetPos == 1 || OwnPos != 1) return;
        int target = TargetUserNo;
        AlertLayer.Show(0, (int)AlertType.CancelConfirm, VQ_Lang.Format("uiGuildMasterDelegate2", PlayerText.Escape(TargetNick)), "", result =>
        {
            if (result != 1) return;
            OpenScreens.CloseTop(UIName.UserInfoLayer, false);
            NetController.Instance?.ReqDelegateGuildMaster(target);
        });
    }

    public void OnClickCloseBtn() => VQ_Layer.Instance?.PopLayer(false, false);
}
