using System.Numerics;
using Engine;
using Engine.Ui;
using Game.Battle;
using Game.Data;
using Game.Main;

namespace Game.Framework;

/// <summary>The button layouts of the alert dialog (the layout argument of <see cref="AlertLayer.Show(int,int,string,string,Action{int}?)"/>).</summary>
public enum AlertType
{
    ConfirmOnly = 1,
    CancelConfirm = 2,
    BuyDia = 3,
    BuyGold = 4,
    BuyPlain = 5,
    Dismantle = 7,
    Enchant = 8,
}

/// <summary>
/// The game's one modal dialog: a text, a button layout and a result code. The pressed button goes to the
/// callback (0 cancel, 1 confirm, or the dismantle choice 0..2) before the dialog closes. Confirming a
/// special code ends or restarts the game: 1002 keeps the dialog open, -1 quits, -2 opens the store page and
/// quits, -3 and -10 store the leave time, pause and reload the scene, -11 reloads the scene. A negative code
/// pauses the battle as soon as the dialog is shown.
/// </summary>
public partial class AlertLayer : Behaviour
{
    public const int RES_KEEP_OPEN = 1002;
    public const int RES_QUIT = -1;
    public const int RES_UPDATE = -2;
    public const int RES_RELOAD_SAVE = -3;
    public const int RES_RELOAD_ERASED = -10;
    public const int RES_RELOAD = -11;

    public GameObject? frame;
    public Label? msgTxt;
    public Button? cancelBtn;
    public Label? cancelText;
    public Button? confirmBtn;
    public Label? confirmText;
    public Button? buyBtn;
    public Label? buyText;
    public Image? buyDiaImg;
    public Image? buyGoldImg;
    public Label? buyCntText;
    public Button? awakenBtn;
    public Label? awakenText;
    public Image? tokenImg;
    public Label? tokenCntText;
    public Button?[] dismantleBtn = new Button?[3];
    public Label?[] dismantleText = new Label?[3];
    public Button? helpBtn;
    public Label? helpText;
    public Item? csItem;
    public Action<int>? callback;
    public int res;

    private bool _started;

    /// <summary>A message with a confirm button and result code 0.</summary>
    public static AlertLayer? Show(string msg, Action<int>? callback = null) => Show(0, (int)AlertType.ConfirmOnly, msg, "", callback);

    /// <summary>A message with a confirm button and a result code.</summary>
    public static AlertLayer? Show(int res, string msg, Action<int>? callback = null) => Show(res, (int)AlertType.ConfirmOnly, msg, "", callback);

    /// <summary>
    /// Opens the dialog (or reuses the one on top) with a result code, a layout (<see cref="AlertType"/>), a
    /// message and a price text. Every call sets its own callback: none when it passes none.
    /// </summary>
    public static AlertLayer? Show(int res, int type, string msg, string buyCnt, Action<int>? callback = null)
    {
        var alert = Open();
        if (alert == null) return null;
        alert.callback = callback;
        alert.InitData(res, type, msg, buyCnt);
        return alert;
    }

    /// <summary>Opens the awaken-with-token layout for an item.</summary>
    public static AlertLayer? Show(string msg, string buyCnt, Item csItem, Action<int>? callback = null)
    {
        var alert = Open();
        if (alert == null) return null;
        alert.callback = callback;
        alert.InitData(msg, buyCnt, csItem);
        return alert;
    }

    private static AlertLayer? Open()
    {
        var layers = VQ_Layer.Instance;
        if (layers == null)
        {
            Log.Error("AlertLayer >> Show() without a screen manager");
            return null;
        }
        var alert = layers.PushLayer(UIName.AlertLayer).GetComponent<AlertLayer>();
        if (alert == null)
        {
            Log.Error("AlertLayer >> the dialog template has no AlertLayer component");
            return null;
        }
        // A dialog reused from the top of the stack was put back to depth x 10: it stays a pop-up.
        if (alert._started) VQ_Layer.RaisePopupOrder(alert);
        return alert;
    }

    /// <summary>Stores the callback that receives the pressed button.</summary>
    public void SetCallback(Action<int>? callback) => this.callback = callback;

    protected override void Awake()
    {
        if (cancelText != null) cancelText.Text = VQ_Lang.GetText("uiCommonCancel");
        if (confirmText != null) confirmText.Text = VQ_Lang.GetText("uiCommonConfirm");
        if (buyText != null) buyText.Text = VQ_Lang.GetText("uiCommonBuy");
    }

    protected override void Start()
    {
        _started = true;
        VQ_Layer.RaisePopupOrder(this);
    }

    public void InitData(int res, int type, string msg, string buyCnt)
    {
        if (msgTxt != null) msgTxt.Text = msg;
        this.res = res;
        switch ((AlertType)type)
        {
            case AlertType.ConfirmOnly:
                Show(confirmBtn, true);
                Show(cancelBtn, false);
                Show(buyBtn, false);
                ShowDismantle(false);
                if (confirmBtn != null)
                {
                    var rt = (RectTransform)confirmBtn.Transform;
                    rt.LocalPosition = new Vector3(-rt.Width / 2, rt.LocalPosition.Y, 0);
                }
                break;
            case AlertType.CancelConfirm:
                Show(cancelBtn, true);
                Show(confirmBtn, true);
                Show(buyBtn, false);
                Show(awakenBtn, false);
                ShowDismantle(false);
                break;
            case AlertType.BuyDia:
            case AlertType.BuyGold:
            case AlertType.BuyPlain:
                Show(cancelBtn, true);
                Show(buyBtn, true);
                Show(confirmBtn, false);
                Show(awakenBtn, false);
                ShowDismantle(false);
                buyDiaImg?.GameObject.SetActive((AlertType)type == AlertType.BuyDia);
                buyGoldImg?.GameObject.SetActive((AlertType)type == AlertType.BuyGold);
                if (buyCntText != null) buyCntText.Text = buyCnt;
                break;
            case AlertType.Dismantle:
                ShowDismantle(true);
                Show(cancelBtn, false);
                Show(confirmBtn, false);
                Show(buyBtn, false);
                Show(awakenBtn, false);
                SetText(dismantleText[0], "uiCommonCancel");
                SetText(dismantleText[1], "uiAlertDismantleBtn1");
                SetText(dismantleText[2], "uiAlertDismantleBtn2");
                break;
            case AlertType.Enchant:
                Show(cancelBtn, true);
                Show(confirmBtn, true);
                SetText(confirmText, "uiCommonEnchant");
                Show(buyBtn, false);
                Show(awakenBtn, false);
                ShowDismantle(false);
                break;
        }
        if (res < 0) GameController.Instance?.Controller(GameStep.WavePause);
    }

