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

    protected override void Awake()
    {
        _anim = GetComponent<Animator>();
        _visual = Transform.Find(BundleModels.VisualName);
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
    }
}
