using System.Numerics;
using Engine.Hosting;

namespace Engine.Ui;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// A text. With <see cref="RichText"/> on, colour and size tags are read; player text is shown with
/// <see cref="SetPlainText"/>, which turns markup off for that text.
/// </summary>
public class Label : Graphic
{
    private string _text = "";
    private TextLayout? _layout;
    private float _layoutWidth = -1;
    private float _layoutFontSize = -1;
    private bool _layoutRich;
    private bool _layoutWrap;
    private float _layoutLineSpacing = -1;
    private int _layoutGeneration;

    public Label() { RaycastTarget = false; }

    public string Text
    {
        get => _text;
        set
        {
            // Screens set their texts on every refresh, mostly to what they already show: the layout
            // is kept until the text really changes (or the size, width, markup, wrap or spacing does).
            var text = value ?? "";
            if (string.Equals(text, _text, StringComparison.Ordinal)) return;
            _text = text;
            _layout = null;
        }
    }

    public float FontSize { get; set; } = 28f;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool RichText { get; set; } = true;
    /// <summary>Breaks lines at the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;
    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.15f;

    /// <summary>Shows text from a player or the server as it is, tags and all.</summary>
    public void SetPlainText(string text)
    {
        RichText = false;
        Text = text;
    }

    /// <summary>The width the text needs on one line (the widest line).</summary>
    public float PreferredWidth => GetLayout(float.PositiveInfinity).Width;

    /// <summary>The height the text needs at the current width.</summary>
    public float PreferredHeight => GetLayout(Wrap ? RectTransform.Size.X : float.PositiveInfinity).Height;

    internal TextLayout GetLayout(float width)
    {
        if (_layout == null || _layoutWidth != width || _layoutFontSize != FontSize || _layoutRich != RichText || _layoutWrap != Wrap
            || _layoutLineSpacing != LineSpacing || _layoutGeneration != Host.Measurer.Generation)
        {
            _layout = TextLayout.Build(_text, FontSize, RichText, Wrap ? width : float.PositiveInfinity, LineSpacing, Host.Measurer);
            _layoutWidth = width; _layoutFontSize = FontSize; _layoutRich = RichText; _layoutWrap = Wrap; _layoutLineSpacing = LineSpacing;
            _layoutGeneration = Host.Measurer.Generation;
        }
        return _layout;
    }

    public override void Draw(IRenderDevice device, float alpha)
    {
        if (_text.Length == 0) return;
        var color = DrawColor(alpha);
        if (color.A <= 0.001f) return;
        var rt = RectTransform;
        var r = rt.LocalRect;
        var layout = GetLayout(Wrap ? r.Width : float.PositiveInfinity);
        var scale = rt.LossyScale;
        var m = rt.LocalToWorld;

        // Vertical placement of the block inside the rectangle (local units, y up).
        var top = Alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => r.YMax,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => r.Y + layout.Height,
            _ => r.Y + r.Height / 2 + layout.Height / 2,
        };
        // index loops: labels are drawn every frame
        var lines = layout.Lines;
        for (var li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            var x = Alignment switch
            {
                TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => r.X,
                TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => r.XMax - line.Width,
                _ => r.X + (r.Width - line.Width) / 2,
            };
            var runs = line.Runs;
            for (var ri = 0; ri < runs.Count; ri++)
            {
                var run = runs[ri];
                var runColor = run.Color.HasValue ? run.Color.Value with { A = run.Color.Value.A * color.A } : color;
                // Runs of a line share its baseline: a smaller run sits lower inside the line box.
                var p = Vector3.Transform(new Vector3(x + run.X, top - (line.Height - run.Size * LineSpacing) , 0), m);
                device.DrawText(run.Text, new Vector2(p.X, p.Y), run.Size * scale.Y, runColor);
            }
            top -= line.Height;
        }
    }
}
