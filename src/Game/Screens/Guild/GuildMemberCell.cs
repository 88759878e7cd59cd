/*
 * Fills one member row, used both on the guild card and in the raid list. SetData stores the type,
 * row number and member and hands over to UpdateUI, which writes the widgets common to both uses
 * and then those of the chosen type. A click on the row opens the member's profile. Widget fields
 * may be null, and a null widget is skipped.
 */
using Engine;
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Net;

namespace Game.Screens.Guild;

/// <summary>One guild member: tier, god icon, position, nickname; the total raid entries and last login on the card, or the day's entries and damage share in the raid list.</summary>
public partial class GuildMemberCell : Behaviour
{
    /// <summary>
    /// UpdateUI picks the right-hand side of the row by these two values. With another number the
    /// common widgets are still filled, but the groups keep the visibility they had.
    /// </summary>
    public const int CardList = 1;
    public const int RaidList = 2;
    public static readonly Color OwnColor = new(0.2509804f, 0.85882354f, 0.07450981f, 1f);

    public Image? tierIcon;
    public Label? tierText;
    public Image? godIcon;
    public Label? posText, nickText;
    public GameObject? enterAllRaid;
    public Label? enterAllRaidTitleText, enterAllRaidCntText, loginDateText;
    public GameObject? enterRaid;
    public Label? enterRaidTitleText, enterRaidCntText, dmgTitleText, dmgCntText;
    public int type;
    public int row;
    public GuildMember? csGuildMemeber;

    protected override void Awake()
    {
        if (enterAllRaidTitleText != null) enterAllRaidTitleText.Text = VQ_Lang.GetText("uiGuildRaidAllEnter");
        if (enterRaidTitleText != null) enterRaidTitleText.Text = VQ_Lang.GetText("uiGuildRaidEnter");
        if (dmgTitleText != null) dmgTitleText.Text = VQ_Lang.GetText("uiGuildDmg");
    }

    public void SetData(int type, int row, GuildMember member)
    {
        this.type = type;
        this.row = row;
        csGuildMemeber = member;
        UpdateUI();
    }

    public void Init() { }

    /// <summary>
    /// The nickname's font size as first seen, 0 until then. Without it, a row that had shrunk a
    /// long nickname would start the next, shorter one from the reduced size.
    /// </summary>
    private float _nickSize;
    private const float LeastNickSize = 16f;

    /// <summary>
    /// A nickname keeps to its column on one line, clear of the counts beside it: at the row's size where it
    /// fits, else a point smaller at a time (down to <see cref="LeastNickSize"/>).
    /// </summary>
    private static void KeepToColumn(Label label, ref float size)
    {
        if (size <= 0f) size = label.FontSize;
        label.Wrap = false;
        label.FontSize = size;
        // From a starting size of 26 the loop tries 25, 24 and so on, measuring again each time.
        // It ends at the first size that fits, or at 16 even if the text is still too wide there.
        var width = label.RectTransform.Size.X;
        while (label.FontSize > LeastNickSize && label.PreferredWidth > width) label.FontSize -= 1f;
    }

    /// <summary>
    /// The value is already a percentage: 12.5 gives "12.50%", while zero and negative values give
    /// "0%". The invariant culture keeps the decimal point whatever the device's language.
    /// </summary>
    public static string DamageText(float dmg) => dmg > 0 ? string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:0.00}%", dmg) : "0%";

    public void UpdateUI()
    {
        if (csGuildMemeber is not { } m) return;
        var d = VQ_Data.Instance;
        bool own = d != null && m.userNo == d.UserNo;
        if (posText != null) posText.Text = VQ_Lang.GetText("uiGuildPos_" + m.pos);
        if (nickText != null)
        {
            nickText.SetPlainText(m.nick);
            nickText.Color = own ? OwnColor : Color.White;
            KeepToColumn(nickText, ref _nickSize);
        }
        if (godIcon != null) godIcon.Sprite = VQ_Res.Instance?.GetGodIconThumSprite(m.godIconNo);
        if (tierIcon != null) tierIcon.Sprite = VQ_Res.Instance?.GetTierThumSprite(m.tier);
        if (tierText != null) tierText.Text = GuildRanks.TierName(m.tier);
        // Each branch shows its own widgets and hides the other's, so a cell filled earlier with
        // the other type leaves nothing behind. The login date is switched separately because it
        // lies outside the enterAllRaid group.
        if (type == RaidList)
        {
            if (enterRaidCntText != null) enterRaidCntText.Text = m.enterCntForRaid.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (dmgCntText != null) dmgCntText.Text = DamageText(m.dmgForRaid);
            enterRaid?.SetActive(true);
            enterAllRaid?.SetActive(false);
            loginDateText?.GameObject.SetActive(false);
        }
        else if (type == CardList)
        {
            if (enterAllRaidCntText != null) enterAllRaidCntText.Text = m.enterCntForAllRaid.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (loginDateText != null)
                loginDateText.Text = own ? "" : Util.ConvertLatelyConnectTime((d?.serverTime ?? 0) - m.loginDate);
            enterAllRaid?.SetActive(true);
            loginDateText?.GameObject.SetActive(true);
            enterRaid?.SetActive(false);
        }
    }

    public void OnClickUserInfoBtn()
    {
        UiKit.Click();
        if (csGuildMemeber is not { } m) return;
        // The push comes first because Find looks the layer up among the open screens.
        VQ_Layer.Instance?.PushLayer(UIName.UserInfoLayer);
        OpenScreens.Find<UserInfoLayer>(UIName.UserInfoLayer)?.SetData(UserInfoLayer.TypeGuild, m.userNo);
    }
}
