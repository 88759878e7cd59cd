/*
 * Turns the fixed layout below into live scene objects. Build is the entry point: it sets up the
 * layers first, then lays floors, paths and scenery, resets the walkable areas, creates portals
 * and holders, and last hands the created transforms to the resource manager if one is given. The
 * ground is the x-z plane with y up, and a RectF keeps z in its Y. Flat pieces are stacked by tiny
 * height steps and sort orders, so a new one needs its own place in that stack. The map canvas and
 * the camera rig are not children of the returned map.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Ui;
using Game.Framework;

namespace Game.Battle;

/// <summary>
/// Builds the battle's world: three fenced arenas on one big meadow (the endless field, the raid arena
/// and the player-fight arena), walls and ground for the physics, the walkable areas, the portals, the
/// start, waypoint, raid and player-fight points, the holders of heroes, monsters and the pet, the map's
/// board canvas and the camera rig, and fills them into the resource manager.
/// </summary>
public static class BattleMap
{
    public const int MapUiOrder = 5;
    /// <summary>
    /// 11.31 up and 11.31 behind the first start point (z -19.31 + 11.31 = -8), so the 45 degree
    /// pitch centres the view on that point. Change height, distance and pitch together.
    /// </summary>
    public static readonly Vector3 CameraPosition = new(0f, 11.31f, -19.31f);
    public static readonly Vector3 CameraEuler = new(45f, 0f, 0f);

    /// <summary>
    /// RectF holds x, z, width and depth: the field spans x -11 to 11 and z -16 to 22. Floor,
    /// fence, walls, walkable area and scenery margin all follow from these rectangles, but the
    /// point arrays do not and must be kept inside by hand.
    /// </summary>
    public static readonly RectF FieldArea = new(-11, -16, 22, 38);
    public static readonly RectF RaidArea = new(-106, -2, 26, 28);
    public static readonly RectF PvpArea = new(-10, 58, 20, 22);

    /// <summary>
    /// A wedge of five: the first point in front, then pairs to the left and right, each pair one
    /// step further back. The other five-point arrays keep this order, so an index means the same
    /// place in each formation.
    /// </summary>
    public static readonly Vector3[] StartPoints = [new(0, 0, -8), new(-2, 0, -9), new(2, 0, -9), new(-4, 0, -10), new(4, 0, -10)];
    public static readonly Vector3[] PortalPoints = [new(-6, 0, 16), new(0, 0, 18), new(6, 0, 16)];
    public static readonly Vector3 BossPortalPoint = new(0, 0, 19);
    private static readonly Vector3[] RouteCentres = [new(-4, 0, 4), new(0, 0, 5), new(4, 0, 4)];
    private static readonly Vector3 BossRouteCentre = new(0, 0, 7);
    /// <summary>
    /// Added to each route centre to give its five waypoints: centre (-4, 0, 4) with offset (-2, 0,
    /// -1) gives (-6, 0, 3). The outer pair is a little tighter than at the start points (3.5
    /// instead of 4 to the side).
    /// </summary>
    private static readonly Vector3[] RouteOffsets = [new(0, 0, 0), new(-2, 0, -1), new(2, 0, -1), new(-3.5f, 0, -2.5f), new(3.5f, 0, -2.5f)];
    public static readonly Vector3 DragonPoint = new(-92.7f, 0, 17.0f);
    public static readonly Vector3[] RaidStartPoints = [new(-95, 0, 5), new(-97, 0, 4), new(-93, 0, 4), new(-99, 0, 3), new(-91, 0, 3)];
    public static readonly Vector3[] PvpStartPoints = [new(0, 0, 63), new(-2, 0, 62), new(2, 0, 62), new(-4, 0, 61), new(4, 0, 61)];
    /// <summary>
    /// The player-fight start wedge turned half a circle about (0, 0, 68.5), so (-2, 0, 62) becomes
    /// (2, 0, 75). That is why the x signs alternate the other way and the rear rows have the
    /// larger z.
    /// </summary>
    public static readonly Vector3[] PvpEnemyPoints = [new(0, 0, 74), new(2, 0, 75), new(-2, 0, 75), new(4, 0, 76), new(-4, 0, 76)];

    /// <summary>The layer pairs that touch: each effect layer with its victims and the ground, nothing else.</summary>
    public static void SetLayerMatrix(GameHost host)
    {
        // The layer names must be registered before the NameToLayer calls below, here and in
        // Build, look them up.
        StaticSet.RegisterLayers(host);
        var m = host.Physics.Matrix;
        var l = host.Layers;
        m.Clear();
        void Pair(string a, string b) => m.Set(l.NameToLayer(a), l.NameToLayer(b), true);
        // Bodies get no pair with the ground or the walls; only effects do. The walls therefore
        // stop shots, while units are kept in by the walkable areas.
        foreach (var v in new[] { StaticSet.LAYER_ENEMY, StaticSet.LAYER_MAP, StaticSet.LAYER_MAP_WALL }) Pair(StaticSet.LAYER_UNIT_EFFECT, v);
        foreach (var v in new[] { StaticSet.LAYER_UNIT, StaticSet.LAYER_MAP, StaticSet.LAYER_MAP_WALL }) Pair(StaticSet.LAYER_ENEMY_EFFECT, v);
        // Unlike the two unit effect layers, the god layers have no pair with the wall layer, so
        // their effects do not collide with the arena walls.
        Pair(StaticSet.LAYER_GOD_EFFECT, StaticSet.LAYER_ENEMY);
        Pair(StaticSet.LAYER_GOD_EFFECT, StaticSet.LAYER_MAP);
        Pair(StaticSet.LAYER_ENEMY_GOD_EFFECT, StaticSet.LAYER_UNIT);
        Pair(StaticSet.LAYER_ENEMY_GOD_EFFECT, StaticSet.LAYER_MAP);
    }

    /// <summary>Builds the world and fills the resource manager's scene fields.</summary>
    public static GameObject Build(GameHost host, VQ_Res? res)
    {
        // Has to come first: the layer numbers read below and in the helpers depend on it.
        SetLayerMatrix(host);
        var map = new GameObject(host, "BattleMap");
        var mapLayer = host.Layers.NameToLayer(StaticSet.LAYER_MAP);
        var wallLayer = host.Layers.NameToLayer(StaticSet.LAYER_MAP_WALL);

        var ground = new GameObject(host, "Ground", parent: map.Transform);
        Outer(host, ground.Transform);
        Arena(host, ground.Transform, "Field", FieldArea, Rgb(104, 166, 72), Rgb(98, 158, 68), mapLayer, wallLayer);
        Arena(host, ground.Transform, "Raid", RaidArea, Rgb(92, 92, 104), Rgb(82, 82, 94), mapLayer, wallLayer);
        Arena(host, ground.Transform, "Pvp", PvpArea, Rgb(222, 196, 140), Rgb(210, 184, 128), mapLayer, wallLayer);
        // One path for each normal portal, all starting at the first start point; the boss portal
        // gets none.
        foreach (var p in PortalPoints) Path(host, ground.Transform, new Vector3(0, 0, -8), p);
        // The heroes' camp: a trodden patch round the start points.
        var camp = new GameObject(host, "Camp", parent: ground.Transform) { Layer = mapLayer };
        // Height 0.012 puts the patch just above the paths (0.01), which share its sort order and
        // whose starting ends it covers.
        camp.Transform.Position = new Vector3(0, 0.012f, -9.2f);
        camp.Transform.LocalScale = new Vector3(10f, 1, 4.6f);
        var campLook = ModelRenderer.AddShape(camp, ShapeKind.Disc, Rgb(160, 142, 96));
        campLook.SortOrder = 2;
        Scenery(host, ground.Transform);
        // A scene reload builds the map again: the walkable areas are the new map's only.
        host.Navigation.ClearWalkableAreas();
        // The rectangles neither touch nor overlap (the field ends at z 22, the player-fight arena
        // starts at z 58), so no walkable strip joins two arenas.
        foreach (var a in new[] { FieldArea, RaidArea, PvpArea }) host.Navigation.AddWalkableArea(a);

        var points = new GameObject(host, "Points", parent: map.Transform).Transform;
        var portals = new List<Portal>();
        for (var i = 0; i < PortalPoints.Length; i++)
            portals.Add(MakePortal(host, map.Transform, "Portal" + i, PortalPoints[i], 1f, new Color(0.62f, 0.3f, 0.95f)));
        var boss = MakePortal(host, map.Transform, "BossPortal", BossPortalPoint, 1.6f, new Color(0.95f, 0.22f, 0.18f));

        var heroes = new GameObject(host, "heroes", parent: map.Transform).Transform;
        var enemies = new GameObject(host, "enemies", parent: map.Transform).Transform;
        var pat = new GameObject(host, "pat", parent: map.Transform).Transform;

        var mapUi = Canvas.CreateRoot("mapUI", MapUiOrder, host);
        var rig = BuildCameraRig(host);

        // Without a resource manager the world is still built, but nothing keeps the points and
        // portals for later use, and the camera stays on its default culling mask.
        if (res != null)
        {
            // The list keeps the order of PortalPoints, left to right, and viaPointTr, viaPointTr1
            // and viaPointTr2 below follow the same order, so portal 0 belongs with route 0.
            res.csPortal = portals;
            res.csBossPortal = boss;
            res.startPointTr = Points(host, points, "StartPoint", StartPoints, 0);
            // The end point shares its position with the boss portal; moving that portal moves
            // both.
            res.endPointTr = Point(host, points, "EndPoint", BossPortalPoint, 0);
            res.startPointToRaidMapTr = Points(host, points, "RaidStartPoint", RaidStartPoints, 40);
            res.dragonPointToRaidMapTr = Point(host, points, "DragonPoint", DragonPoint, 180);
            // The headings -15 and 165 are half a circle apart, so the two sides face in opposite
            // directions.
            res.startPointToPvpMapTr = Points(host, points, "PvpStartPoint", PvpStartPoints, -15);
            res.enemyPointToPvpMapTr = Points(host, points, "PvpEnemyPoint", PvpEnemyPoints, 165);
            // Select is evaluated by ToArray here, and Points then numbers the results from 1,
            // giving names such as ViaPoint0_1 to ViaPoint0_5.
            res.viaPointTr = Points(host, points, "ViaPoint0_", RouteOffsets.Select(o => RouteCentres[0] + o).ToArray(), 0);
            res.viaPointTr1 = Points(host, points, "ViaPoint1_", RouteOffsets.Select(o => RouteCentres[1] + o).ToArray(), 0);
            res.viaPointTr2 = Points(host, points, "ViaPoint2_", RouteOffsets.Select(o => RouteCentres[2] + o).ToArray(), 0);
            res.viaBossPointTr = Points(host, points, "ViaBossPoint", RouteOffsets.Select(o => BossRouteCentre + o).ToArray(), 0);
            res.heroesTr = heroes;
            res.enemiesTr = enemies;
            res.patTr = pat;
            res.mapUI = mapUi.Transform;
            var cam = rig.GetComponent<Camera>();
            if (cam != null) cam.CullingMask = host.Layers.GetMask(res.CameraLayerToAll);
        }
        return map;
    }

    /// <summary>The camera rig at its default pose, with the battle camera and its controller.</summary>
    public static CameraController BuildCameraRig(GameHost host)
    {
        var rig = new GameObject(host, "CameraRig") { Tag = "MainCamera" };
        rig.Transform.Position = CameraPosition;
        rig.Transform.EulerAngles = CameraEuler;
        var cam = rig.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.NearClipPlane = 0.3f;
        cam.FarClipPlane = 300f;
        cam.SkyTop = Rgb(70, 120, 200);
        cam.SkyHorizon = Rgb(178, 212, 240);
        // mainCamera is set in the initializer, so the controller already has its camera when it
        // is attached to the rig.
        return rig.AddComponent(new CameraController { mainCamera = cam });
    }

    /// <summary>
    /// Each channel must be within 0 to 255, because it is cast to a byte.
    /// </summary>
    private static Color Rgb(int r, int g, int b) => Color.FromBytes((byte)r, (byte)g, (byte)b);

    /// <summary>
    /// Creates one transform for each position, in array order. ToList matters: Select alone is
    /// lazy and would create the objects only when read, and again at each new reading.
    /// </summary>
    private static List<Transform> Points(GameHost host, Transform parent, string name, Vector3[] at, float heading) =>
        at.Select((p, i) => Point(host, parent, name + (i + 1), p, heading)).ToList();

    /// <summary>
    /// Position and heading are set after parenting and in world terms; the heading is in degrees
    /// about the vertical axis.
    /// </summary>
    private static Transform Point(GameHost host, Transform parent, string name, Vector3 at, float heading)
    {
        var go = new GameObject(host, name, parent: parent);
        go.Transform.Position = at;
        go.Transform.EulerAngles = new Vector3(0, heading, 0);
        return go.Transform;
    }

    private static void Outer(GameHost host, Transform parent)
    {
        var go = new GameObject(host, "Meadow", parent: parent);
        // 400 by 400 about (-40, 30) spans x -240 to 160 and z -170 to 230, enough to lie under
        // all three arenas. The 0.02 drop keeps it from flickering through their floors at height
        // 0.
        go.Transform.Position = new Vector3(-40, -0.02f, 30);
        go.Transform.LocalScale = new Vector3(400, 1, 400);
        go.Layer = host.Layers.NameToLayer(StaticSet.LAYER_MAP);
        var b = new MeshBuilder();
        Face(b, new(-0.5f, 0, -0.5f), new(-0.5f, 0, 0.5f), new(0.5f, 0, 0.5f), new(0.5f, 0, -0.5f), Vector3.UnitY);
        go.AddComponent<ModelRenderer>().Mesh = b.Build("Meadow");
        go.GetComponent<ModelRenderer>()!.Color = Rgb(74, 128, 56);
        // The ground for ray casts: a slab whose top is the ground plane.
        var slab = new GameObject(host, "GroundSlab", parent: parent) { Layer = go.Layer };
        slab.Transform.Position = new Vector3(-40, 0, 30);
        var col = slab.AddComponent<BoxCollider>();
        col.Size = new Vector3(400, 2, 400);
        // A box 2 high with its centre 1 down reaches from y -2 to 0, so rays hit at the height of
        // the arena floors and not at the slightly lower meadow.
        col.Center = new Vector3(0, -1, 0);
    }

    /// <summary>A tiled floor, a low stone fence on its edges and walls just outside the fence.</summary>
    private static void Arena(GameHost host, Transform parent, string name, RectF area, Color a, Color c, int mapLayer, int wallLayer)
    {
        var go = new GameObject(host, name, parent: parent) { Layer = mapLayer };
        var b = new MeshBuilder();
        const float tile = 2f;
        // The small tolerance stops rounding in the repeated additions from starting an extra,
        // paper-thin row at the far edge. The field gets 11 by 19 tiles.
        for (var x = area.X; x < area.XMax - 1e-3f; x += tile)
        for (var z = area.Y; z < area.YMax - 1e-3f; z += tile)
        {
            // Comparing with 0 also works for negative sums, where an odd remainder is -1. The
            // field's first tile at (-11, -16) gives -6 + -8 = -14, even, colour a; the next at x
            // -9 gives -13, colour c.
            var even = ((int)MathF.Floor(x / tile) + (int)MathF.Floor(z / tile)) % 2 == 0;
            b.WithColor(even ? a : c);
            // Cuts the last tile at the area's edge if a side is not a multiple of the tile size.
            var x1 = MathF.Min(x + tile, area.XMax);
            var z1 = MathF.Min(z + tile, area.YMax);
            Face(b, new(x, 0, z), new(x, 0, z1), new(x1, 0, z1), new(x1, 0, z), Vector3.UnitY);
        }
        var r = go.AddComponent<ModelRenderer>();
        r.Mesh = b.Build(name + "Floor");
        r.SortOrder = 1;

        var fence = new MeshBuilder().WithColor(Rgb(150, 146, 138));
        void Stone(Vector3 from, Vector3 to)
        {
            var d = to - from;
            var len = d.Length();
            // Splits an edge into stones of about 1.5, at least one so that the division below is
            // defined. The field's south edge is 22.6 long: 15 stones on a pitch of about 1.51.
            var steps = Math.Max(1, (int)MathF.Round(len / 1.5f));
            for (var i = 0; i < steps; i++)
            {
                var p0 = from + d * (i / (float)steps);
                // Each stone fills 92 percent of its pitch, which leaves a narrow gap before the
                // next.
                var p1 = from + d * ((i + 0.92f) / steps);
                var tone = i % 2 == 0 ? Rgb(150, 146, 138) : Rgb(132, 128, 122);
                fence.WithColor(tone);
                BoxBetween(fence, p0, p1, 0.35f, 0.5f);
            }
        }
        // The fence line runs 0.3 outside the floor. With stones 0.35 wide, their inner faces
        // stand 0.125 clear of the floor's edge. The fence is only a mesh, without a collider.
        var (x0, z0, x2, z2) = (area.X - 0.3f, area.Y - 0.3f, area.XMax + 0.3f, area.YMax + 0.3f);
        Stone(new(x0, 0, z0), new(x2, 0, z0));
        Stone(new(x2, 0, z0), new(x2, 0, z2));
        Stone(new(x2, 0, z2), new(x0, 0, z2));
        Stone(new(x0, 0, z2), new(x0, 0, z0));
        var fenceGo = new GameObject(host, name + "Fence", parent: go.Transform) { Layer = mapLayer };
        fenceGo.AddComponent<ModelRenderer>().Mesh = fence.Build(name + "Fence");

        // Walls 20 m high just outside the fence, for effects that fly off the field.
        void Wall(string n, Vector3 centre, Vector3 size)
        {
            var w = new GameObject(host, name + n, parent: go.Transform) { Layer = wallLayer };
            w.Transform.Position = centre;
            var col = w.AddComponent<BoxCollider>();
            col.Size = size;
            col.IsTrigger = false;
        }
        var cx = (area.X + area.XMax) / 2;
        var cz = (area.Y + area.YMax) / 2;
        // Each wall is 2 thick with its centre 1.5 out, so its inner face is 0.5 outside the
        // floor. The extra 4 in length makes neighbouring walls overlap at the corners, leaving no
        // gap for an effect to slip through.
        Wall("WallS", new(cx, 10, area.Y - 1.5f), new(area.Width + 4, 20, 2));
        Wall("WallN", new(cx, 10, area.YMax + 1.5f), new(area.Width + 4, 20, 2));
        Wall("WallW", new(area.X - 1.5f, 10, cz), new(2, 20, area.Height + 4));
        Wall("WallE", new(area.XMax + 1.5f, 10, cz), new(2, 20, area.Height + 4));
    }

    /// <summary>A box of the given width and height along the ground from p0 to p1 (added to the builder).</summary>
    private static void BoxBetween(MeshBuilder b, Vector3 p0, Vector3 p1, float width, float height)
    {
        var d = p1 - p0;
        var along = Vector3.Normalize(d);
        // A quarter turn of the direction within the ground plane, half the width long. The two
        // ends must differ and lie at the same height: a zero length cannot be normalized and
        // would fill the mesh with NaN.
        var side = new Vector3(along.Z, 0, -along.X) * (width / 2);
        var up = new Vector3(0, height, 0);
        Vector3 A = p0 - side, B = p0 + side, C = p1 + side, D = p1 - side;
        // Top, then the four sides (each counter-clockwise from outside); the bottom is never seen.
        Face(b, A + up, B + up, C + up, D + up, Vector3.UnitY);
        Face(b, A, B, B + up, A + up, -along);
        Face(b, D, C, C + up, D + up, along);
        Face(b, B, C, C + up, B + up, side);
        Face(b, A, D, D + up, A + up, -side);
    }

    /// <summary>
    /// Adds a quad that faces along outward, whichever way round the caller lists the corners,
    /// provided they follow the outline. Only the sign of the dot product counts, so outward need
    /// not have unit length.
    /// </summary>
    private static void Face(MeshBuilder b, Vector3 p, Vector3 q, Vector3 r, Vector3 s, Vector3 outward)
    {
        // The meadow's corners, for example, give a normal pointing down here, against UnitY, so
        // the quad is added in reverse as p, s, r, q.
        var n = Vector3.Cross(r - p, q - p);
        if (Vector3.Dot(n, outward) >= 0) b.Quad(p, q, r, s);
        else b.Quad(p, s, r, q);
    }

    private static void Path(GameHost host, Transform parent, Vector3 from, Vector3 to)
    {
        var go = new GameObject(host, "Path", parent: parent) { Layer = host.Layers.NameToLayer(StaticSet.LAYER_MAP) };
        var b = new MeshBuilder();
        var d = to - from;
        var along = Vector3.Normalize(d);
        // 0.45 to either side makes a path 0.9 wide. As in BoxBetween, start and end must differ.
        var side = new Vector3(along.Z, 0, -along.X) * 0.45f;
        var y = new Vector3(0, 0.01f, 0);
        Face(b, from - side + y, from + side + y, to + side + y, to - side + y, Vector3.UnitY);
        var r = go.AddComponent<ModelRenderer>();
        r.Mesh = b.Build("Path");
        r.Color = Rgb(160, 142, 96);
        r.SortOrder = 2;
    }

    /// <summary>Trees and rocks outside the fences, always in the same places.</summary>
    private static void Scenery(GameHost host, Transform parent)
    {
        var lib = host.Statics.Get<ShapeLibrary>();
        // The fixed seed repeats the same sequence at each build, so the layout depends on the
        // number and order of the draws: one more NextDouble call shifts everything placed after
        // it.
        var rnd = new Random(20261227);
        var layer = host.Layers.NameToLayer(StaticSet.LAYER_MAP);
        var placed = 0;
        // Rejected spots count as tries but not as placed, so the second limit ends the loop even
        // if the free space runs out.
        for (var tries = 0; placed < 90 && tries < 2000; tries++)
        {
            var p = new Vector3(-130 + (float)rnd.NextDouble() * 160, 0, -40 + (float)rnd.NextDouble() * 140);
            // The margin of 3 keeps centres beyond the walls, whose outer faces are 2.5 from the
            // floor.
            if (Inside(p, FieldArea, 3) || Inside(p, RaidArea, 3) || Inside(p, PvpArea, 3)) continue;
            // Keep the view over the field open: nothing tall right in front of the camera.
            if (p.X > -16 && p.X < 16 && p.Z < -16 && p.Z > -30) continue;
            // A second strip kept empty, running south from the raid arena's near edge at z -2.
            if (p.X > -122 && p.X < -96 && p.Z < -2 && p.Z > -34) continue;
            placed++;
            var go = new GameObject(host, "Scenery", parent: parent) { Layer = layer };
            go.Transform.Position = p;
            if (rnd.NextDouble() < 0.7)
            {
                var h = 2.2f + (float)rnd.NextDouble() * 1.6f;
                var trunk = new GameObject(host, "Trunk", parent: go.Transform) { Layer = layer };
                // The trunk is 0.4 h high and the crown 0.7 h, each raised so that the crown's
                // base meets the trunk's top. For h = 3 the trunk reaches 1.2 and the crown goes
                // from there to 3.3.
                trunk.Transform.LocalPosition = new Vector3(0, h * 0.2f, 0);
                trunk.Transform.LocalScale = new Vector3(0.35f, h * 0.4f, 0.35f);
                ModelRenderer.AddShape(trunk, ShapeKind.Cylinder, Rgb(110, 78, 50));
                var crown = new GameObject(host, "Crown", parent: go.Transform) { Layer = layer };
                crown.Transform.LocalPosition = new Vector3(0, h * 0.4f + h * 0.35f, 0);
                crown.Transform.LocalScale = new Vector3(h * 0.55f, h * 0.7f, h * 0.55f);
                // One factor for all three channels changes the brightness from tree to tree but
                // keeps the hue.
                var g = 0.75f + (float)rnd.NextDouble() * 0.25f;
                ModelRenderer.AddShape(crown, ShapeKind.Cone, new Color(0.2f * g, 0.46f * g, 0.22f * g));
            }
            else
            {
                var s = 0.6f + (float)rnd.NextDouble() * 0.9f;
                // The rock scales its own root, which stays at height 0, so the lower half of the
                // flattened sphere is in the ground.
                go.Transform.LocalScale = new Vector3(s * 1.3f, s * 0.6f, s);
                go.Transform.EulerAngles = new Vector3(0, (float)rnd.NextDouble() * 360, 0);
                ModelRenderer.AddShape(go, ShapeKind.Sphere, Rgb(128, 126, 120));
            }
        }
        _ = lib;
    }

    /// <summary>
    /// Tests on the ground plane only, comparing p.Z with the rectangle's Y; points exactly on the
    /// widened border count as outside.
    /// </summary>
    private static bool Inside(Vector3 p, RectF r, float margin) =>
        p.X > r.X - margin && p.X < r.XMax + margin && p.Z > r.Y - margin && p.Z < r.YMax + margin;

    /// <summary>A standing ring with a dark core and swirling particles; closed until a wave opens it.</summary>
    private static Portal MakePortal(GameHost host, Transform parent, string name, Vector3 at, float scale, Color color)
    {
        var go = new GameObject(host, name, parent: parent);
        go.Transform.Position = at;
        go.Transform.LocalScale = new Vector3(scale);
        var ring = new GameObject(host, "Ring", parent: go.Transform);
        ring.Transform.LocalPosition = new Vector3(0, 1.3f, 0);
        ring.Transform.LocalScale = new Vector3(2.6f, 1, 2.6f);
        // The ring and disc shapes lie flat, as the glow below does; a quarter turn about x stands
        // them upright.
        ring.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        ModelRenderer.AddShape(ring, ShapeKind.Ring, color).Unlit = true;
        var core = new GameObject(host, "Core", parent: go.Transform);
        // Set back 0.02 so that the core does not fight with the ring for the same depth.
        core.Transform.LocalPosition = new Vector3(0, 1.3f, 0.02f);
        core.Transform.LocalScale = new Vector3(1.9f, 1, 1.9f);
        core.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        ModelRenderer.AddShape(core, ShapeKind.Disc, new Color(0.12f, 0.04f, 0.18f, 0.85f)).Unlit = true;
        var glow = new GameObject(host, "Glow", parent: go.Transform);
        glow.Transform.LocalPosition = new Vector3(0, 0.03f, 0);
        glow.Transform.LocalScale = new Vector3(3.2f, 1, 3.2f);
        ModelRenderer.AddShape(glow, ShapeKind.Disc, color.WithAlpha(0.35f)).Unlit = true;

        var fx = new GameObject(host, "Effect", parent: go.Transform);
        fx.Transform.LocalPosition = new Vector3(0, 1.3f, 0);
        var ps = fx.AddComponent<ParticleSystem>();
        // Activating the portal does not start the particles by itself; they have to be played
        // through the references handed out below.
        ps.PlayOnEnable = false;
        ps.Loop = true;
        ps.Duration = 1f;
        ps.Burst = 6;
        ps.Rate = 24;
        ps.Shape = EmitterShape.Ring;
        // Radius and start size are multiplied by the scale here: the boss portal's 1.6 gives 1.92
        // and 0.352.
        ps.ShapeRadius = 1.2f * scale;
        ps.Speed = 0.9f;
        ps.Lifetime = 0.9f;
        ps.StartSize = 0.22f * scale;
        ps.EndSize = 0.04f;
        ps.StartColor = Color.Lerp(color, Color.White, 0.35f);
        ps.EndColor = color.WithAlpha(0f);
        var callback = fx.AddComponent(new PortalCallback { particle = [ps] });
        var portal = go.AddComponent(new Portal { particle = ps, csPortalCallback = callback });
        // The two components refer to each other, so the callback is created first and gets its
        // portal only now.
        callback.csPortal = portal;
        // Must follow the creation of the children, because it sets the layer on those that exist
        // at this moment.
        Util.ChangeLayersRecursively(go.Transform, StaticSet.LAYER_MAP);
        go.SetActive(false);
        return portal;
    }
}
