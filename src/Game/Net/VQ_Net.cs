using System.Collections;
using System.Text.Json.Nodes;
using Engine;
using Engine.Platform;
using Game.Data;
using Game.Framework;
using Game.Main;

namespace Game.Net;

/// <summary>
/// The game's only way to talk to its server. Every command is one signed form POST to the server address
/// chosen by <see cref="InitData"/>. Failures, unreadable replies and refusals end in the alert dialog and
/// never reach the command's callback; otherwise "stm", "sckon" and "ntcIdx" are applied and the callback
/// receives the whole reply 0.1 s of game time later. Several exchanges may be under way at once; each is
/// handled when its reply arrives, in completion order. There is no time-out, retry or queue.
/// </summary>
public class VQ_Net : Singleton<VQ_Net>
{
    /// <summary>The reply callback of a command: takes the reply root.</summary>
    public delegate void HttpResponseDelegate(JsonObject root);

    /// <summary>Settings key of the pass phrase that enciphers the account e-mail of the login command.</summary>
    public const string AesKeySetting = "NetAesKey";

    /// <summary>The seconds of game time between a handled reply and its callback.</summary>
    public const float DelegateDelay = 0.1f;

    private sealed class SettingsSlot
    {
        public GameSettings? value;
    }

    /// <summary>
    /// The settings this running game reads its keys and addresses from: the program's own settings unless
    /// the program (or a test) hands over others, for example ones pointed at an embedded server.
    /// </summary>
    public static GameSettings Settings
    {
        get => GameHost.CurrentOrNull?.Statics.Get<SettingsSlot>().value ?? GameSettings.Default;
        set => GameHost.Current.Statics.Get<SettingsSlot>().value = value;
    }

    /// <summary>The request-signing key shared with the server; throws when the setting is not 10 ASCII characters.</summary>
    public static string KEY_HMACSHA256 => NetProtocol.ReadSignKey(Settings);

    /// <summary>The pass phrase of the login command's e-mail cipher (not used by the transport itself).</summary>
    public static string KEY_AES => Settings.Get(AesKeySetting);

    /// <summary>The address every command is posted to; empty until <see cref="InitData"/> runs.</summary>
    public string baseUrl = "";

    /// <summary>Chooses the server address: development, or Asia for stored region 2, else Korea.</summary>
    public void InitData()
    {
        var data = VQ_Data.Instance;
        bool isDev = data?.IS_DEV_SERVER ?? false;
        int region = Host.Platform.Prefs.GetInt(StaticSet.KEY_SERVER_RESION, 0);
        var url = NetProtocol.ChooseBaseUrl(isDev, region, Settings);
        if (!NetProtocol.IsAllowedServerUrl(url))
        {
            // Nothing is sent over plain http beyond this machine; every request then fails with code 0.
            Log.Error("The server address setting is not an https address (plain http only on this machine); no request will be sent");
            baseUrl = "";
            return;
        }
        baseUrl = url;
    }

    // ---- building a request ------------------------------------------------------------------------

    /// <summary>
    /// Adds the leading fields to an empty map: "dev" (development server only), "aKey", "mk", "av",
    /// "la", then "un" and "ut" when <paramref name="isUserData"/> is set.
    /// </summary>
    public static void BaseParam(RequestParams dict, string aKey, bool isUserData)
    {
        var data = VQ_Data.Instance;
        var language = GameHost.CurrentOrNull?.Platform.DeviceLanguage ?? "English";
        NetProtocol.BaseParam(dict, aKey, isUserData, new BaseFields(
            data?.IS_DEV_SERVER ?? false, StaticSet.market, StaticSet.APP_VERSION, language,
            data?.userNo ?? 0, data?.userToken ?? ""));
    }

    public static void AddParam(RequestParams dict, string key, int data) => NetProtocol.AddParam(dict, key, data);
    public static void AddParam(RequestParams dict, string key, float data) => NetProtocol.AddParam(dict, key, data);
    public static void AddParam(RequestParams dict, string key, double data) => NetProtocol.AddParam(dict, key, data);
    public static void AddParam(RequestParams dict, string key, string data) => NetProtocol.AddParam(dict, key, data);
    public static void AddParam(RequestParams dict, string key, bool data) => NetProtocol.AddParam(dict, key, data);

    // ---- sending -----------------------------------------------------------------------------------

