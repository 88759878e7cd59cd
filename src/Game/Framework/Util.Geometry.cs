using System.Numerics;
using Game.Data;

namespace Game.Framework;

public static partial class Util
{
    /// <summary>The canvas scale factor for the current window of the running game.</summary>
    public static float GetScale(Vector2 referenceResolution, float match)
    {
        var screen = Engine.GameHost.Current.Render.WindowSize;
        return GetScale(referenceResolution, match, screen.X, screen.Y);
    }

    /// <summary>
    /// Scale factor of a canvas that blends width and height:
    /// (screen width / reference x) ^ (1 - match) x (screen height / reference y) ^ match, in floats.
    /// </summary>
    public static float GetScale(Vector2 referenceResolution, float match, float screenWidth, float screenHeight)
    {
        float w = MathF.Pow(screenWidth / referenceResolution.X, 1f - match);
        float h = MathF.Pow(screenHeight / referenceResolution.Y, match);
        return w * h;
    }

    /// <summary>
    /// Whether the distance in the x-z plane from o to the infinite line through a and b is at most r
    /// (false when the distance is not a number). The unit arguments are not used.
    /// </summary>
    public static bool IsExistPointBetweenLineAndCircle(Vector3 a, Vector3 b, Vector3 o, float r, UnitType unitType, int unitNo)
    {
        float distance;
        if (a.X == b.X)
        {
            distance = MathF.Abs(a.X - o.X);
        }
        else
        {
            float m = (b.Z - a.Z) / (b.X - a.X);
            float c = a.Z - a.X * m;
            distance = MathF.Abs(o.X * m - o.Z + c) / MathF.Sqrt(m * m + 1f);
        }
        return distance <= r;
    }

    /// <summary>Whether the x-z distance between a and o is at most r. The unit arguments are not used.</summary>
    public static bool IsShortDistanceTwoPointToCircleRadius(Vector3 a, Vector3 o, float r, UnitType unitType, int unitNo)
    {
        float dx = a.X - o.X;
        float dz = a.Z - o.Z;
        return MathF.Sqrt(dx * dx + dz * dz) <= r;
    }
}
