// Placeholder until the battle is built: only the members that the code written so far calls.
using Game.Data;
using Game.Framework;

namespace Game.Battle;

public partial class GameController : Singleton<GameController>
{
    /// <summary>
    /// Once per login, when the user data are in: the mode the player starts in. Repeat on a wave before a
    /// boss (a multiple of 10) or on the automation's repeat wave while its switch is on, else Normal.
    /// Nothing starts here; the main screen starts the first wave.
    /// </summary>
    public void InitData()
    {
        var data = VQ_Data.Instance;
        if (data == null) return;
        var repeat = data.wave % 10 == 0 || (GameUtil.IsAutoHelperRepeatWave() && data.wave == GameUtil.AutoHelperRepeatWave());
        data.gameMode = repeat ? GameMode.Repeat : GameMode.Normal;
    }

    /// <summary>Sets the battle step; pause and none only set it.</summary>
    public void Controller(GameStep gameStep)
    {
        var data = VQ_Data.Instance;
        if (data != null) data.gameStep = gameStep;
    }

    /// <summary>
    /// Switches the battle to another mode: a side mode remembers the mode it leaves (the return after it),
    /// then the wave starts again in the new mode.
    /// </summary>
    public void ChangeMode(GameMode mode)
    {
        if (VQ_Data.Instance is not { } data) return;
        if (mode is not (GameMode.Normal or GameMode.Repeat or GameMode.Boss) && data.gameMode is GameMode.Normal or GameMode.Repeat or GameMode.Boss)
            data.beforeGameMode = data.gameMode;
        data.gameMode = mode;
        Controller(GameStep.WaveReset);
    }
}