    /// <summary>The awaken-with-token layout: the token of the item's grades and its count.</summary>
    public void InitData(string msg, string buyCnt, Item csItem)
    {
        if (msgTxt != null) msgTxt.Text = msg;
        res = 0;
        this.csItem = csItem;
        Show(cancelBtn, true);
        Show(buyBtn, true);
        Show(awakenBtn, true);
        Show(confirmBtn, false);
        ShowDismantle(false);
        SetText(awakenText, "uiCommonAwaken");
        if (tokenImg != null)
            tokenImg.Sprite = VQ_Res.Instance?.GetThumToken(StaticSet.GetITokenKey(csItem.cfgItem.gradeM, csItem.gradeS));
        if (tokenCntText != null) tokenCntText.Text = buyCnt;
        Show(helpBtn, true);
        SetText(helpText, "uiHelpText");
        if (VQ_Data.Instance is { } data && data.PrefInfo.tutoAwaken == 0)
            TutorialLayer.Show(TutorialLayer.TutoName.Awaken);
    }

    public void OnClickCloseBtn()
    {
        UiKit.Click();
        CloseAndResume();
    }

    public void OnClickCancelBtn()
    {
        UiKit.Click();
        callback?.Invoke(0);
        CloseAndResume();
    }

    public void OnClickDismantleBtn(int idx)
    {
        UiKit.Click();
        callback?.Invoke(idx);
        CloseAndResume();
    }

    /// <summary>
    /// A dialog with a negative code paused the battle when it opened. One that neither quits nor reloads
    /// ends that pause on closing by starting the interrupted wave again, unless the pause belongs to a
    /// rebirth run (mode None) or a tutorial (whose closing restarts the wave itself).
    /// </summary>
    private void CloseAndResume()
    {
        int code = res;
        Close();
        if (code >= 0 || code is RES_QUIT or RES_UPDATE or RES_RELOAD_SAVE or RES_RELOAD_ERASED or RES_RELOAD) return;
        var data = VQ_Data.Instance;
        if (data is null || data.gameStep != GameStep.WavePause || data.gameMode == GameMode.None) return;
        if (VQ_Layer.Instance?.GetLayer(UIName.TutorialLayer) is { IsAlive: true }) return;
        GameController.Instance?.Controller(GameStep.WaveReset);
    }

    public void OnClickConfirmBtn()
    {
        UiKit.Click();
        callback?.Invoke(1);
        switch (res)
        {
            case RES_KEEP_OPEN:
                break;
            case RES_QUIT:
                Util.CustomApplicationQuit();
                break;
            case RES_UPDATE:
                OpenStoreThenQuit(StaticSet.market);
                break;
            case RES_RELOAD_SAVE:
            case RES_RELOAD_ERASED:
            {
                var prefs = Host.Platform.Prefs;
                prefs.SetInt(StaticSet.KEY_TIME_APP_LEAVE, (int)Math.Clamp(VQ_Data.Instance?.serverTime ?? 0, int.MinValue, int.MaxValue));
                prefs.Save();
                GameController.Instance?.Controller(GameStep.WavePause);
                Host.ReloadScene();
                break;
            }
            case RES_RELOAD:
                Host.ReloadScene();
                break;
            default:
                CloseAndResume();
                break;
        }
    }

    public void OnClickHelpBtn()
    {
        TutorialLayer.Show(TutorialLayer.TutoName.Awaken);
    }

    /// <summary>The back key: what the cancel button does, or the confirm button when it is the only one.</summary>
    public void OnBackKey()
    {
        if (IsShown(cancelBtn)) OnClickCancelBtn();
        else if (IsShown(confirmBtn)) OnClickConfirmBtn();
        else if (IsShown(dismantleBtn[0])) OnClickDismantleBtn(0);
        else OnClickCloseBtn();
    }

    /// <summary>Opens the store page of the build's store letter (none for an unknown letter), then quits.</summary>
    internal static void OpenStoreThenQuit(string market)
    {
        var url = StaticSet.GetStoreUrl(market);
        if (url.Length > 0) GameHost.Current.Platform.OpenUrl(url);
        Util.CustomApplicationQuit();
    }

    private static void Close() => VQ_Layer.Instance?.PopLayer(true, false);

    private static void Show(Component? c, bool on) => c?.GameObject.SetActive(on);

    private static bool IsShown(Component? c) => c != null && c.IsAlive && c.GameObject.ActiveSelf;

    private void ShowDismantle(bool on)
    {
        foreach (var b in dismantleBtn) Show(b, on);
    }

    private static void SetText(Label? label, string key)
    {
        if (label != null) label.Text = VQ_Lang.GetText(key);
    }
}
