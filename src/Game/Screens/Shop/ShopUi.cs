using System.Numerics;
using Engine;
using Engine.Resources;
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Main;

namespace Game.Screens.Shop;

/// <summary>
/// What the shop and player-service screens share: button sprites by name, a list source made of
/// callbacks, link opening through the platform, and the local credit of diamonds and gold that the
/// main screen's fly-ins perform (credited at once when there is no main screen to fly to).
/// </summary>
public static class ShopUi
{
    /// <summary>Sets a button image to the named sprite ("button_yellow", "button_gray", ...).</summary>
    public static void SetButtonSprite(Image? image, string spriteName) => WidgetKit.SetFace(image, spriteName);

    /// <summary>The name of the sprite a button image shows (without its folder).</summary>
    public static string SpriteName(Image? image)
    {
        var name = image?.Sprite?.Name ?? "";
        var slash = name.LastIndexOf('/');
        return slash < 0 ? name : name[(slash + 1)..];
    }

    /// <summary>Sets a button's image sprite and whether it can be pressed.</summary>
    public static void SetButton(Button? button, string spriteName, bool interactable)
    {
        if (button is null) return;
        SetButtonSprite(button.GetComponent<Image>(), spriteName);
        button.Interactable = interactable;
    }

    /// <summary>
    /// Opens a link that came from a setting or from server data. Only absolute http and https links are
    /// opened; anything else is refused and logged by the platform.
    /// </summary>
    public static bool OpenUrl(string url)
    {
        return Links.Open(url);
    }

    /// <summary>
    /// Diamonds the server granted fly from <paramref name="from"/> to the counter and count when they
    /// land; with no main screen they are counted at once, so a grant is never lost.
    /// </summary>
    public static void CreditDia(Transform? from, int count)
    {
        var main = VQ_Layer.Instance?.csMainLayer;
        if (main != null && main.IsAlive)
        {
            main.MakeDia(from, count);
            return;
        }
        if (VQ_Data.Instance is { } data) data.Dia = unchecked(data.Dia + count);
    }

    /// <summary>Gold flies from <paramref name="from"/> and counts when it lands; at once without a main screen.</summary>
    public static void CreditGold(Transform? from, System.Numerics.BigInteger gold)
    {
        var main = VQ_Layer.Instance?.csMainLayer;
        if (main != null && main.IsAlive)
        {
            main.MakeGoldForUI(from, gold);
            return;
        }
        if (VQ_Data.Instance is { } data) data.Gold += gold;
    }

    /// <summary>A label's text drawn without markup (for texts that players wrote).</summary>
    public static void Plain(Label? label, string text) => label?.SetPlainText(text);

    /// <summary>Shows or hides a component's object.</summary>
    public static void Show(Component? c, bool on)
    {
        if (c != null && c.IsAlive) c.GameObject.SetActive(on);
    }

    public static bool IsShown(Component? c) => c != null && c.IsAlive && c.GameObject.ActiveSelf;
}

/// <summary>A list view's rows given by callbacks: a count, one template key and height, and a binder.</summary>
public sealed class CallbackListSource : IListSource
{
    private readonly Func<int> _count;
    private readonly Action<GameObject, int> _bind;

    public CallbackListSource(string templateKey, float rowHeight, Func<int> count, Action<GameObject, int> bind)
    {
        Key = templateKey;
        Height = rowHeight;
        _count = count;
        _bind = bind;
    }

    public string Key { get; }
    public float Height { get; }
    public int RowCount => Math.Max(0, _count());
    public float RowHeight(int index) => Height;
    public string TemplateKey(int index) => Key;
    public void Bind(GameObject cell, int index) => _bind(cell, index);
}

/// <summary>How the screens reload a list while keeping the reader where they were.</summary>
public static class ListViews
{
    /// <summary>The first call gives the list its rows; later calls redraw them where the player left the list.</summary>
    public static void ShowRows(ListView? list, string templateKey, float rowHeight, Func<int> count, Action<GameObject, int> bind)
    {
        if (list is null) return;
        if (list.Source is null) list.SetSource(new CallbackListSource(templateKey, rowHeight, count, bind));
        else ReloadKeepingPosition(list);
    }

    /// <summary>Hands row <paramref name="index"/> of <paramref name="items"/> to the row's cell; an index past the end binds nothing.</summary>
    public static void BindRow<TCell, TItem>(GameObject go, int index, IReadOnlyList<TItem> items, Action<TCell, int, TItem> set)
        where TCell : class
    {
        if (index < 0 || index >= items.Count || go.GetComponent<TCell>() is not { } cell) return;
        set(cell, index, items[index]);
    }

    /// <summary>Sets the row count again, redraws the shown rows and puts the vertical position back.</summary>
    public static void ReloadKeepingPosition(ListView? list)
    {
        if (list is null) return;
        var y = list.Position;
        list.Reload();
        list.Position = y;
        list.RefreshShown();
    }

    /// <summary>The list's total row count (0 before it has a source).</summary>
    public static int TotalCount(ListView? list) => list?.Source?.RowCount ?? 0;
}

/// <summary>The device's time zone for the region calendar; tests set another one for their host.</summary>
public static class DeviceClock
{
    private sealed class State { public TimeZoneInfo? zone; }

    public static TimeZoneInfo Zone
    {
        get => GameHost.CurrentOrNull?.Statics.Get<State>().zone ?? TimeZoneInfo.Local;
        set { if (GameHost.CurrentOrNull is { } host) host.Statics.Get<State>().zone = value; }
    }

    /// <summary>The server seconds as a calendar time of the region: the device's zone for region 1, UTC otherwise.</summary>
    public static DateTime RegionTime(long seconds, int region) => Util.ConvertLocalTime(seconds, region, Zone);
}

/// <summary>Places a price or count text and its currency icon centred together, the icon left of the text.</summary>
public static class IconText
{
    public static void Center(Label? text, RectTransform? icon)
    {
        if (text is null || icon is null) return;
        var box = text.RectTransform;
        var width = text.PreferredWidth + 1f;
        box.Width = width;
        var iconW = icon.Width * icon.LocalScale.X;
        const float gap = 4f;
        var p = box.LocalPosition;
        box.LocalPosition = new System.Numerics.Vector3((iconW + gap) / 2f, p.Y, p.Z);
        var ip = icon.LocalPosition;
        icon.LocalPosition = new System.Numerics.Vector3(-width / 2f - gap - iconW / 2f, ip.Y, ip.Z);
    }
}
