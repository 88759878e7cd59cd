using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Engine.Resources;
using Game.Battle;

namespace Game.Framework;

/// <summary>A timed event of an animation clip (an attack lands, a death animation ends).</summary>
public sealed record ClipEvent(string Name, float Time);

/// <summary>An animation clip of a model: its length, whether it loops, and its events.</summary>
public sealed record ModelClip(string Name, float Length, bool Loop, IReadOnlyList<ClipEvent> Events);

/// <summary>
/// What a model from an asset bundle looks like and how it moves: a shape with a colour and size, for
/// its parts an offset from the model's origin, and for the whole model its animation clips and, for
/// effects, how long they play. The battle draws and animates from this.
/// </summary>
public sealed class ModelInfo : Behaviour
{
    public string AssetName = "";
    public string Shape = "Box";
    public Color Color = Color.White;
    public Vector3 Size = Vector3.One;
    public Vector3 Offset;
    public float Duration;
    public IReadOnlyList<ModelClip> Clips = [];
    /// <summary>How the pose driver moves the model ("melee", "bow", "cast", "beast", "dragon"; "" by kind).</summary>
    public string Pose = "";
    /// <summary>Effects: their kind ("NormalAtk", "UnitSkill", "Explosion", "God", "GodSkill", "Etc") and settings, as described.</summary>
    public string EffectKind = "";
    public int EffectNo, ExpNo, RangeType;
    public float Speed, ExplosionRadius;
    public bool Lights;

    public ModelClip? GetClip(string name)
    {
        foreach (var c in Clips)
            if (c.Name == name) return c;
        return null;
    }
}

/// <summary>
/// Model templates from the game's asset bundles. A bundle's entries are JSON objects that map asset
/// names ("H_1", "M_100", "E_EXP_2" ...) to model descriptions; each asset becomes a template once per
/// bundle. Units (heroes, monsters and pets) carry the animation-event relay of the battle.
/// </summary>
public static class BundleModels
{
    private const string IndexKey = "\u0001index";

    /// <summary>The template of an asset, or none when the bundle lacks it or its description cannot be read.</summary>
    public static Prefab? LoadTemplate(AssetBundle bundle, string assetName) =>
        bundle.LoadAsset(assetName, static (b, name) =>
        {
            var index = b.LoadAsset(IndexKey, static (bb, _) => BuildIndex(bb));
            if (index == null || !index.TryGetValue(name, out var desc)) return null;
            return MakeTemplate(name, desc);
        });

    /// <summary>Every asset name the bundle describes.</summary>
    public static IReadOnlyCollection<string> AssetNames(AssetBundle bundle)
    {
        var index = bundle.LoadAsset(IndexKey, static (bb, _) => BuildIndex(bb));
        return index == null ? [] : index.Keys;
    }

    private static Dictionary<string, JsonObject> BuildIndex(AssetBundle bundle)
    {
        var index = new Dictionary<string, JsonObject>(StringComparer.Ordinal);
        foreach (var entry in bundle.EntryNames)
        {
            if (!entry.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) continue;
            try
            {
                if (JsonNode.Parse(bundle.ReadText(entry) ?? "") is not JsonObject root) throw new JsonException("not an object");
                foreach (var (name, value) in root)
                    if (value is JsonObject o) index[name] = o;
            }
            catch (JsonException e)
            {
                Log.Error($"Bundle {bundle.Name}: entry {entry} could not be read ({e.Message})");
            }
        }
        return index;
    }

