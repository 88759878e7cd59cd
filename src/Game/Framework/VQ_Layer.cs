using brenvok;
using Engine;
using Engine.Ui;
using Game.Data;
using Game.Main;
using Game.Screens.Guild;

namespace Game.Framework;

/// <summary>
/// The screen manager: one per scene, reached through <see cref="Instance"/>. It starts the application
/// (frame rate, background running, no screen sleep), pushes the start-up screen on a following frame and
/// keeps the game's rules of the stack: drawing order = depth x 10 (pop-ups add 20 when they start), tab
/// screens replace each other, popping the start-up screen opens the main screen, and the back key does
/// what each screen expects.
/// </summary>
public partial class VQ_Layer : LayerController<UIName>
{
    public const string FOLDER = "01_UI/Prefabs";

    public GameObject? prefLogoLayer;
    /// <summary>The busy overlay; while it is active the back key is ignored.</summary>
    public GameObject? loadingLayer;
    public CameraLayer? csCameraLayer;
    public LogoLayer? csLogolayer;
    public UIBtnLayer? csUIBtnLayer;
    public MainLayer? csMainLayer;
    public ResultLayer? csResultLayer;
    public Label? debugText2;

    public static VQ_Layer? Instance => HostSlot<VQ_Layer>.Get();

    protected override void Awake()
    {
        HostSlot<VQ_Layer>.Set(this);
        Host.TargetFrameRate = 30;
        Host.RunInBackground = true;
        Host.NeverSleep = true;
        Invoke(StartInit, 0f);
        Host.Scene.Find("TestObject")?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) HostSlot<VQ_Layer>.Set(null);
    }

    public override string Folder() => FOLDER;

    /// <summary>True for the six tab screens (god .. shop).</summary>
    public static bool IsExceiptionUI(UIName id) => UINames.IsTab(id);

    public void StartInit() => PushLayer(UIName.InitLayer);

    /// <summary>
    /// Opens a screen. A tab opened over another tab replaces it (the old one leaves animated, the new one
    /// is shown at once); any screen opened over a tab enters without animation. <paramref name="delayTime"/>
    /// has no effect.
    /// </summary>
    public GameObject PushLayer(UIName id, float delayTime = 0f)
    {
        var isAction = true;
        if (_layerStack.Count > 0)
        {
            isAction = !IsExceiptionUI(TopID);
            if (IsExceiptionUI(id) && IsExceiptionUI(TopID))
            {
                PopLayer(true, false);
                isAction = false;
            }
        }
        var screen = Push(id);
        if (screen.Transform.Parent != Transform) screen.Transform.SetParent(Transform);
        var canvas = screen.GetComponent<Canvas>();
        if (canvas != null) canvas.SortingOrder = _layerStack.Count * 10;
        if (IsExceiptionUI(id)) screen.GetComponent<UIAction>()?.ActEnable(isAction, 0f);
        if (StaticSet.IS_DEV) PrintLayerList("Push", id);
        return screen;
    }

    /// <summary>The open screens, top first, as they are now.</summary>
    public GameObject[] OpenLayers() => _layerStack.Select(n => n.Layer).ToArray();

    public override void HandlePop(bool isAction)
    {
        if (_layerStack.Count == 0)
        {
            Log.Warning("VQ_Layer >> PopLayer() with no screen open");
            return;
        }
        var id = TopID;
        var action = TopLayer.GetComponent<UIAction>();
        if (id == UIName.InitLayer)
        {
            Pop(true);
            if (StaticSet.IS_DEV) PrintLayerList("Pop", UIName.InitLayer);
            csMainLayer = PushLayer(UIName.MainLayer).GetComponent<MainLayer>();
            return;
        }
        if (action == null)
        {
            Pop(true);
            if (StaticSet.IS_DEV) PrintLayerList("Pop", id);
            return;
        }
        Pop(action.IsDestroy);
        action.ActDisable(isAction);
    }

    public override void Escape()
    {
        if (_layerStack.Count == 0) return;
        if (loadingLayer != null && loadingLayer.IsAlive && loadingLayer.ActiveSelf) return;
        // A read-only detail lies above every screen: the back key closes it before anything under it.
        if (csResultLayer != null && csResultLayer.CloseTopDetail()) return;
        var id = TopID;
        if (IsExceiptionUI(id) && csUIBtnLayer != null) csUIBtnLayer.TabNo = 0;
        // Before the player state exists (the start-up screen) there is no screen saver to ask about.
        if (VQ_Data.Existing is { screenSaverMode: true }) return;
        switch (id)
        {
            case UIName.InitLayer:
            case UIName.NicknameLayer:
            case UIName.StoryLayer:
            case UIName.ComebackGoldLayer:
            // The start-up waits on these three: closing them would leave it waiting for ever.
            case UIName.ServerSelectLayer:
            case UIName.PolicyLayer:
            case UIName.AccountReturnLayer:
                return;
            case UIName.MainLayer:
            {
                var quit = AlertLayer.Show(0, (int)AlertType.CancelConfirm, VQ_Lang.GetText("uiCommonQuitMsg"), "", result =>
                {
                    if (result == 1) Util.CustomApplicationQuit();
                });
                // The quit question comes over everything drawn above the stack (details, the reward overlay).
                if (quit?.GetComponent<Canvas>() is { } canvas) canvas.SortingOrder = Math.Max(canvas.SortingOrder, ResultLayer.DetailOrder + 10);
                return;
            }
            // Every side-mode result confirms on the back key, so the way back to the waves always runs.
            case UIName.RaidResultLayer:
            case UIName.TodayResultLayer:
            case UIName.PVPResultLayer:
            case UIName.GuildRaidResultLayer:
                TopLayer.GetComponent<SideResultLayer>()?.OnClickConfirmBtn();
                return;
            case UIName.TutorialLayer:
                AlertLayer.Show(0, (int)AlertType.CancelConfirm, VQ_Lang.GetText("uiTutorialSkipText"), "", result =>
                {
                    if (result == 1) PopLayer(false, false);
                });
                return;
            case UIName.AlertLayer:
            {
                // The dialog answers the back key as its cancel (or lone confirm) button would, so that
                // its callback and result code are never skipped.
                var alert = TopLayer.GetComponent<AlertLayer>();
                if (alert != null) alert.OnBackKey();
                else PopLayer(true, false);
                return;
            }
            default:
                PopLayer(true, false);
                return;
        }
    }

    /// <summary>The logo screen's end: detach, remove the logo, open the start-up screen.</summary>
    public void OnActLogo()
    {
        if (csLogolayer != null)
        {
            csLogolayer.OnActLogo -= OnActLogo;
            GameObject.Destroy(csLogolayer.GameObject);
        }
        PushLayer(UIName.InitLayer);
    }

    /// <summary>Raises a pop-up screen's drawing order once, when it starts.</summary>
    public static void RaisePopupOrder(Component screen)
    {
        var canvas = screen.GetComponentInParent<Canvas>();
        if (canvas != null) canvas.SortingOrder += UINames.PopupRaise;
    }
}
