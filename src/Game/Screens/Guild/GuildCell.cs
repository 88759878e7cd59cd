using System.Globalization;
using Engine;
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Net;

using GuildRecord = Game.Data.Guild;

namespace Game.Screens.Guild;

/// <summary>One listed guild: mark, "LV n  name  (m/M)", notice, wave condition and the apply button.</summary>
public partial class GuildCell : Behaviour
{
    public Image? guildIconFrame, guildIcon;
    public Label? guildNameText, guildDescText;
    public Button? signUpBtn;
    public Label? signUpText, waveCondText;
    public int row;
    public GuildRecord? csGuild;

    public void SetData(int row, GuildRecord guild)
    {
        this.row = row;
        csGuild = guild;
        UpdateUI();
    }

    /// <summary>The row's title; the name is the player's text, shown as typed inside the markup.</summary>
    public static string Title(GuildRecord g) => string.Format(CultureInfo.InvariantCulture, "LV {0}  <color=black>{1}</color>  ({2}/{3})",
        g.lv, PlayerText.Escape(g.name), g.memberCnt, g.maxMemberCnt);

    public void UpdateUI()
    {
        if (csGuild is not { } g) return;
        if (guildIcon != null) guildIcon.Sprite = VQ_Res.Instance?.GetThumGuildIcon(g.mark);
        if (guildNameText != null)
        {
            guildNameText.RichText = true;
            guildNameText.Text = Title(g);
        }
        guildDescText?.SetPlainText(g.notice);
        var (key, enabled, sprite) = g.signType switch
        {
            0 => ("uiGuildSignUpBtn0", true, "button_yellow"),
            1 => ("uiGuildSignUpBtn1", false, "button_gray"),
            _ => ("uiGuildSignUpBtn2", false, "button_gray"),
        };
        if (signUpText != null) signUpText.Text = VQ_Lang.GetText(key);
        if (signUpBtn != null)
        {
            signUpBtn.Interactable = enabled;
            ButtonLook.Set(signUpBtn, sprite);
        }
        if (waveCondText != null) waveCondText.Text = VQ_Lang.Format("uiGuildWaveCondText", g.waveCond);
    }

    public void OnClickSignUpBtn()
    {
        UiKit.Click();
        if (csGuild is not { } g) return;
        InFlight.Hold(signUpBtn, NetController.Instance?.ReqSignUpGuild(g.no));
    }
}

/// <summary>What the guild panels' lists do alike.</summary>
public static class GuildLists
{
    /// <summary>The first call makes <paramref name="source"/> the list's rows; later calls recount them where the player left the list.</summary>
    public static void Reload(ListView? list, IListSource source)
    {
        if (list == null) return;
        if (list.Source != source) list.SetSource(source);
        else
        {
            var pos = list.Position;
            list.Reload();
            list.Position = pos;
        }
    }

    /// <summary>A member row drawn the <paramref name="type"/> way (card or raid list); an index past the end binds nothing.</summary>
    public static void BindMember(GameObject cell, int index, List<GuildMember> members, int type)
    {
        if (index < 0 || index >= members.Count || cell.GetComponent<GuildMemberCell>() is not { } row) return;
        row.SetData(type, index, members[index]);
    }
}