    /// <summary>
    /// Sends one command and returns at once. <paramref name="httpDelegate"/> gets the reply root 0.1 s after
    /// a reply whose "rs" is zero or positive; <paramref name="isLoading"/> shows the shared loading overlay
    /// until this exchange (or any other that showed it) finishes. <paramref name="onFailure"/> runs, after
    /// the alert, when no callback will come: a network or HTTP failure, a negative result code, a reply
    /// that cannot be read or a request that could not be signed. The returned command settles once,
    /// whatever happens.
    /// </summary>
    public PendingCommand Request(HttpResponseDelegate? httpDelegate, RequestParams paramDict, bool isLoading, Action? onFailure = null)
    {
        var pending = new PendingCommand(paramDict.TryGetValue("aKey", out var k) ? k : "");
        Request(httpDelegate is null ? null : root => httpDelegate(root), paramDict, isLoading, onFailure, pending);
        return pending;
    }

    /// <summary>Sends one command as <paramref name="pending"/>, the command its sender holds.</summary>
    internal void Request(Action<JsonObject>? httpDelegate, RequestParams paramDict, bool isLoading, Action? onFailure,
        PendingCommand pending)
    {
        if (isLoading) SetLoading(true);
        StartRoutine(PostRequest(baseUrl, httpDelegate, paramDict, isLoading, onFailure, pending));
    }

    /// <summary>The routine of one exchange: sign, post, wait for the reply without blocking the frame loop, handle it.</summary>
    internal IEnumerator PostRequest(string url, Action<JsonObject>? httpDelegate, RequestParams paramDict, bool isLoading,
        Action? onFailure, PendingCommand settlement)
    {
        SignedRequest? request;
        string? unsigned = null;
        try
        {
            request = NetProtocol.BuildRequest(url, paramDict, KEY_HMACSHA256);
        }
        catch (Exception e)
        {
            unsigned = "The request could not be signed: " + e.Message;
            Log.Error(unsigned);
            request = null;
        }
        if (request is null)
        {
            // Nothing was sent, so no reply will come to hide the overlay; leaving it up would lock the screen.
            if (isLoading) SetLoading(false);
            onFailure?.Invoke();
            settlement.Settle(CommandResult.Failed(reason: unsigned ?? "the request could not be signed"));
            yield break;
        }

        var aKey = paramDict.TryGetValue("aKey", out var k) ? k : null;
        bool handled = false;
        Host.Platform.Http.PostForm(request.Url, request.Body,
            [new KeyValuePair<string, string>(NetProtocol.SignatureHeader, request.Signature)],
            result =>
            {
                // Handled right here on the main thread, so replies are handled in the order they complete.
                handled = true;
                HandleReply(aKey, ToTransportResult(result), httpDelegate, isLoading, onFailure, settlement);
            },
            OrderOf(aKey));
        yield return new WaitUntil(() => handled);
    }

    /// <summary>The order the reports of gold and hero levels are posted in, one after another.</summary>
    public const string ProgressOrder = "progress";

    /// <summary>
    /// The commands that set the player's gold and hero levels on the server: the reports carry them as
    /// absolute values and the rebirth resets them, and the server keeps what arrives last, so none may
    /// overtake one sent before it (a wave-clear report still in flight when the leave report goes would
    /// otherwise undo the levels bought in between; a leave report overtaken by a rebirth would undo it).
    /// </summary>
    public static bool CarriesProgress(string? aKey) => aKey is "di" or "svp" or "hlu" or "rb";

    /// <summary>The order the stored settings are posted in, one after another.</summary>
    public const string SettingsOrder = "settings";

    /// <summary>
    /// The commands that store a setting or a dismantle rule: the screen changes it at once and sends its new
    /// value, and the server keeps what arrives last, so a second change may not overtake the first (the
    /// server would keep the value the player switched away from, and its reply would switch the screen back).
    /// </summary>
    public static bool StoresSetting(string? aKey) => aKey is "spf" or "spfd";

    /// <summary>The order a command is posted in: none for most, which run side by side.</summary>
    public static string? OrderOf(string? aKey) => CarriesProgress(aKey) ? ProgressOrder : StoresSetting(aKey) ? SettingsOrder : null;

    private static TransportResult ToTransportResult(HttpResult result) => result.NetworkError
        ? TransportResult.Failed(result.Error)
        : TransportResult.Replied(result.StatusCode, result.Text);

