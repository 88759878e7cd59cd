using System.Collections;
using System.Globalization;
using System.Numerics;
using brenvok;
using Engine;
using Engine.Hosting;
using Engine.Platform;
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Net;

namespace Game.Main;

/// <summary>
/// The start-up screen, the first screen of every run. It resets the resources and the player state,
/// makes sure a server region is chosen and then runs the start-up steps one after the other: every step
/// starts one piece of work and ends; whatever finishes that work (a reply, a download, a sign-in, a
/// screen) calls <see cref="StepController"/> with the next step. Nothing here blocks a frame and nothing
/// retries: a step that fails leaves the start-up waiting there until the game is started again.
/// Popping this screen makes the screen manager open the main screen.
/// </summary>
public partial class InitLayer : Behaviour
{
    public enum InitStep
    {
        ChkAppVersion = 1,
        LoadAssetBundle = 2,
        PlatformLogin = 3,
        GameLogin = 4,
        ChkPolicyAgree = 5,
        GetCfgVer = 6,
        LoadCfgData = 7,
        GetUserData = 8,
        End = 9,
    }

    /// <summary>How step 3 reaches the game login.</summary>
    public enum LoginRoute
    {
        /// <summary>The game login at once, without an account sign-in.</summary>
        Direct,
        /// <summary>The platform's account sign-in first (on the desktop the local account).</summary>
        SignIn,
    }

    public RectTransform? rectTr;
    public RectTransform? illustHeroRectTr;
    public UIAction? csUIAction;
    public Label? versionText;
    public RectTransform? gageRectTr;
    public Label? gageText;
    public GameObject? titleImg;
    public GameObject? titleImgEnglish;
    public int gageCnt;
    public int maxGageCnt = 4;
    public InitStep initStep;
    public int cfgStep = 1;
    public int downloadStep;
    public const int maxDownloadStep = 10;
    public List<KeyValuePair<string, int>> cfgList = new();
    public string reqVer = "";
    public string reviewVer = "";

    private bool _subscribed;

    private IPreferenceStore Prefs => Host.Platform.Prefs;

    protected override void Awake()
    {
        rectTr ??= Transform as RectTransform;
        if (rectTr != null && illustHeroRectTr != null && rectTr.Size.X < 720f)
        {
            var f = rectTr.Size.X / 720f;
            illustHeroRectTr.LocalScale = new Vector3(f, f, 1f);
        }
        cfgStep = 1;
        cfgList = new List<KeyValuePair<string, int>>();
        if (versionText != null) versionText.Text = StaticSet.GetVersionName();
        var korean = Host.Platform.DeviceLanguage == "Korean";
        titleImg?.SetActive(korean);
        titleImgEnglish?.SetActive(!korean);

        VQ_Res.Instance?.ResetData();
        VQ_Data.Instance?.InitData();
        VQ_Platform.Instance?.InitData();
        VQ_Sound.Instance?.PlayBGM("bgm_intro");
        ReadCachedTablesAhead();
    }

    protected override void OnEnable()
    {
        gageCnt = 0;
        if (csUIAction != null && !_subscribed)
        {
            csUIAction.OnActEnableEnd += OnActEnableEnd;
            csUIAction.OnActDisableEnd += OnActDisableEnd;
            _subscribed = true;
        }
    }

    protected override void OnDisable()
    {
        if (csUIAction != null && _subscribed)
        {
            csUIAction.OnActEnableEnd -= OnActEnableEnd;
            csUIAction.OnActDisableEnd -= OnActDisableEnd;
            _subscribed = false;
        }
    }

    // The start-up screen covers the whole screen: while it is up, the world under it is not drawn (in a
    // software renderer that is a third of each start-up frame).
    private bool? _drewWorld;

    protected override void OnDestroy()
    {
        if (_drewWorld is { } drew) Host.DrawWorld = drew;
    }

    protected override void Start()
    {
        _drewWorld = Host.DrawWorld;
        Host.DrawWorld = false;
        VQ_Layer.RaisePopupOrder(this);
        CheckPushMessaging();
    }

    // ---- push messaging ----------------------------------------------------------------------------

    /// <summary>Tests the push service beside the start-up, which never waits for it.</summary>
    private void CheckPushMessaging()
    {
        var push = Host.Platform.Push;
        push.CheckAvailability(status =>
        {
            if (!IsAlive) return;
            if (status.Available)
            {
                push.TokenReceived += OnTokenReceived;
                push.MessageReceived += OnMessageReceived;
            }
            // A device without the service (the desktop) is no fault; a service that is there but unusable is.
            else if (status.Status == PushAvailability.NoService) Log.Info("Push messaging is not available on this device");
            else Log.Error("Could not resolve all push messaging dependencies: " + status.Status);
        });
    }

    // The registration token is a credential of this device: only its arrival is logged.
    public void OnTokenReceived(string token) => Log.Info("Received Registration Token");

    public void OnMessageReceived(string sender) => Log.Info("Received a new message from: " + sender);

    // ---- region check ------------------------------------------------------------------------------

