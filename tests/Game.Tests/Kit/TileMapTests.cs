/*
 * Checks the tile map's arithmetic without a host: cell to world position and back, the vertex,
 * normal and UV buffers, and changes to single cells. The maps are created with new and filled by
 * BuildMapData, so no mesh or material is involved. Cells are stored row by row with six entries
 * each, so cell (x, y) starts at 6 x (y x width + x); most expected numbers below come from that.
 */
using System.Numerics;
using brenvok;

namespace Tests.Kit;

public class TileMapTests
{
    private static readonly Vector2 Tile = new(96, 54);

    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 5);
        Assert.Equal(expected.Y, actual.Y, 5);
        Assert.Equal(expected.Z, actual.Z, 5);
    }

    /// <summary>
    /// A 96 x 54 tile is 0.96 x 0.54 units. Isometric x is (cx - cy) x 0.48 and y is -(cx + cy + 1)
    /// x 0.27, so (2, 3) gives -0.48 and -1.62; depth falls by 0.1 per step of cx + cy.
    /// Orthographic uses whole tile sizes and a depth of (cy - cx) x 10. A layout value outside the
    /// enum gives zero.
    /// </summary>
    [Theory]
    [InlineData(RenderType.Isometric, 1, 0, 0.48f, -0.54f, -0.1f)]
    [InlineData(RenderType.Isometric, 2, 3, -0.48f, -1.62f, -0.5f)]
    [InlineData(RenderType.Orthographic, 2, 3, 1.92f, 1.62f, 10f)]
    [InlineData(RenderType.Orthographic, 4, 1, 3.84f, 0.54f, -30f)]
    [InlineData((RenderType)7, 4, 1, 0f, 0f, 0f)]
    public void Cell_centre_by_layout(RenderType type, float cx, float cy, float x, float y, float z)
    {
        Near(new Vector3(x, y, z), TileMapUtil.GetPositionFromCoord(type, new Vector2(cx, cy), Tile, 10f, 100f));
    }

    /// <summary>
    /// The cases take in the first cell, both axes and the far corner of a 50 x 50 map, where
    /// rounding in the float positions weighs most.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(0, 1)]
    [InlineData(3, 7)]
    [InlineData(49, 0)]
    [InlineData(12, 12)]
    [InlineData(49, 49)]
    public void Isometric_world_position_maps_back_to_its_cell(int cx, int cy)
    {
        var world = TileMapUtil.GetPositionFromCoord(RenderType.Isometric, new Vector2(cx, cy), Tile, 10f, 100f);
        var coord = TileMapUtil.GetCoordFromWorldPosition(RenderType.Isometric, world, Tile, new Vector2(50, 50), 100f);
        Assert.Equal(new Vector2(cx, cy), coord);
    }

    /// <summary>
    /// The tile is a diamond with half axes 0.48 and 0.27. The shift uses 0.2 / 0.48 + 0.1 / 0.27 =
    /// 0.79 of the way to its edge, so the point is still inside. A map size of zero does not keep
    /// the cell from being returned.
    /// </summary>
    [Fact]
    public void Isometric_point_inside_a_tile_picks_that_tile()
    {
        var centre = TileMapUtil.GetPositionFromCoord(RenderType.Isometric, new Vector2(5, 2), Tile, 10f, 100f);
        var nudged = centre + new Vector3(0.2f, 0.1f, 0f);
        Assert.Equal(new Vector2(5, 2), TileMapUtil.GetCoordFromWorldPosition(RenderType.Isometric, nudged, Tile, Vector2.Zero, 100f));
    }

    /// <summary>
    /// At 0.96 units per column the point lies well away from the first cell, so the zero comes
    /// from the layout and not from the position.
    /// </summary>
    [Fact]
    public void Orthographic_world_position_has_no_cell()
    {
        Assert.Equal(Vector2.Zero, TileMapUtil.GetCoordFromWorldPosition(RenderType.Orthographic, new Vector3(5, 5, 0), Tile, new Vector2(50, 50), 100f));
    }

    private static TileMap Map(RenderType type, float w, float h) => new()
    {
        RenderType = type,
        MaxCoord = new Vector2(w, h),
        TileSize = new Vector2(32, 32),
        TileSetSize = new Vector2(64, 64),
        TileColumns = 2,
        TileRows = 2,
    };

    /// <summary>
    /// Triangles simply count up, so tiles share no vertices and a cell can change its UVs without
    /// touching its neighbours. The two triangles of a tile run top left, top right, bottom left,
    /// then top right, bottom right, bottom left.
    /// </summary>
    [Fact]
    public void Buffers_hold_six_entries_per_tile_in_row_order()
    {
        var map = Map(RenderType.Orthographic, 3, 2);
        map.BuildMapData();
        Assert.Equal(36, map.mapInfo.Length);
        Assert.Equal(Enumerable.Range(0, 36), map.mapInfo.Triangles);
        Assert.All(map.mapInfo.Normals, n => Assert.Equal(Vector3.UnitZ, n));

        // Cell (1, 1) starts at entry 6 x (1 x 3 + 1) = 24; its centre is (0.32, 0.32) at depth 0.
        var v = map.mapInfo.Vertices.AsSpan(24, 6).ToArray();
        Near(new Vector3(0.16f, 0.48f, 0f), v[0]);
        Near(new Vector3(0.48f, 0.48f, 0f), v[1]);
        Near(new Vector3(0.16f, 0.16f, 0f), v[2]);
        Near(new Vector3(0.48f, 0.48f, 0f), v[3]);
        Near(new Vector3(0.48f, 0.16f, 0f), v[4]);
        Near(new Vector3(0.16f, 0.16f, 0f), v[5]);
        // Cell (2, 0): depth (0 - 2) x 10.
        Assert.All(map.mapInfo.Vertices.AsSpan(12, 6).ToArray(), p => Assert.Equal(-20f, p.Z));
    }

    /// <summary>
    /// 2.5 becomes 2 but 3.5 becomes 4, the default midpoint rule of .NET rounding; 1.4 and 0.6
    /// both become 1.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 1.4f, 2, 1)]
    [InlineData(3.5f, 0.6f, 4, 1)]
    public void Map_size_is_rounded_halves_to_even(float w, float h, int cellsW, int cellsH)
    {
        var map = Map(RenderType.Isometric, w, h);
        map.BuildMapData();
        Assert.Equal(6 * cellsW * cellsH, map.mapInfo.Length);
    }

    /// <summary>
    /// A tile covers 32 / 64 = 0.5 of the sheet. Index 2 is column 0, row 1, so its top edge is at
    /// v = 1 - 0.5, as v runs upwards. Cell (1, 0) owns entries 6 to 11, in the same corner order
    /// as the vertices.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 1f)]
    [InlineData(1, 0.5f, 1f)]
    [InlineData(2, 0f, 0.5f)]
    [InlineData(3, 0.5f, 0.5f)]
    public void Tile_index_counts_columns_then_rows_from_the_top(int index, float u, float v)
    {
        var map = Map(RenderType.Orthographic, 2, 2);
        map.BuildMapData();
        map.UpdateUV(1, 0, index, true);
        var uv = map.mapInfo.UV.AsSpan(6, 6).ToArray();
        Assert.Equal(new[]
        {
            new Vector2(u, v), new Vector2(u + 0.5f, v), new Vector2(u, v - 0.5f),
            new Vector2(u + 0.5f, v), new Vector2(u + 0.5f, v - 0.5f), new Vector2(u, v - 0.5f),
        }, uv);
    }

    [Fact]
    public void Changing_one_cell_leaves_the_others_and_reset_restores_the_default()
    {
        var map = Map(RenderType.Orthographic, 2, 2);
        map.TileSetDefaultIdx = 1;
        map.BuildMapData();
        // Copied, because UpdateUV may write into the same array and the comparison would then
        // prove nothing.
        var initial = map.mapInfo.UV.ToArray();
        Assert.Equal(new Vector2(0.5f, 1f), initial[0]);

        map.UpdateUV(0, 1, 3, false);
        var changed = map.mapInfo.UV;
        // Cell (0, 1) is cell 1 x 2 + 0 = 2, so entries 12 to 17 are left out of the comparison.
        for (int i = 0; i < changed.Length; i++)
            if (i / 6 != 2)
                Assert.Equal(initial[i], changed[i]);
        Assert.Equal(new Vector2(0.5f, 0.5f), changed[12]);

        map.ResetMap();
        Assert.Equal(initial, map.mapInfo.UV);
    }

    /// <summary>
    /// The coordinates must be checked one by one: in a map 2 wide, (2, 0) works out to cell 2 and
    /// (-1, 1) to cell 1, both of which exist. (0, 2) gives 4, past the last cell.
    /// </summary>
    [Theory]
    [InlineData(2, 0)]
    [InlineData(-1, 1)]
    [InlineData(0, 2)]
    public void Cell_off_the_map_changes_nothing(int x, int y)
    {
        var map = Map(RenderType.Orthographic, 2, 2);
        map.BuildMapData();
        var before = map.mapInfo.UV.ToArray();
        map.UpdateUV(x, y, 3, true);
        Assert.Equal(before, map.mapInfo.UV);
    }
}
