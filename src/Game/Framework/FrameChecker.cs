using System.Collections;
using System.Globalization;
using Engine;
using Engine.Ui;

namespace Game.Framework;

/// <summary>
/// A development display of the frame rate: smoothed frame time, frames per second and the worst rate
/// seen since the last 15-second reset, written to <see cref="text"/> every frame. Frame times are real
/// time, so a paused game still shows how fast it draws.
/// </summary>
public class FrameChecker : Behaviour
{
    /// <summary>Seconds between resets of the worst rate.</summary>
    public const float WorstResetSeconds = 15f;

    public Label? text;
    public float deltaTime;
    public float msec;
    public float fps;
    public float worstFps = 100f;

    /// <summary>The text last written.</summary>
    public string Text { get; private set; } = "";

    private static readonly WaitRealSeconds ResetWait = new(WorstResetSeconds);

    private Routine? resetRoutine;

    // Started on enable rather than only on creation: deactivating the object stops its routines, and the
    // worst rate must keep resetting once it is shown again.
    protected override void OnEnable()
    {
        if (resetRoutine is not { IsRunning: true })
            resetRoutine = StartRoutine(ResetWorstLoop());
    }

    private IEnumerator ResetWorstLoop()
    {
        while (true)
        {
            yield return ResetWait;
            ResetWorst();
        }
    }

    protected override void Update()
    {
        Step(Clock.UnscaledDeltaTime);
        if (text != null)
            text.Text = Text;
    }

    /// <summary>Takes one frame's duration in seconds and returns the new text.</summary>
    public string Step(float frameDuration)
    {
        deltaTime += (frameDuration - deltaTime) * 0.1f;
        msec = deltaTime * 1000f;
        fps = 1f / deltaTime;
        if (fps < worstFps)
            worstFps = fps;
        Text = "FPS(" + F1(fps) + ") / ms(" + F1(msec) + ") / WorstFPS(" + F1(worstFps) + ")";
        return Text;
    }

    public void ResetWorst() => worstFps = 100f;

    private static string F1(float value) => value.ToString("F1", CultureInfo.InvariantCulture);
}
