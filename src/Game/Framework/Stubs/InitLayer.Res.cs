using Engine;

namespace Game.Main;

// temporary: replaced when the real one lands
public partial class InitLayer : Behaviour
{
    public enum InitStep { None, ChkAppVersion, LoadAssetBundle, PlatformLogin, GameLogin, ChkPolicyAgree, GetCfgVer, LoadCfgData, GetUserData, End }

    public void DownloadController() { }

    public void StepController(InitStep step) { }
}
