using Engine;

namespace Game.Main;

// Placeholder until the start-up and main screen is built: only the members that the code written so far calls.
public partial class InitLayer : Behaviour
{
    public enum InitStep { None, ChkAppVersion, LoadAssetBundle, PlatformLogin, GameLogin, ChkPolicyAgree, GetCfgVer, LoadCfgData, GetUserData, End }

    public void DownloadController() { }

    public void StepController(InitStep step) { }
}
