// Placeholder until the main screen's battle displays are built: the members the waves call, each with
// the least behaviour that keeps the battle going, and each remembering its last call so tests can see it.
using System.Collections;
using System.Globalization;
using Engine;
using Engine.Ui;
using Game.Battle;
using Game.Data;
using Game.Framework;

namespace Game.Main;

public partial class MainLayer
{
    /// <summary>Seconds the clear banner stays before the next wave starts.</summary>
    public const float ClearBannerTime = 1.5f;

    /// <summary>The two-line header: the wave and the time left.</summary>
    public Label? waveText;
    public LvUp? csLvUp = new();

    internal int stubWaveShown = -1;
    internal bool stubGameTimeEnabled = true;
    internal int stubNewRecordCnt;
    internal int stubClearCnt;

    public void UpdateWave()
    {
        stubWaveShown = VQ_Data.Instance?.Wave ?? -1;
        DrawHeader();
    }

    public void UpdateGameTime() => DrawHeader();

    public void SetEnabledGameTime(bool isEnabled)
    {
        stubGameTimeEnabled = isEnabled;
        DrawHeader();
    }

    public void ShowNewRecordText() => stubNewRecordCnt++;

    /// <summary>The clear banner: after its time the next wave starts, unless something else moved the battle on.</summary>
    public void UpdateClear()
    {
        stubClearCnt++;
        GameController.Instance?.StartRoutine(ClearBanner());
    }

    private static IEnumerator ClearBanner()
    {
        yield return Util.WaitForSeconds(ClearBannerTime);
        if (VQ_Data.Instance?.gameStep == GameStep.WaveEnd) GameController.Instance?.Controller(GameStep.WaveReset);
    }

    private void DrawHeader()
    {
        if (waveText is null || VQ_Data.Instance is not { } d) return;
        string time = stubGameTimeEnabled ? d.gameTime.ToString("0.0", CultureInfo.InvariantCulture) + " s" : "-";
        waveText.Text = string.Format(CultureInfo.InvariantCulture, "Wave {0} {1}\n{2}", d.Wave, d.gameMode, time);
    }
}

/// <summary>The all-heroes level-up button's automatic level-up switch.</summary>
public partial class LvUp
{
    public bool isAutoLvUp;
    public void SetAutoLvUp(bool isOn) => isAutoLvUp = isOn;
}

public partial class UIBtnLayer
{
    internal bool stubUIHidden;
    public void DisableUI() => stubUIHidden = true;
    public void EnableUI() => stubUIHidden = false;
}
