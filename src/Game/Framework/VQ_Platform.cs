using Engine;
using Engine.Platform;
using Game.Main;

namespace Game.Framework;

/// <summary>What the account sign-in is asked for.</summary>
public sealed record SignInConfiguration(bool RequestEmail, bool RequestProfile, bool RequestIdToken, string WebClientId);

/// <summary>
/// The game's link to the platform's account sign-in (account id, id token and e-mail for the start-up)
/// and to the games service (best-wave score). On the desktop the sign-in is a local account and the games
/// service reports nobody signed in, so no score is ever sent.
/// </summary>
public class VQ_Platform : Singleton<VQ_Platform>
{
    /// <summary>The setting that holds the web client id the sign-in issues id tokens for.</summary>
    public const string SETTING_WEB_CLIENT_ID = "SignInWebClientId";

    public string webClientId = "";
    public SignInConfiguration configuration = new(true, true, true, "");

    protected override void Awake()
    {
        webClientId = GameSettings.Default.Get(SETTING_WEB_CLIENT_ID);
        if (StaticSet.IS_DEV) Log.Info("Games service ready (no account on this device)");
        configuration = new SignInConfiguration(RequestEmail: true, RequestProfile: true, RequestIdToken: true, webClientId);
    }

    /// <summary>Nothing to prepare (the start-up screen calls it when it is created).</summary>
    public void InitData() { }

    /// <summary>Starts the account sign-in; the result arrives on the main thread in <see cref="OnAuthenticationFinished"/>.</summary>
    public void SignIn() => Host.Platform.SignIn.SignIn(OnAuthenticationFinished);

    /// <summary>The same with the games-service sign-in (not used by the game).</summary>
    public void GamesSignIn() => Host.Platform.SignIn.SignIn(OnAuthenticationFinished);

    /// <summary>
    /// A cancelled sign-in does nothing; a failed one shows what went wrong and stores nothing; a successful one stores the account id,
    /// the id token and the e-mail, then moves the start-up on to the game login.
    /// </summary>
    public void OnAuthenticationFinished(SignInResult result)
    {
        if (!IsAlive) return;
        // The player closed the sign-in: nothing to report, the start-up simply waits at its sign-in step.
        if (result.Cancelled) return;
        if (!result.Success)
        {
            var text = result.Error.Length > 0
                ? "Google Signin Error: " + result.Error
                : "Google Signin Unexpected Exception?!?" + " the sign-in failed without a reason";
            Log.Warning(text);
            AlertLayer.Show(text);
            return;
        }
        var prefs = Host.Platform.Prefs;
        prefs.SetString(StaticSet.KEY_USER_ID, result.UserId);
        prefs.SetString(StaticSet.KEY_USER_ID_TOKEN, result.IdToken);
        prefs.SetString(StaticSet.KEY_USER_EMAIL, result.Email);
        prefs.Save();
        NextStep();
    }

    /// <summary>Moves the start-up sequence to its game-login step.</summary>
    public void NextStep() => Host.Scene.FindObjectOfType<InitLayer>()?.StepController(InitLayer.InitStep.GameLogin);

    public void SignOut() => Host.Platform.SignIn.SignOut();

    public void Disconnect() => Host.Platform.SignIn.SignOut();

    /// <summary>Whether the games service reports its local user as signed in.</summary>
    public bool CheckGPGSLogin() => Host.Platform.GamesService.IsSignedIn;

    /// <summary>Reports a score while signed in; the result is not looked at.</summary>
    public void UpdateLeaderboard(string leaderboardId, long score)
    {
        if (!CheckGPGSLogin()) return;
        Host.Platform.GamesService.ReportScore(leaderboardId, score);
    }

    /// <summary>The games service's leaderboard view; the desktop has none to open.</summary>
    public void ShowLeaderboard(string leaderboardId)
    {
        if (!CheckGPGSLogin()) return;
        Log.Info("The leaderboard view is not available on this device");
    }
}
