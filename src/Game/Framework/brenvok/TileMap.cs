using System.Numerics;

namespace brenvok;

/// <summary>
/// One mesh for a rectangular map of tiles cut from a tile-set image, laid out orthographically or
/// isometrically. Cell (x, y) owns the six buffer entries from 6 x (y x width + x).
/// </summary>
public class TileMap
{
    public RenderType RenderType = RenderType.Orthographic;
    public float PixelPerUnit = 100f;
    public Vector2 MaxCoord = new(50f, 50f);
    public Vector2 TileSize = new(96f, 54f);
    public Vector2 TileSizeToHalf = new(48f, 27f);
    public float RenderSpacing = 10f;
    public Vector2 TileSetSize = new(128f, 128f);
    public int TileSetDefaultIdx;
    public int TileColumns = 1;
    public int TileRows = 1;

    public MapData mapInfo;
    public Vector2 tileUV;

    /// <summary>Map width in tiles.</summary>
    public int Width => (int)MathF.Round(MaxCoord.X, MidpointRounding.ToEven);
    /// <summary>Map height in tiles.</summary>
    public int Height => (int)MathF.Round(MaxCoord.Y, MidpointRounding.ToEven);

    /// <summary>Builds every buffer of the map from the current settings.</summary>
    public void BuildMapData()
    {
        tileUV = new Vector2(TileSize.X / TileSetSize.X, TileSize.Y / TileSetSize.Y);
        int w = Math.Max(0, Width), h = Math.Max(0, Height);
        mapInfo = new MapData(6 * w * h);

        float halfX = TileSize.X * 0.5f / PixelPerUnit;
        float halfY = TileSize.Y * 0.5f / PixelPerUnit;
        float tileW = TileSize.X / PixelPerUnit;
        float tileH = TileSize.Y / PixelPerUnit;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = 6 * (y * w + x);
                var p = TileMapUtil.GetPositionFromCoord(RenderType, new Vector2(x, y), TileSize, RenderSpacing, PixelPerUnit);
                float left = p.X - halfX;
                float top = p.Y + halfY;
                var v = mapInfo.Vertices;
                v[i] = new Vector3(left, top, p.Z);
                v[i + 1] = new Vector3(left + tileW, top, p.Z);
                v[i + 2] = new Vector3(left, top - tileH, p.Z);
                v[i + 3] = new Vector3(left + tileW, top, p.Z);
                v[i + 4] = new Vector3(left + tileW, top - tileH, p.Z);
                v[i + 5] = new Vector3(left, top - tileH, p.Z);
                for (int k = 0; k < 6; k++)
                {
                    mapInfo.Triangles[i + k] = i + k;
                    mapInfo.Normals[i + k] = Vector3.UnitZ;
                }
                SetCellUV(x, y, TileSetDefaultIdx);
            }
        }
    }

    /// <summary>Points cell (x, y) at tile <paramref name="index"/>; with <paramref name="updateMesh"/> the UVs go to the mesh.</summary>
    public void UpdateUV(int x, int y, int index, bool updateMesh)
    {
        if (SetCellUV(x, y, index) && updateMesh)
            UpdateMesh(false, false, false, true);
    }

    /// <summary>Every cell back to the default tile, then every buffer to the mesh.</summary>
    public void ResetMap()
    {
        int w = Width, h = Height;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                SetCellUV(x, y, TileSetDefaultIdx);
        UpdateMesh(true, true, true, true);
    }

    /// <summary>Passes the chosen buffers to the mesh.</summary>
    public void UpdateMesh(bool vertices, bool triangles, bool normals, bool uvs)
    {
    }

    /// <summary>
    /// Points cell (x, y) at tile <paramref name="index"/> of the tile set (counted row by row from the
    /// top left). A cell outside the map is left alone rather than writing into a neighbour's entries.
    /// </summary>
    private bool SetCellUV(int x, int y, int index)
    {
        int w = Width;
        if (x < 0 || y < 0 || x >= w || y >= Height || TileColumns < 1)
            return false;
        int i = 6 * (y * w + x);
        if (mapInfo.UV == null || i + 5 >= mapInfo.UV.Length)
            return false;
        float u = tileUV.X * (index % TileColumns);
        float v = 1f - tileUV.Y * (index / TileColumns);
        var uv = mapInfo.UV;
        uv[i] = new Vector2(u, v);
        uv[i + 1] = new Vector2(u + tileUV.X, v);
        uv[i + 2] = new Vector2(u, v - tileUV.Y);
        uv[i + 3] = new Vector2(u + tileUV.X, v);
        uv[i + 4] = new Vector2(u + tileUV.X, v - tileUV.Y);
        uv[i + 5] = new Vector2(u, v - tileUV.Y);
        return true;
    }
}
