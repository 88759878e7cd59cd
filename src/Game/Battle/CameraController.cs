using System.Numerics;
using Engine;
using Engine.Tweening;
using Game.Data;

namespace Game.Battle;

/// <summary>
/// The battle camera: it remembers the rig's pose from the scene, follows the selected hero during play,
/// takes the fixed poses of the side-mode entries and converts between screen points and the world.
/// Its follow runs before the late updates that place boards at screen points.
/// </summary>
[LateUpdateOrder(-100)]
public partial class CameraController : Behaviour
{
    private sealed class State { public CameraController? instance; }

    public static CameraController? Instance => GameHost.CurrentOrNull?.Statics.Get<State>().instance;

    public Camera? mainCamera;
    public Transform? tr;
    private Transform? targetTr;
    public Vector3 defaultPosition;
    public Quaternion defaultRotation = Quaternion.Identity;
    public float defaultFieldOfView = 60f;
    public float screenSizeZ;

    private Engine.Tweening.Sequence? _move;

    public Transform? TargetTr
    {
        get => targetTr;
        set => targetTr = value;
    }

    protected override void Awake()
    {
        Host.Statics.Get<State>().instance = this;
        tr = Transform;
        mainCamera ??= GetComponent<Camera>() ?? GetComponentInChildren<Camera>();
        defaultPosition = tr.Position;
        defaultRotation = tr.Rotation;
        defaultFieldOfView = mainCamera?.FieldOfView ?? 60f;
        var camTr = mainCamera?.Transform ?? tr;
        var a = camTr.EulerAngles.X * 3.1415927f / 180f;
        var h = camTr.Position.Y;
        screenSizeZ = MathF.Cos(a) / MathF.Sin(a) * h;
    }

    protected override void OnDestroy()
    {
        var s = Host.Statics.Get<State>();
        if (s.instance == this) s.instance = null;
    }

    protected override void LateUpdate()
    {
        if (targetTr == null || !targetTr.IsAlive || tr == null) return;
        if (VQ_Data.Instance?.gameStep != GameStep.WavePlay) return;
        var t = targetTr.Position;
        tr.Position = new Vector3(t.X, tr.Position.Y, t.Z - screenSizeZ);
    }

    private Vector3 DefaultGoal()
    {
        if (targetTr != null && targetTr.IsAlive)
        {
            var t = targetTr.Position;
            return new Vector3(t.X, defaultPosition.Y, t.Z - screenSizeZ);
        }
        return defaultPosition;
    }

    /// <summary>Back to the default pose (centred on the target when there is one), at once or over dt seconds.</summary>
    public void ActDefault(float dt)
    {
        if (tr == null) return;
        _move?.Kill();
        _move = null;
        var goal = DefaultGoal();
        if (dt <= 0)
        {
            tr.Position = goal;
            tr.Rotation = defaultRotation;
            if (mainCamera != null) mainCamera.FieldOfView = defaultFieldOfView;
            return;
        }
        var seq = Tween.Sequence();
        seq.Append(tr.TweenMove(goal, dt));
        seq.Join(tr.TweenRotate(Transform.ToEuler(defaultRotation), dt));
        seq.OnComplete(() =>
        {
            if (mainCamera != null) mainCamera.FieldOfView = defaultFieldOfView;
        });
        _move = seq;
    }

    /// <summary>The fixed pose of the boss entrance.</summary>
    public void ActDragonAppear()
    {
        if (tr == null) return;
        _move?.Kill();
        tr.Position = new Vector3(-114.1f, 11.31f, -26.87f);
        tr.EulerAngles = new Vector3(13f, 26f, 0f);
        if (mainCamera != null) mainCamera.FieldOfView = 55f;
    }

    /// <summary>Glides to the dragon's close-up in 2 s.</summary>
    public void ActDragonFocus()
    {
        if (tr == null) return;
        _move?.Kill();
        _move = Tween.Sequence().Append(tr.TweenMove(new Vector3(-106.64f, 14.31f, -11.6f), 2f).SetEase(Ease.OutSine));
    }

    /// <summary>The fixed pose of the player fight.</summary>
    public void ActPVP()
    {
        if (tr == null) return;
        _move?.Kill();
        tr.Position = new Vector3(-3.16f, 11.31f, 62.98f);
        tr.EulerAngles = new Vector3(60f, 30f, 0f);
        if (mainCamera != null) mainCamera.FieldOfView = 99.2f;
    }

    public Engine.Ray GenerateRay(Vector3 screenPoint) => mainCamera?.ScreenPointToRay(screenPoint) ?? new Ray(Vector3.Zero, Vector3.UnitZ);

    public Vector3 GetWorldToScreenPoint(Vector3 world) => mainCamera?.WorldToScreenPoint(world) ?? Vector3.Zero;

    public Vector3 GetScreenToWorld(Vector3 screen) => mainCamera?.ScreenToWorldPoint(screen) ?? Vector3.Zero;
}