    /// <summary>Everything the transport does with one finished exchange.</summary>
    internal void HandleReply(string? aKey, TransportResult result, Action<JsonObject>? httpDelegate, bool isLoading,
        Action? onFailure = null, PendingCommand? settlement = null)
    {
        bool failed = false;
        // Until a handler takes the reply, the transport's own verdict settles the command.
        var verdict = CommandResult.Failed();
        try
        {
            var data = VQ_Data.Instance;
            var token = data?.userToken ?? "";
            var d = NetReply.Decide(aKey, result, VQ_Lang.GetText, token);
            if (d.Kind == ReplyKind.Delivered)
            {
                try
                {
                    ApplyEnvelope(d.Envelope!, data);
                }
                catch (Exception e)
                {
                    d = NetReply.Unreadable(aKey, e, result.Body ?? "", token);
                }
            }
            if (d.Kind == ReplyKind.Unreadable)
            {
                verdict = CommandResult.Failed(d.AlertCode, d.AlertText);
                ShowUnreadable(aKey, d);
                failed = true;
                FinishedExchanges++;
                return;
            }
            foreach (var line in d.LogLines) Log.Error(line);

            switch (d.Kind)
            {
                case ReplyKind.NetworkFailure:
                case ReplyKind.HttpFailure:
                    verdict = CommandResult.Failed(d.AlertCode, d.AlertText);
                    ShowAlert(d.AlertCode, d.AlertText!);
                    failed = true;
                    break;
                case ReplyKind.Refused:
                    if (d.ErasePreferences)
                    {
                        var prefs = Host.Platform.Prefs;
                        prefs.DeleteAll();
                        prefs.Save();
                    }
                    verdict = CommandResult.Refused(d.AlertCode);
                    ShowAlert(d.AlertCode, d.AlertText!);
                    failed = true;
                    break;
                case ReplyKind.Delivered:
                    if (httpDelegate is not null)
                    {
                        var s = settlement;
                        settlement = null;
                        StartRoutine(CoDelegate(httpDelegate, d.Envelope!.Root, s, d.Envelope.Rs));
                        return;
                    }
                    verdict = CommandResult.Accepted(d.Envelope!.Rs, d.Envelope.Root);
                    break;
            }
            FinishedExchanges++;
        }
        finally
        {
            if (isLoading) SetLoading(false);
            // The command's own failure handling runs last, once the alert is up and the overlay is down.
            if (failed) onFailure?.Invoke();
            settlement?.Settle(verdict);
        }
    }

    /// <summary>
    /// Exchanges whose handling is over (the reply's callback has run, or there was none to run); tests wait
    /// on it instead of on a fixed time.
    /// </summary>
    internal int FinishedExchanges { get; private set; }

    /// <summary>
    /// A reply that cannot be read, by the transport or by the command's handler: the error and the reply
    /// are logged, the alert -3 "[aKey]error" shows, and while the player state exists the error report
    /// "senderrmsg" goes to the server. Nothing of the reply is applied.
    /// </summary>
    public static void ReportUnreadable(string? aKey, Exception error, string body)
    {
        ShowUnreadable(aKey, NetReply.Unreadable(aKey, error, body, VQ_Data.Instance?.userToken ?? ""));
    }

    private static void ShowUnreadable(string? aKey, ReplyDecision d)
    {
        foreach (var line in d.LogLines) Log.Error(line);
        ShowAlert(d.AlertCode, d.AlertText!);
        // A failed report is not reported again: a server that keeps answering junk would otherwise be
        // sent reports for ever.
        if (aKey != ErrorReport.Command && VQ_Data.Instance is not null)
            NetController.Instance?.ReqSendErrorMsg(d.Report!.ErrMsg, d.Report.ResMsg);
    }

    /// <summary>The fields every reply may carry: server time, maintenance notice, newest notice number.</summary>
    private static void ApplyEnvelope(ReplyEnvelope env, VQ_Data? data)
    {
        if (env.Stm is { } stm && data is not null)
            data.serverTime = stm;
        var (maintenance, noticeIdx) = NetReply.MainScreenUpdates(env);
        if (maintenance is null && noticeIdx is null) return;
        var main = VQ_Layer.Instance?.csMainLayer;
        if (!main.Exists()) return;
        if (maintenance is { } on) main!.UpdateMaintenanceText(on);
        if (noticeIdx is { } idx) main!.UpdateNoticeBadge(idx);
    }

    /// <summary>Hands the reply to its callback 0.1 s of game time later; the callback's own errors are its own.</summary>
    internal IEnumerator CoDelegate(Action<JsonObject>? httpDelegate, JsonObject root, PendingCommand? settlement = null, int rs = 0)
    {
        yield return Util.WaitForSeconds(DelegateDelay);
        try
        {
            (settlement ?? new PendingCommand("")).RunHandler(root, rs, httpDelegate);
        }
        finally
        {
            FinishedExchanges++;
        }
    }

    private static void ShowAlert(int code, string text) => AlertLayer.Show(code, text);

    private static void SetLoading(bool on)
    {
        var overlay = VQ_Layer.Instance?.loadingLayer;
        if (overlay.Exists()) overlay!.SetActive(on);
    }
}