    /// <summary>
    /// Runs when the enter animation ends, and again from the region screen: a player who logged in before
    /// regions existed belongs to Korea; without a region the region screen asks; otherwise the server of
    /// the region is chosen and the version check starts.
    /// </summary>
    public void OnActEnableEnd()
    {
        var prefs = Prefs;
        if (prefs.GetInt(StaticSet.KEY_SERVER_RESION, 0) == 0 && prefs.GetInt(StaticSet.KEY_USER_NO, 0) > 0)
            prefs.SetInt(StaticSet.KEY_SERVER_RESION, 1);
        var region = prefs.GetInt(StaticSet.KEY_SERVER_RESION, 0);
        if (region == 0)
        {
            VQ_Layer.Instance?.PushLayer(UIName.ServerSelectLayer);
            return;
        }
        if (VQ_Data.Instance is { } data) data.serverResion = region;
        VQ_Net.Instance?.InitData();
        StepController(InitStep.ChkAppVersion);
    }

    public void OnActDisableEnd() { }

    // ---- the step machine --------------------------------------------------------------------------

    /// <summary>The analytics event of a step, in the form of the stored region: "ASIA" for 2, "KOREA" for any other value.</summary>
    public static string StepEventName(string step, int region) => step + (region == 2 ? "_ASIA" : "_KOREA");

    /// <summary>Records the step and starts its work.</summary>
    public void StepController(InitStep step)
    {
        initStep = step;
        LaunchTimes.Mark("step " + (int)step + " " + step);
        switch (step)
        {
            case InitStep.ChkAppVersion:
                LogStepEvent("CHK_APP_VERSION");
                ReqChkVersion();
                break;
            case InitStep.LoadAssetBundle:
                LogStepEvent("LOAD_ASSET_BUNDLE");
                if (VQ_Res.Instance?.IsNeedDownload() == true)
                    AlertLayer.Show(0, VQ_Lang.GetText("uiCommonDownloadConfirm"), _ => DownloadController());
                else DownloadController();
                break;
            case InitStep.PlatformLogin:
                LogStepEvent("PLATFORM_LOGIN");
                PlatformLogin();
                break;
            case InitStep.GameLogin:
                ReqLogin();
                break;
            case InitStep.ChkPolicyAgree:
                ShowPolicyLayer();
                break;
            case InitStep.GetCfgVer:
                UpdateGage(1);
                ReqGetCfgVer();
                break;
            case InitStep.LoadCfgData:
                UpdateGage(2);
                LoadCfgData();
                break;
            case InitStep.GetUserData:
                UpdateGage(3);
                ReqGetAllUserData(1);
                break;
            case InitStep.End:
                LogStepEvent("END_INIT_LAYER");
                UpdateGage(4);
                VQ_Res.Instance?.SetCameraCullingMask();
                EndLayer();
                break;
        }
    }

    private void LogStepEvent(string step) =>
        Host.Platform.Analytics.LogEvent(StepEventName(step, Prefs.GetInt(StaticSet.KEY_SERVER_RESION, 0)));

    /// <summary>
    /// How the sign-in step goes on: straight to the game login with the development switch or in the
    /// editor, and on iOS for the build under store review; otherwise through the account sign-in, which on
    /// the desktop is the local account (without it the desktop would wait at this step for ever).
    /// </summary>
    public static LoginRoute ChooseLoginRoute(bool isDev, PlatformKind kind, string reviewVer, string appVer)
    {
        if (isDev || kind == PlatformKind.Editor) return LoginRoute.Direct;
        if (kind == PlatformKind.IOS && Util.ChkReviewToIOS(reviewVer, appVer)) return LoginRoute.Direct;
        return LoginRoute.SignIn;
    }

    /// <summary>Step 3: the account sign-in, whose success calls the game login; a failure shows an alert, a cancel nothing.</summary>
    public void PlatformLogin()
    {
        if (ChooseLoginRoute(StaticSet.IS_DEV, Host.Platform.Kind, reviewVer, StaticSet.APP_VERSION) == LoginRoute.Direct)
        {
            ReqLogin();
            return;
        }
        VQ_Platform.Instance?.SignIn();
    }

    private void ShowPolicyLayer() => VQ_Layer.Instance?.PushLayer(UIName.PolicyLayer);

    // ---- the loading gauge -------------------------------------------------------------------------

    /// <summary>The caption of the loading gauge at <paramref name="n"/> of <paramref name="max"/>.</summary>
    public static string GageCaption(int n, int max) =>
        string.Format(CultureInfo.InvariantCulture, "DATA LOADING  {0} / {1}", n, max);

    public void UpdateGage(int gageCnt)
    {
        this.gageCnt = gageCnt;
        SetGageBar(gageCnt / (float)maxGageCnt);
        if (gageText != null) gageText.Text = GageCaption(gageCnt, maxGageCnt);
    }

    private void SetGageBar(float fraction)
    {
        if (gageRectTr != null) gageRectTr.LocalScale = new Vector3(fraction, 1f, 1f);
    }

    // ---- the end -----------------------------------------------------------------------------------

    public void EndLayer() => StartRoutine(CoEndLayer());

    private IEnumerator CoEndLayer()
    {
        yield return Util.WaitForSeconds(0.1f);
        VQ_Layer.Instance?.PopLayer(true, false);
        yield return null;
    }

    /// <summary>The start-up screen on the stack (screen id 1), or none.</summary>
    public static InitLayer? Find() => VQ_Layer.Instance?.GetLayer(UIName.InitLayer)?.GetComponent<InitLayer>();
}
