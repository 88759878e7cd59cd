/// <summary>The window size of the shots: SHOT_SIZE as WIDTHxHEIGHT (300x900, 1440x2560 ...), else the layout's 720 x 1280.</summary>
internal static class ShotSize
{
    private static readonly int[] Size = Parse(Environment.GetEnvironmentVariable("SHOT_SIZE"));
    public static int Width => Size[0];
    public static int Height => Size[1];

    private static int[] Parse(string? text)
    {
        var parts = (text ?? "").Split('x');
        return parts.Length == 2 && int.TryParse(parts[0], out var w) && int.TryParse(parts[1], out var h) && w > 0 && h > 0 ? [w, h] : [720, 1280];
    }
}
