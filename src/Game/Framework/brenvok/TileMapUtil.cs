using System.Numerics;

namespace brenvok;

/// <summary>Conversions between tile coordinates and world positions.</summary>
public static class TileMapUtil
{
    /// <summary>World position of the centre of cell <paramref name="coord"/>.</summary>
    public static Vector3 GetPositionFromCoord(RenderType renderType, Vector2 coord, Vector2 tileSize, float renderSpacing, float pixelPerUnit)
    {
        float halfX = tileSize.X * 0.5f / pixelPerUnit;
        float halfY = tileSize.Y * 0.5f / pixelPerUnit;
        float cx = coord.X, cy = coord.Y;
        switch (renderType)
        {
            case RenderType.Isometric:
                return new Vector3(
                    (cx - cy) * halfX,
                    -(halfY + (cx + cy) * halfY),
                    -(cx + cy) * (renderSpacing / pixelPerUnit));
            case RenderType.Orthographic:
                return new Vector3(
                    cx * tileSize.X / pixelPerUnit,
                    cy * tileSize.Y / pixelPerUnit,
                    (cy - cx) * renderSpacing);
            default:
                return Vector3.Zero;
        }
    }

    /// <summary>
    /// Cell under a world position. Only the isometric layout is supported (the zero vector otherwise);
    /// <paramref name="mapSize"/> is accepted for symmetry with the map's fields and not used.
    /// </summary>
    public static Vector2 GetCoordFromWorldPosition(RenderType renderType, Vector3 worldPosition, Vector2 tileSize, Vector2 mapSize, float pixelPerUnit)
    {
        _ = mapSize;
        if (renderType != RenderType.Isometric)
            return Vector2.Zero;
        float halfX = tileSize.X * 0.5f / pixelPerUnit;
        float halfY = tileSize.Y * 0.5f / pixelPerUnit;
        float a = (worldPosition.Y + halfY) / halfY;
        float b = worldPosition.X / halfX;
        // Rounding is to the nearest integer, halves to even. Adding 0 turns a negative zero into zero.
        return new Vector2(
            -MathF.Round((a - b) * 0.5f, MidpointRounding.ToEven) + 0f,
            -MathF.Round((b + a) * 0.5f, MidpointRounding.ToEven) + 0f);
    }
}