    private static Prefab? MakeTemplate(string name, JsonObject desc)
    {
        ModelSpec model;
        try { model = ModelSpec.Read(desc); }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            Log.Error($"Model {name} could not be read ({e.Message})");
            return null;
        }
        var isUnit = name.StartsWith("H_", StringComparison.Ordinal) || name.StartsWith("M_", StringComparison.Ordinal)
                     || name.StartsWith("P_", StringComparison.Ordinal);
        var isEffect = name.StartsWith("E_", StringComparison.Ordinal);
        var isHero = name.StartsWith("H_", StringComparison.Ordinal);
        var isItem = name.StartsWith("ITEM_", StringComparison.Ordinal);
        BakedModel? baked = null;
        return new Prefab(name, parent =>
        {
            var go = new GameObject(name, parent: parent);
            Apply(go.AddComponent<ModelInfo>(), name, model);
            // The visible parts hang under one holder that the pose driver moves; the model's own
            // transform stays where the game puts it.
            var visual = new GameObject(VisualName, parent: go.Transform);
            // A unit's body stands on the ground; other models are centred on their offset.
            var bodyAt = model.Offset + (isUnit ? new Vector3(0, model.Size.Y / 2, 0) : Vector3.Zero);
            if (isUnit || isItem)
            {
                // Units and worn items are drawn from meshes made once per template: the body with every
                // part that does not move on its own in one mesh, and one mesh for each named part (an arm,
                // a leg, a wing), which turns round its pivot.
                baked ??= BakedModel.Make(name, model, bodyAt);
                var body = new GameObject("Body", parent: visual.Transform);
                AddBaked(body, baked.Body);
                foreach (var group in baked.Groups)
                {
                    var child = new GameObject(group.Spec.Name!, parent: visual.Transform);
                    child.Transform.LocalPosition = group.Pivot;
                    Apply(child.AddComponent<ModelInfo>(), name, group.Spec);
                    AddBaked(child, group.Meshes);
                }
            }
            else
            {
                var body = new GameObject("Body", parent: visual.Transform);
                body.Transform.LocalPosition = bodyAt;
                body.Transform.LocalScale = model.Size;
                AddLook(body, model, isEffect);
                foreach (var (i, part) in model.Parts.Index())
                {
                    var child = new GameObject(part.Name ?? "part" + i.ToString(CultureInfo.InvariantCulture), parent: visual.Transform);
                    child.Transform.LocalPosition = part.Offset;
                    child.Transform.LocalScale = part.Size;
                    Apply(child.AddComponent<ModelInfo>(), name, part);
                    AddLook(child, part, isEffect);
                }
            }
            foreach (var (point, at) in model.Attach.Count > 0 || !isHero ? model.Attach : DefaultHeroAttach)
            {
                // A weapon is held in the right hand (a bow in the left) and a helmet sits on the head, so they follow the pose.
                var holder = point switch
                {
                    "WeaponPoint" => visual.Transform.Find(model.Pose == "bow" ? "ArmL" : "ArmR"),
                    "HelmetPoint" => visual.Transform.Find("Head"),
                    _ => null,
                } ?? visual.Transform;
                var p = new GameObject(point, parent: holder);
                p.Transform.LocalPosition = at - (holder == visual.Transform ? Vector3.Zero : holder.LocalPosition);
            }
            var item = isItem ? go.AddComponent<ItemModel>() : null;
            if (model.MeleeHit is { } hit)
            {
                var hitGo = new GameObject("MeleeHit", parent: go.Transform);
                hitGo.Transform.LocalPosition = hit.Offset;
                var box = hitGo.AddComponent<BoxCollider>();
                box.Size = hit.Size;
                box.IsTrigger = true;
                box.Enabled = false; // the normal attack switches it on at its hit frame
                var effect = hitGo.AddComponent(new NormalAtkEffect { col = box });
                if (item != null) item.csShortNormalAtkEffect = effect;
            }
            if (isEffect && (model.Particles != null || name.StartsWith("E_EXP_", StringComparison.Ordinal)))
                AddParticles(go, model, name);
            if (isUnit)
            {
                // The body capsule and the blob shadow belong to the unit template; a model carries a
                // collider only when its description asks for one.
                if (model.Collider is { } c)
                {
                    var col = go.AddComponent<Collider>();
                    col.Shape = c.Shape;
                    col.Radius = c.Radius;
                    col.Height = c.Shape == ColliderShape.Capsule ? MathF.Max(model.Size.Y, 2 * c.Radius) : c.Size.Y;
                    col.Size = c.Size;
                    col.Center = c.Offset;
                    col.IsTrigger = c.Trigger;
                }
                var anim = go.AddComponent<Animator>();
                foreach (var clip in model.Clips)
                    anim.AddClip(new AnimationClip(clip.Name, clip.Length, clip.Loop,
                        clip.Events.Select(e => new AnimationEvent(e.Name, e.Time)).ToList()));
                foreach (var (value, clipName) in StateClips) anim.MapState(value, clipName);
                go.AddComponent<AnimEvent>();
                go.AddComponent<ModelPose>();
            }
            return go;
        });
    }

    /// <summary>The child that holds a model's visible parts.</summary>
    public const string VisualName = "Visual";

    /// <summary>The animator values and the clips they play.</summary>
    public static readonly IReadOnlyList<(int Value, string Clip)> StateClips =
    [
        (0, "StanBy"), (10, "Idle"), (20, "Move"), (21, "Via"), (30, "NormalAtk"), (40, "Die"), (50, "Skill1"),
        (60, "Skill2"), (100, "FlyIdle"), (101, "FlyDown"),
    ];

    private static readonly IReadOnlyList<(string, Vector3)> DefaultHeroAttach =
    [
        ("WeaponPoint", new Vector3(0.45f, 1.0f, 0.25f)), ("HelmetPoint", new Vector3(0, 1.9f, 0)), ("AccessoryPoint", new Vector3(0, 1.2f, -0.35f)),
    ];

    /// <summary>
    /// An effect's particles from its "particles" settings; an explosion without settings gets a burst of
    /// eight sparks in its colour over its duration.
    /// </summary>
    private static void AddParticles(GameObject go, ModelSpec model, string name)
    {
        var p = model.Particles ?? new JsonObject();
        var ps = go.AddComponent<ParticleSystem>();
        float F(string key, float fallback)
        {
            try { return p[key]?.GetValue<float>() ?? fallback; }
            catch (Exception e) when (e is InvalidOperationException or FormatException)
            {
                Log.Warning($"Model {name}: particle setting {key} is unreadable; {fallback} is used");
                return fallback;
            }
        }
        Color C(string key, Color fallback) =>
            p[key]?.GetValue<string>() is { } t && Color.TryParseHex(t, out var c) ? c : fallback;
        ps.Duration = F("duration", model.Duration > 0 ? model.Duration : 0.6f);
        ps.Loop = model.Loop || (p["loop"]?.GetValue<bool>() ?? false);
        ps.Burst = (int)F("burst", 8);
        ps.Rate = F("rate", 0);
        ps.Lifetime = F("lifetime", MathF.Max(0.2f, ps.Duration * 0.8f));
        ps.Speed = F("speed", 3f);
        ps.StartSize = F("startSize", 0.18f);
        ps.EndSize = F("endSize", 0.04f);
        ps.Gravity = F("gravity", 4f);
        ps.ShapeRadius = F("radius", 0.2f);
        ps.Shape = Enum.TryParse<EmitterShape>(p["shape"]?.GetValue<string>() ?? "Sphere", true, out var es) ? es : EmitterShape.Sphere;
        ps.StartColor = C("startColor", Color.Lerp(model.Color, Color.White, 0.4f));
        ps.EndColor = C("endColor", model.Color.WithAlpha(0f));
    }

    private static void AddBaked(GameObject go, (WorldMesh Near, WorldMesh Far) meshes)
    {
        var r = go.AddComponent<ModelRenderer>();
        r.Mesh = meshes.Near;
        r.FarMesh = meshes.Far;
    }

    /// <summary>
    /// The meshes of one unit or item template: every unnamed part joined into the body, each named part
    /// (with the parts listed under it) into a mesh of its own centred on its pivot. Made once per template.
    /// </summary>
    private sealed class BakedModel
    {
        public required (WorldMesh Near, WorldMesh Far) Body;
        public required List<(ModelSpec Spec, Vector3 Pivot, (WorldMesh Near, WorldMesh Far) Meshes)> Groups;

        public static BakedModel Make(string name, ModelSpec model, Vector3 bodyAt)
        {
            var body = new List<(ModelSpec, Vector3)> { (model, bodyAt) };
            var groups = new List<(ModelSpec, Vector3, (WorldMesh, WorldMesh))>();
            foreach (var part in model.Parts)
            {
                if (part.Name == null) { Flatten(part, body); continue; }
                var pieces = new List<(ModelSpec, Vector3)>();
                Flatten(part, pieces);
                var pivot = part.Pivot ?? part.Offset;
                groups.Add((part, pivot, Join(name + "/" + part.Name, pieces, pivot)));
            }
            return new BakedModel { Body = Join(name, body, Vector3.Zero), Groups = groups };
        }

        private static void Flatten(ModelSpec part, List<(ModelSpec, Vector3)> into)
        {
            into.Add((part, part.Offset));
            foreach (var child in part.Parts) Flatten(child, into);
        }

        /// <summary>The pieces' shapes sized, turned and placed relative to <paramref name="origin"/>, in their colours; near and far versions.</summary>
        private static (WorldMesh Near, WorldMesh Far) Join(string name, List<(ModelSpec Spec, Vector3 At)> pieces, Vector3 origin)
        {
            var lib = ShapeLibrary.Current;
            WorldMesh Build(bool far)
            {
                var pos = new List<Vector3>();
                var nor = new List<Vector3>();
                var col = new List<Color>();
                foreach (var (part, at) in pieces)
                {
                    if (part.Size.X <= 0 || part.Size.Y <= 0 || part.Size.Z <= 0) continue;
                    if (!ShapeLibrary.TryParse(part.Shape, out var kind))
                    {
                        Log.Warning($"Model shape {part.Shape} is unknown; a box is drawn");
                        kind = ShapeKind.Box;
                    }
                    var aspect = kind == ShapeKind.Capsule ? part.Size.Y / MathF.Max(0.01f, MathF.Max(part.Size.X, part.Size.Z)) : 2f;
                    // A unit is a few metres across on the field: only its large pieces get the finer shapes up close.
                    var coarse = far || MathF.Max(part.Size.X, MathF.Max(part.Size.Y, part.Size.Z)) < 1.2f;
                    var mesh = lib.Get(kind, aspect, coarse);
                    var rot = part.Rotation == Vector3.Zero ? Quaternion.Identity
                        : Quaternion.CreateFromYawPitchRoll(part.Rotation.Y * MathF.PI / 180f, part.Rotation.X * MathF.PI / 180f, part.Rotation.Z * MathF.PI / 180f);
                    var shift = at - origin;
                    for (var i = 0; i < mesh.Positions.Length; i++)
                    {
                        pos.Add(Vector3.Transform(mesh.Positions[i] * part.Size, rot) + shift);
                        nor.Add(Vector3.Normalize(Vector3.Transform(mesh.Normals[i] / part.Size, rot)));
                        col.Add(part.Color);
                    }
                }
                return new WorldMesh(name + (far ? "#far" : ""), [.. pos], [.. nor], [.. col]);
            }
            return (Build(false), Build(true));
        }
    }

    private static void AddLook(GameObject go, ModelSpec look, bool effect)
    {
        if (!ShapeLibrary.TryParse(look.Shape, out var kind))
        {
            Log.Warning($"Model shape {look.Shape} is unknown; a box is drawn");
            kind = ShapeKind.Box;
        }
        var aspect = kind == ShapeKind.Capsule ? look.Size.Y / MathF.Max(0.01f, MathF.Max(look.Size.X, look.Size.Z)) : 2f;
        var r = ModelRenderer.AddShape(go, kind, effect ? look.Color.WithAlpha(MathF.Min(look.Color.A, 0.8f)) : look.Color, aspect);
        r.Unlit = effect;
    }

    private static void Apply(ModelInfo info, string name, ModelSpec model)
    {
        info.AssetName = name;
        info.Shape = model.Shape;
        info.Color = model.Color;
        info.Size = model.Size;
        info.Offset = model.Offset;
        info.Duration = model.Duration;
        info.Clips = model.Clips;
        info.Pose = model.Pose;
        if (model.Effect is { } e)
        {
            try
            {
                info.EffectKind = e["kind"]?.GetValue<string>() ?? "";
                info.EffectNo = e["no"]?.GetValue<int>() ?? 0;
                info.ExpNo = e["expNo"]?.GetValue<int>() ?? 0;
                info.RangeType = e["rangeType"]?.GetValue<int>() ?? 0;
                info.Speed = e["speed"]?.GetValue<float>() ?? 0f;
                info.ExplosionRadius = e["explosionRadius"]?.GetValue<float>() ?? 0f;
                info.Lights = e["lights"]?.GetValue<bool>() ?? false;
            }
            catch (Exception ex) when (ex is InvalidOperationException or FormatException)
            {
                Log.Warning($"Model {name}: effect settings are unreadable; defaults are used");
            }
        }
    }

    private sealed record ModelSpec(string Shape, Color Color, Vector3 Size, Vector3 Offset, float Duration,
        IReadOnlyList<ModelClip> Clips, IReadOnlyList<ModelSpec> Parts, IReadOnlyList<(string, Vector3)> Attach)
    {
        /// <summary>A melee weapon's hit volume (size, offset), if any.</summary>
        public (Vector3 Size, Vector3 Offset)? MeleeHit { get; init; }
        /// <summary>The unit's collider: shape, radius, size, offset, trigger.</summary>
        public (ColliderShape Shape, float Radius, Vector3 Size, Vector3 Offset, bool Trigger)? Collider { get; init; }
        /// <summary>Emitter settings of an effect, if any.</summary>
        public JsonObject? Particles { get; init; }
        public bool Loop { get; init; }
        public JsonObject? Effect { get; init; }
        /// <summary>A part's own name (the pose driver turns "ArmL", "ArmR", "LegL", "LegR", "Head", "Tail", "WingL" and "WingR").</summary>
        public string? Name { get; init; }
        /// <summary>A part's turn in degrees (x, y, z), baked into its mesh.</summary>
        public Vector3 Rotation { get; init; }
        /// <summary>Where a named part turns round, in the model's space (its offset when not given).</summary>
        public Vector3? Pivot { get; init; }
        /// <summary>How the pose driver moves the model ("melee", "bow", "cast", "beast", "dragon"; "" by kind).</summary>
        public string Pose { get; init; } = "";

        public static ModelSpec Read(JsonObject o)
        {
            var shape = o["shape"]?.GetValue<string>() ?? "Box";
            var colorText = o["color"]?.GetValue<string>() ?? "#FFFFFF";
            if (!Color.TryParseHex(colorText, out var color)) throw new FormatException("bad colour " + colorText);
            var clips = new List<ModelClip>();
            if (o["clips"] is JsonArray clipArray)
                foreach (var c in clipArray.OfType<JsonObject>())
                {
                    var events = new List<ClipEvent>();
                    if (c["events"] is JsonArray ev)
                        foreach (var e in ev.OfType<JsonObject>())
                            events.Add(new ClipEvent(e["name"]!.GetValue<string>(), e["time"]!.GetValue<float>()));
                    clips.Add(new ModelClip(c["name"]!.GetValue<string>(), c["length"]!.GetValue<float>(),
                        c["loop"]?.GetValue<bool>() ?? false, events));
                }
            var parts = new List<ModelSpec>();
            if (o["parts"] is JsonArray partArray)
                foreach (var p in partArray.OfType<JsonObject>()) parts.Add(Read(p));
            // The look's extra keys are optional: one that cannot be read is reported and left at its default.
            var attach = new List<(string, Vector3)>();
            Optional("attach", () =>
            {
                if (o["attach"] is not JsonObject at) return;
                foreach (var (key, value) in at)
                {
                    var point = key switch { "weapon" => "WeaponPoint", "helmet" => "HelmetPoint", "accessory" => "AccessoryPoint", "muzzle" => "MuzzlePoint", _ => null };
                    if (point == null) { Log.Warning($"Attach point {key} is unknown and left out"); continue; }
                    attach.Add((point, Vec(value, Vector3.Zero)));
                }
            });
            (Vector3, Vector3)? melee = null;
            Optional("meleeHit", () =>
            {
                var meleeNode = o["meleeHit"] ?? (o["weapon"] as JsonObject)?["meleeHit"];
                if (meleeNode is JsonObject mh) melee = (Vec(mh["size"], Vector3.One), Vec(mh["offset"], Vector3.Zero));
            });
            (ColliderShape, float, Vector3, Vector3, bool)? collider = null;
            Optional("collider", () =>
            {
                if (o["collider"] is not JsonObject co) return;
                var cs = co["shape"]?.GetValue<string>() ?? "Capsule";
                if (!Enum.TryParse<ColliderShape>(cs, true, out var cshape)) throw new FormatException("bad collider shape " + cs);
                collider = (cshape, co["radius"]?.GetValue<float>() ?? 0.5f, Vec(co["size"], Vector3.One), Vec(co["offset"], Vector3.Zero),
                    co["trigger"]?.GetValue<bool>() ?? false);
            });
            var loop = false;
            string? partName = null;
            Optional("loop", () => loop = o["loop"]?.GetValue<bool>() ?? false);
            Optional("name", () => partName = o["name"]?.GetValue<string>());
            var rotation = Vector3.Zero;
            Vector3? pivot = null;
            var pose = "";
            Optional("rot", () => rotation = Vec(o["rot"], Vector3.Zero));
            Optional("pivot", () => pivot = o["pivot"] is JsonArray ? Vec(o["pivot"], Vector3.Zero) : null);
            Optional("pose", () => pose = o["pose"]?.GetValue<string>() ?? "");
            return new ModelSpec(shape, color, Vec(o["size"], Vector3.One), Vec(o["offset"], Vector3.Zero),
                o["duration"]?.GetValue<float>() ?? 0f, clips, parts, attach)
            {
                MeleeHit = melee,
                Collider = collider,
                Particles = o["particles"] as JsonObject,
                Loop = loop,
                Effect = o["effect"] as JsonObject,
                Name = partName,
                Rotation = rotation,
                Pivot = pivot,
                Pose = pose,
            };
        }

        private static void Optional(string key, Action read)
        {
            try { read(); }
            catch (Exception e) when (e is FormatException or InvalidOperationException or JsonException)
            {
                Log.Warning($"Model key \"{key}\" could not be read ({e.Message}); its default is used");
            }
        }

        private static Vector3 Vec(JsonNode? node, Vector3 fallback)
        {
            if (node is not JsonArray a) return fallback;
            if (a.Count != 3) throw new FormatException("a size or offset needs three numbers");
            return new Vector3(a[0]!.GetValue<float>(), a[1]!.GetValue<float>(), a[2]!.GetValue<float>());
        }
    }
}
