using Engine;
using Engine.Ui;

namespace EndToEnd.Tests.Screens;

/// <summary>
/// What a screen draws that a reply can change, in tree order: every shown label's text, every shown
/// image's sprite and grey flag, every shown button's interactable flag. Hidden objects are left out with
/// everything under them, so a badge shown or hidden shows as lines that come or go. Objects named in
/// <paramref name="skip"/> (countdowns, clocks, blinking captions) are left out with their subtree.
/// </summary>
public static class ScreenSnapshot
{
    public static List<string> Of(GameObject screen, IReadOnlySet<string> skip)
    {
        var lines = new List<string>();
        // a recycling list keeps its cells in the order it made them: walk them in row order
        var rows = screen.GetComponentsInChildren<ListView>().Where(l => l.Content != null).ToDictionary(
            l => (Transform)l.Content, l => l.ShownCells.OrderBy(c => c.Index).Select(c => c.Cell.Transform).ToList());
        Walk(screen.Transform, screen.Name, skip, rows, lines);
        return lines;
    }

    private static void Walk(Transform t, string path, IReadOnlySet<string> skip, Dictionary<Transform, List<Transform>> rows,
        List<string> lines)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || skip.Contains(go.Name)) return;
        foreach (var c in go.GetComponents<Component>())
        {
            switch (c)
            {
                case Label { Enabled: true } label:
                    lines.Add(path + " text \"" + label.Text + "\"");
                    break;
                case Image { Enabled: true } image:
                    lines.Add(path + " image " + (image.Sprite?.Name ?? "-") + (image.Grey ? " grey" : ""));
                    break;
                case Button button:
                    lines.Add(path + (button.Interactable ? " button on" : " button off"));
                    break;
            }
        }
        var children = rows.TryGetValue(t, out var ordered) ? ordered : (IEnumerable<Transform>)t.Children;
        foreach (var child in children) Walk(child, path + "/" + child.GameObject.Name, skip, rows, lines);
    }

    /// <summary>
    /// The lines one snapshot has that the other lacks, counted as multisets (a row more or less is its own
    /// lines, not a shift of every line after it): "-" for the first, "+" for the second. With the same
    /// lines in another order (rows sorted otherwise), the first line out of place, marked "~".
    /// </summary>
    public static List<string> Differences(IReadOnlyList<string> shown, IReadOnlyList<string> fresh)
    {
        var diff = Missing(shown, fresh);
        if (diff.Count == 0 && !shown.SequenceEqual(fresh))
        {
            int i = 0;
            while (shown[i] == fresh[i]) i++;
            diff.Add("~ " + shown[i] + " where a fresh screen has " + fresh[i]);
        }
        return diff;
    }

    private static List<string> Missing(IReadOnlyList<string> shown, IReadOnlyList<string> fresh)
    {
        var left = shown.GroupBy(l => l).ToDictionary(g => g.Key, g => g.Count());
        var right = fresh.GroupBy(l => l).ToDictionary(g => g.Key, g => g.Count());
        var diff = new List<string>();
        foreach (var (line, n) in left)
            for (int i = right.GetValueOrDefault(line); i < n; i++) diff.Add("- " + line);
        foreach (var (line, n) in right)
            for (int i = left.GetValueOrDefault(line); i < n; i++) diff.Add("+ " + line);
        return diff;
    }
}
