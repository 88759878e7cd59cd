using System.Numerics;
using Engine;
using Engine.Resources;

namespace brenvok;

/// <summary>
/// One mesh for a rectangular map of tiles cut from a tile-set image, laid out orthographically or
/// isometrically. Cell (x, y) owns the six buffer entries from 6 x (y x width + x). The tile set and its
/// material are checked on creation, so build the object inactive, set them and then activate it.
/// </summary>
public class TileMap : Behaviour
{
    public RenderType RenderType = RenderType.Orthographic;
    public float PixelPerUnit = 100f;
    public Vector2 MaxCoord = new(50f, 50f);
    public Vector2 TileSize = new(96f, 54f);
    public Vector2 TileSizeToHalf = new(48f, 27f);
    public float RenderSpacing = 10f;
    public Vector2 TileSetSize = new(128f, 128f);
    public Material? TileSetMaterial;
    public Sprite? TileSet;
    public int TileSetDefaultIdx;
    public int TileColumns = 1;
    public int TileRows = 1;

    public MeshFilter? meshFilter;
    public MeshRenderer? meshRenderer;
    public MapData mapInfo;
    public Vector2 tileUV;
    public Mesh? mapMesh;

    /// <summary>Map width in tiles.</summary>
    public int Width => (int)MathF.Round(MaxCoord.X, MidpointRounding.ToEven);
    /// <summary>Map height in tiles.</summary>
    public int Height => (int)MathF.Round(MaxCoord.Y, MidpointRounding.ToEven);

    protected override void Awake()
    {
        TileSizeToHalf = TileSize * 0.5f;
        if (TileSet == null)
        {
            Log.Error("TileMap.Awake: TileSet is missing");
            return;
        }
        if (TileSetMaterial == null)
        {
            Log.Error("TileMap.Awake: TileSetMaterial is missing");
            return;
        }
        meshFilter = GetComponent<MeshFilter>() ?? AddComponent<MeshFilter>();
        meshRenderer = GetComponent<MeshRenderer>() ?? AddComponent<MeshRenderer>();
        mapMesh = new Mesh { Name = "TileMap" };
    }

    /// <summary>Builds the map mesh from the current settings.</summary>
    public void MakeMap()
    {
        if (TileColumns < 1)
        {
            Log.Error("TileMap.MakeMap: TileColumns must be at least 1");
            return;
        }
        if (meshRenderer != null && TileSetMaterial != null)
            meshRenderer.Material = new Material(TileSetMaterial) { MainTexture = TileSet };
        BuildMapData();
        UpdateMesh(true, true, true, true);
    }

    /// <summary>Builds every buffer of the map (the mesh is left alone).</summary>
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

    /// <summary>Passes the chosen buffers to the mesh and shows the mesh.</summary>
    public void UpdateMesh(bool vertices, bool triangles, bool normals, bool uvs)
    {
        if (mapMesh == null || meshFilter == null || mapInfo.Vertices == null)
            return;
        if (vertices)
            mapMesh.Vertices = mapInfo.Vertices;
        if (triangles)
            mapMesh.Triangles = mapInfo.Triangles;
        if (normals)
            mapMesh.Normals = mapInfo.Normals;
        if (uvs)
            mapMesh.UV = mapInfo.UV;
        meshFilter.Mesh = mapMesh;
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
