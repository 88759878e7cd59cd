using System.Numerics;
using Engine;
using Game.Framework;

namespace Game.Battle;

/// <summary>
/// Turns the animator's clip and clip time into the motion of a model's visible parts: a breathing bob
/// when idle; a walk with swinging legs and arms and a lean; an attack with a wind-up and a strike at the
/// clip's hit (a sword swung down, a bow drawn and loosed, a spell thrown with both hands, a bite); a skill
/// with both arms raised or a spin with arms out; a fall on death; beating wings when flying. It moves
/// only the visual holder and the named parts under it (ArmL, ArmR, LegL, LegR, Head, Tail, WingL, WingR),
/// never the unit.
/// </summary>
public sealed class ModelPose : Behaviour
{
    private const float Deg = MathF.PI / 180f;

    private Animator? _anim;
    private Transform? _visual;
    private Transform? _armL, _armR, _legL, _legR, _head, _tail, _wingL, _wingR;
    private Quaternion _armLRest, _armRRest, _legLRest, _legRRest, _headRest, _tailRest, _wingLRest, _wingRRest;
    private float _flap;
    private string _style = "melee";

    /// <summary>The way this model moves, from its description or its kind.</summary>
    public string Style => _style;

    protected override void Awake()
    {
        _anim = GetComponent<Animator>();
        _visual = Transform.Find(BundleModels.VisualName);
        Transform? Part(string name, out Quaternion rest)
        {
            var t = _visual?.Find(name);
            rest = t?.LocalRotation ?? Quaternion.Identity;
            return t;
        }
        _armL = Part("ArmL", out _armLRest);
        _armR = Part("ArmR", out _armRRest);
        _legL = Part("LegL", out _legLRest);
        _legR = Part("LegR", out _legRRest);
        _head = Part("Head", out _headRest);
        _tail = Part("Tail", out _tailRest);
        _wingL = Part("WingL", out _wingLRest);
        _wingR = Part("WingR", out _wingRRest);
        var info = GetComponent<ModelInfo>();
        _style = info?.Pose is { Length: > 0 } p ? p
            : _wingL != null && info?.GetClip("FlyIdle") != null ? "dragon"
            : Transform.Find("MuzzlePoint") != null ? "cast"
            : "melee";
    }

    private static Quaternion X(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * Deg);
    private static Quaternion Z(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * Deg);

    private static void Turn(Transform? part, Quaternion rest, Quaternion by)
    {
        if (part != null) part.LocalRotation = by * rest;
    }

    /// <summary>Wings beat round their pivots while flying and idle, and rest folded otherwise.</summary>
    private void Flap(bool beating, bool flying)
    {
        if (_wingL == null && _wingR == null) return;
        if (beating) _flap += Clock.DeltaTime * (flying ? 9f : 4f);
        var a = beating ? MathF.Sin(_flap) * (flying ? 28f : 10f) : 0f;
        Turn(_wingR, _wingRRest, Z(a));
        Turn(_wingL, _wingLRest, Z(-a));
    }

    /// <summary>0 to 1 and back, smoothly.</summary>
    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    protected override void LateUpdate()
    {
        if (_anim?.CurrentClip is not { } clip || _visual == null) return;
        var len = MathF.Max(0.01f, clip.Length);
        var phase = Math.Clamp(_anim.ClipTime / len, 0f, 1f);
        var wave = MathF.Sin(phase * MathF.PI * 2);
        var pos = Vector3.Zero;
        var rot = Quaternion.Identity;
        Quaternion armL = Quaternion.Identity, armR = Quaternion.Identity, legL = Quaternion.Identity, legR = Quaternion.Identity;
        Quaternion head = Quaternion.Identity, tail = Quaternion.Identity;
        var beast = _style is "beast" or "dragon";
        switch (clip.Name)
        {
            case "Idle":
            case "StanBy":
                pos.Y = 0.03f * (wave + 1);
                armL = Z(-4f - 3f * wave);
                armR = Z(4f + 3f * wave);
                head = X(3f * wave);
                tail = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 12f * wave * Deg);
                break;
            case "Move":
            case "Via":
            {
                pos.Y = 0.1f * MathF.Abs(wave);
                rot = X(8f);
                var stride = (beast ? 25f : 35f) * wave;
                legL = X(stride);
                legR = X(-stride);
                armL = X(-30f * wave);
                armR = X(30f * wave);
                tail = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 20f * wave * Deg);
                break;
            }
            case "NormalAtk":
            {
                var hit = clip.Events.FirstOrDefault()?.Time / len ?? 0.45f;
                var d = (phase - hit) / 0.18f;
                var lunge = MathF.Exp(-d * d);
                // Raised until the hit, struck at it, then back to rest by the clip's end.
                var windUp = phase < hit ? Smooth(phase / MathF.Max(0.05f, hit)) : 0f;
                var follow = phase >= hit ? 1f - Smooth((phase - hit) / MathF.Max(0.05f, 1f - hit)) : 0f;
                switch (_style)
                {
                    case "bow":
                        armL = X(-85f * Smooth(phase / 0.2f) * (1f - Smooth((phase - 0.85f) / 0.15f)));
                        armR = X(-85f * windUp - 20f * follow) * Z(-20f * windUp);
                        pos.Z = -0.08f * lunge;
                        break;
                    case "cast":
                        armL = X(-40f * windUp - 100f * follow);
                        armR = X(-40f * windUp - 100f * follow);
                        pos.Z = 0.2f * lunge;
                        break;
                    case "beast":
                    case "dragon":
                        head = X(-25f * windUp + 30f * lunge);
                        pos.Z = 0.4f * lunge;
                        rot = X(10f * lunge);
                        break;
                    default:
                        armR = X(-150f * windUp - 40f * follow);
                        armL = X(-20f * windUp);
                        pos.Z = 0.3f * lunge;
                        rot = X(12f * lunge);
                        break;
                }
                break;
            }
            case "Die":
            {
                var fall = MathF.Min(1f, phase / 0.6f);
                rot = X(-85f * fall);
                pos.Y = -0.1f * fall;
                armL = Z(-40f * fall);
                armR = Z(40f * fall);
                break;
            }
            case "Skill1":
            case "Skill2":
            {
                var up = MathF.Sin(phase * MathF.PI);
                pos.Y = 0.2f * up;
                if (_style == "melee")
                {
                    // A spin with the arms out.
                    rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, phase * MathF.PI * 2);
                    armL = Z(-80f * up);
                    armR = Z(80f * up);
                }
                else
                {
                    // Both arms raised high, the head thrown back.
                    armL = X(-165f * up) * Z(-15f * up);
                    armR = X(-165f * up) * Z(15f * up);
                    head = X(-15f * up);
                    if (beast) rot = X(-20f * up);
                }
                break;
            }
            case "FlyIdle":
                pos.Y = 0.25f * wave;
                break;
            case "FlyDown":
                pos.Y = 0.25f * (1 - phase);
                break;
        }
        _visual.LocalPosition = pos;
        _visual.LocalRotation = rot;
        Turn(_armL, _armLRest, armL);
        Turn(_armR, _armRRest, armR);
        Turn(_legL, _legLRest, legL);
        Turn(_legR, _legRRest, legR);
        Turn(_head, _headRest, head);
        Turn(_tail, _tailRest, tail);
        Flap(clip.Name is "FlyIdle" or "FlyDown" or "Idle" or "Move", clip.Name is "FlyIdle" or "FlyDown");
    }
}
