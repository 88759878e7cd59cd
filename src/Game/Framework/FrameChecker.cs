using System.Globalization;

namespace Game.Framework;

/// <summary>
/// A development display of the frame rate: smoothed frame time, frames per second and the worst rate
/// seen since the last 15-second reset.
/// </summary>
public class FrameChecker
{
    /// <summary>Seconds between resets of the worst rate.</summary>
    public const float WorstResetSeconds = 15f;

    public float deltaTime;
    public float msec;
    public float fps;
    public float worstFps = 100f;

    /// <summary>The text last written.</summary>
    public string Text { get; private set; } = "";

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
