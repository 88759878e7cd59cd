using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Resources;
using Engine.Ui;

namespace Engine.Tests;

/// <summary>
/// A label's layout is made again when the device says its measured widths moved (the desktop window's
/// scale changed), so line breaks made at the old scale do not stay.
/// </summary>
public class LabelMeasureScaleTests
{
    /// <summary>Measures each character at a width the test sets, and says when it set a new one.</summary>
    private sealed class ScaledDevice : IRenderDevice
    {
        public float CharWidth = 10;
        public int MeasureGeneration { get; set; }
        public Vector2 WindowSize => new(720, 1280);
        public void BeginFrame(Color clear) { }
        public void EndFrame() { }
        public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) { }
        public void FillQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color) { }
        public void DrawTexturedQuad(Texture texture, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD, Color tint) { }
        public void DrawText(string text, Vector2 topLeft, float fontSize, Color color) { }
        public Vector2 MeasureText(string text, float fontSize) => new(text.Length * CharWidth, fontSize);
        public void PushClip(RectF rect) { }
        public void PopClip() { }
    }

    private sealed class Host(ScaledDevice device) : GameHost(null, device, new SilentAudioDevice());

    [Fact]
    public void A_label_lays_its_text_out_again_once_the_measured_widths_move()
    {
        var device = new ScaledDevice();
        using var host = new Host(device);
        var c = Canvas.CreateRoot("c");
        var go = new GameObject("l", rect: true, parent: c.Transform);
        ((RectTransform)go.Transform).Size = new Vector2(100, 50);
        var label = go.AddComponent<Label>();
        label.Text = "aaaa bbbb";
        Assert.Equal(90, label.PreferredWidth);

        device.CharWidth = 12;
        Assert.Equal(90, label.PreferredWidth);   // the device has not said so yet: the layout stands
        device.MeasureGeneration++;
        Assert.Equal(108, label.PreferredWidth);
        Assert.Equal(2, label.GetLayout(100).Lines.Count);
    }
}
