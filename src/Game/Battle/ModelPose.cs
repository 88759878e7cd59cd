using System.Numerics;
using Engine;
using Game.Framework;

namespace Game.Battle;

/// <summary>
/// Turns the animator's clip and clip time into simple motion of a model's visible parts: a breathing
/// bob when idle, a bounce and lean when walking, a lunge at the hit of an attack, a fall on death, a spin
/// for skills and a hover when flying. It moves only the visual holder, never the unit.
/// </summary>
public sealed class ModelPose : Behaviour
{
    private Animator? _anim;
    private Transform? _visual;
    private Transform? _wingL, _wingR;
    private Quaternion _wingLRest, _wingRRest;
    private Vector3 _wingLAt, _wingRAt;
    private float _flap;

    protected override void Awake()
    {
        _anim = GetComponent<Animator>();
        _visual = Transform.Find(BundleModels.VisualName);
        _wingL = _visual?.Find("WingL");
        _wingR = _visual?.Find("WingR");
        if (_wingL != null) { _wingLRest = _wingL.LocalRotation; _wingLAt = _wingL.LocalPosition; }
        if (_wingR != null) { _wingRRest = _wingR.LocalRotation; _wingRAt = _wingR.LocalPosition; }
    }

    /// <summary>Wings beat while flying and idle, and rest folded otherwise.</summary>
    private void Flap(bool flying)
    {
        if (_wingL == null && _wingR == null) return;
        _flap += Clock.DeltaTime * (flying ? 9f : 4f);
        var a = MathF.Sin(_flap) * (flying ? 28f : 10f) * MathF.PI / 180f;
        // Each wing turns round its inner edge, where it meets the body.
        static void Turn(Transform wing, Vector3 rest, Quaternion restRot, float angle)
        {
            var half = wing.LocalScale.X / 2 * MathF.Sign(rest.X);
            var pivot = rest - new Vector3(half, 0, 0);
            var q = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
            wing.LocalRotation = q * restRot;
            wing.LocalPosition = pivot + Vector3.Transform(rest - pivot, q);
        }
        if (_wingR != null) Turn(_wingR, _wingRAt, _wingRRest, a);
        if (_wingL != null) Turn(_wingL, _wingLAt, _wingLRest, -a);
    }

    protected override void LateUpdate()
    {
        if (_anim?.CurrentClip is not { } clip || _visual == null) return;
        var len = MathF.Max(0.01f, clip.Length);
        var phase = Math.Clamp(_anim.ClipTime / len, 0f, 1f);
        var wave = MathF.Sin(phase * MathF.PI * 2);
        var pos = Vector3.Zero;
        var rot = Quaternion.Identity;
        switch (clip.Name)
        {
            case "Idle":
            case "StanBy":
                pos.Y = 0.03f * (wave + 1);
                break;
            case "Move":
            case "Via":
                pos.Y = 0.1f * MathF.Abs(MathF.Sin(phase * MathF.PI * 2));
                rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 8f * MathF.PI / 180f);
                break;
            case "NormalAtk":
            {
                var hit = clip.Events.FirstOrDefault()?.Time / len ?? 0.45f;
                var d = (phase - hit) / 0.18f;
                var lunge = MathF.Exp(-d * d);
                pos.Z = 0.3f * lunge;
                rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 12f * lunge * MathF.PI / 180f);
                break;
            }
            case "Die":
            {
                var fall = MathF.Min(1f, phase / 0.6f);
                rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -85f * fall * MathF.PI / 180f);
                pos.Y = -0.1f * fall;
                break;
            }
            case "Skill1":
            case "Skill2":
                rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, phase * MathF.PI * 2);
                pos.Y = 0.2f * MathF.Sin(phase * MathF.PI);
                break;
            case "FlyIdle":
                pos.Y = 0.25f * wave;
                break;
            case "FlyDown":
                pos.Y = 0.25f * (1 - phase);
                break;
        }
        _visual.LocalPosition = pos;
        _visual.LocalRotation = rot;
        Flap(clip.Name is "FlyIdle" or "FlyDown" or "Idle" or "Move");
    }
}
