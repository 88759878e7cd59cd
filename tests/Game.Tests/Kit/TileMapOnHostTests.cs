/*
 * Checks the parts of TileMap and AStar that need a running host: mesh and material set-up, logged
 * errors, the shared AStar instance and the host's random numbers. A TileMap is configured while
 * inactive, checks its fields on activation, and gets its mesh from MakeMap; later tile changes go
 * to its own buffers first and to the mesh on request.
 */
using System.Numerics;
using brenvok;
using Engine;
using Engine.Hosting;
using Engine.Resources;

namespace Tests.Kit;

public class TileMapOnHostTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private static readonly Sprite Tiles = new("tiles", SpriteShape.Rect, Color.White);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Fields and the optional setup are applied before activation, because the component checks
    /// TileSet and TileSetMaterial at that moment. The defaults give 2 x 2 cells and a tile sheet
    /// of 2 x 2 tiles.
    /// </summary>
    private static TileMap Create(Sprite? tileSet, Material? material, Action<TileMap>? setup = null)
    {
        var go = new GameObject("map");
        go.SetActive(false);
        var map = go.AddComponent<TileMap>();
        map.TileSet = tileSet;
        map.TileSetMaterial = material;
        map.MaxCoord = new Vector2(2, 2);
        map.TileSize = new Vector2(32, 32);
        map.TileSetSize = new Vector2(64, 64);
        map.TileColumns = 2;
        setup?.Invoke(map);
        go.SetActive(true);
        return map;
    }

    [Fact]
    public void Made_map_shows_a_copy_of_its_buffers_with_its_own_material()
    {
        var template = new Material("tile material");
        var map = Create(Tiles, template);
        // Read before MakeMap, so the half size is already worked out on activation.
        Assert.Equal(new Vector2(16, 16), map.TileSizeToHalf);
        map.MakeMap();

        var mesh = map.meshFilter!.Mesh!;
        Assert.Equal(map.mapInfo.Vertices, mesh.Vertices);
        Assert.Equal(map.mapInfo.Triangles, mesh.Triangles);
        Assert.Equal(map.mapInfo.UV, mesh.UV);
        // 2 x 2 cells with 6 entries each make 24.
        Assert.Equal(24, mesh.Normals.Length);
        Assert.NotSame(map.mapInfo.UV, mesh.UV);

        var material = map.meshRenderer!.Material!;
        // The map puts its texture on a material of its own; the template keeps no texture, so
        // other maps can be made from it.
        Assert.NotSame(template, material);
        Assert.Same(Tiles, material.MainTexture);
        Assert.Null(template.MainTexture);
    }

    /// <summary>
    /// Cell (1, 1) is cell 1 x 2 + 1 = 3 and starts at entry 18. Tile 3 lies in column 1, row 1 of
    /// the sheet, so its top left corner is (0.5, 0.5); the default tile 0 has (0, 1). ResetMap
    /// reaches the mesh without a flag.
    /// </summary>
    [Fact]
    public void Tile_change_reaches_the_mesh_only_when_asked()
    {
        var map = Create(Tiles, new Material("m"));
        map.MakeMap();
        var mesh = map.meshFilter!.Mesh!;

        map.UpdateUV(1, 1, 3, false);
        Assert.Equal(new Vector2(0f, 1f), mesh.UV[18]);

        map.UpdateUV(1, 1, 3, true);
        Assert.Equal(new Vector2(0.5f, 0.5f), mesh.UV[18]);

        map.ResetMap();
        Assert.Equal(new Vector2(0f, 1f), mesh.UV[18]);
    }

    /// <summary>
    /// With both missing, TileSet alone is named, because the whole list of errors is compared and
    /// must hold one entry. MakeMap and UpdateUV must still run without a mesh, and the buffers are
    /// built all the same.
    /// </summary>
    [Theory]
    [InlineData(false, true, "TileSet")]
    [InlineData(true, false, "TileSetMaterial")]
    [InlineData(false, false, "TileSet")]
    public void Missing_tile_set_or_material_is_logged_and_leaves_no_mesh_parts(bool hasTileSet, bool hasMaterial, string field)
    {
        var map = Create(hasTileSet ? Tiles : null, hasMaterial ? new Material("m") : null);
        var errors = _host.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text).ToList();
        Assert.Equal(["TileMap.Awake: " + field + " is missing"], errors);
        Assert.Null(map.meshFilter);
        Assert.Null(map.GetComponent<MeshRenderer>());

        map.MakeMap();
        map.UpdateUV(0, 0, 1, true);
        Assert.Equal(24, map.mapInfo.Length);
    }

    /// <summary>
    /// The tile set itself is present, so activation adds the mesh filter; it is MakeMap that
    /// leaves it without a mesh.
    /// </summary>
    [Fact]
    public void Tile_set_without_columns_is_refused()
    {
        var map = Create(Tiles, new Material("m"), m => m.TileColumns = 0);
        map.MakeMap();
        Assert.Contains(_host.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("TileColumns", StringComparison.Ordinal));
        Assert.Null(map.meshFilter!.Mesh);
    }
}

public class AStarOnHostTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Setting the same seed before both walks must give the same path, so the finder draws its
    /// numbers from the host's platform.
    /// </summary>
    [Fact]
    public void Finder_is_reachable_per_host_and_walks_with_the_host_random_numbers()
    {
        var star = new GameObject("paths").AddComponent<AStar>();
        Assert.Same(star, AStar.Instance);
        star.SetData(new Node?[6, 6], new Vector2(6, 6));
        star.ResetMatrix();

        var walks = new List<string>();
        for (int seed = 0; seed < 2; seed++)
        {
            _host.Platform.Random = new Engine.Platform.SeededRandom(99);
            walks.Add(string.Join(" ", star.FindPath2(new Vector2(3, 3), 12).Select(n => $"{n.X},{n.Y}")));
        }
        Assert.Equal(walks[0], walks[1]);
        // A node is written as "x,y" without a space, so the number of pieces is the number of
        // nodes.
        Assert.Equal(12, walks[0].Split(' ').Length);

        GameObject.Destroy(star.GameObject);
        // A frame is run after Destroy so that the removal has gone through before Instance is
        // read.
        _host.Step();
        Assert.Null(AStar.Instance);
    }
}
