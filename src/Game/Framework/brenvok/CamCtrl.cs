using System.Collections;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace brenvok;

/// <summary>
/// A map camera dragged with one finger: it moves over the ground plane against the drag, glides on
/// with a decaying speed when the finger lifts, stays inside the map's bounds, or follows a target.
/// Gestures come from the <see cref="TouchController"/> on the same object. The bounds are worked out
/// on creation, so build the object inactive, set the scene data (<see cref="mainCamera"/>, the map
/// size, <see cref="pixelPerUnit"/>) and then activate it.
/// </summary>
public class CamCtrl : Behaviour
{
    /// <summary>Seconds of game time per glide step (one physics step).</summary>
    public const float PhysicsStep = 0.02f;

    public static CamCtrl? Instance
    {
        get => HostSlot<CamCtrl>.Get();
        private set => HostSlot<CamCtrl>.Set(value);
    }

    public OrthoCamera? mainCamera;
    public Transform? tr;
    public Transform? targetTr;
    public TouchController? csTouchController;
    public Vector2 mapSizeW;
    public Vector2 mapSizeH;
    public float pixelPerUnit = 100f;
    public Vector2 screenSize;
    public float screenSizeZ;
    public float cameraDefaultSize;
    public float ratio = 1f;
    public Vector2 rivisionSizeW;
    public Vector2 rivisionSizeH;
    public bool isLock;
    public bool isTouchDelegate = true;
    public float dragSpeedToTouch = 1f;
    public float dragSpeedToMouse = 1f;
    public float autoDragSpeedToTouch = 0.1f;
    public float autoDragSpeedToMouse = 0.1f;
    public Vector3 autoDragPos;
    public Label? debugText;

    private Routine? autoDragRoutine;
    private bool subscribed;

    /// <summary>The followed target; setting it also stops a running glide.</summary>
    public Transform? TargetTr
    {
        get => targetTr;
        set
        {
            targetTr = value;
            StopRoutine(autoDragRoutine);
            autoDragRoutine = null;
        }
    }

    /// <summary>Whether a glide is under way.</summary>
    public bool IsGliding => autoDragRoutine is { IsRunning: true };

    protected override void Awake()
    {
        Instance = this;
        tr = Transform;
        csTouchController = GetComponent<TouchController>();
        if (csTouchController == null)
            Log.Error("CamCtrl.Awake: csTouchController is missing (no TouchController on " + Name + ")");
        if (mainCamera == null)
        {
            Log.Error("CamCtrl.Awake: mainCamera is missing");
            return;
        }

        var window = Host.Render.WindowSize;
        float aspect = mainCamera.EffectiveAspect;
        screenSize = new Vector2(aspect * window.X, aspect * window.Y);
        screenSizeZ = mainCamera.Transform.Position.Z / MathF.Cos(mainCamera.Transform.Rotation.X);
        cameraDefaultSize = mainCamera.OrthographicSize;
        ratio = mainCamera.OrthographicSize / cameraDefaultSize;
        float halfX = ratio * screenSize.X * 0.5f / pixelPerUnit;
        float halfY = ratio * screenSize.Y * 0.5f / pixelPerUnit;
        rivisionSizeW = new Vector2(mapSizeW.X / pixelPerUnit + halfX, mapSizeW.Y / pixelPerUnit - halfX);
        rivisionSizeH = new Vector2(
            mapSizeH.X / pixelPerUnit + halfY + screenSizeZ,
            mapSizeH.Y / pixelPerUnit - halfY + screenSizeZ);
    }

    protected override void OnEnable()
    {
        if (!isTouchDelegate || csTouchController == null || subscribed)
            return;
        csTouchController.OnTouchBegan += OnTouchBegan;
        csTouchController.OnTouchMoved += OnTouchMoved;
        csTouchController.OnTouchEnded += OnTouchEnded;
        csTouchController.OnTouchCanceled += OnTouchCanceled;
        csTouchController.OnLongTouched += OnLongTouched;
        csTouchController.OnClicked += OnClicked;
        subscribed = true;
    }

    protected override void OnDisable()
    {
        if (!subscribed || csTouchController == null)
            return;
        csTouchController.OnTouchBegan -= OnTouchBegan;
        csTouchController.OnTouchMoved -= OnTouchMoved;
        csTouchController.OnTouchEnded -= OnTouchEnded;
        csTouchController.OnTouchCanceled -= OnTouchCanceled;
        csTouchController.OnLongTouched -= OnLongTouched;
        csTouchController.OnClicked -= OnClicked;
        subscribed = false;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    public void LockOn() => isLock = true;

    /// <summary>Keeps x and z inside the bounds; y is left alone.</summary>
    public Vector3 RivisionPos(Vector3 pos) => new(
        Clamp(pos.X, rivisionSizeW.X, rivisionSizeW.Y),
        pos.Y,
        Clamp(pos.Z, rivisionSizeH.X, rivisionSizeH.Y));

    // Math.Clamp would throw when the bounds cross, as they do for a map narrower than the view.
    private static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;

    /// <summary>Moves the camera against a drag from <paramref name="lastPos"/> to <paramref name="newPos"/> (screen pixels).</summary>
    public void UpdateMove(Vector3 lastPos, Vector3 newPos, bool isDragSpeed)
    {
        if (mainCamera == null)
            return;
        var v = (lastPos - newPos) / pixelPerUnit;
        if (isDragSpeed)
            v *= dragSpeedToTouch;
        var move = new Vector3(v.X * ratio, 0f, v.Y * ratio);
        autoDragPos = move * 0.5f;
        var cam = mainCamera.Transform;
        cam.Position = RivisionPos(cam.Position + move);
    }

    public bool IsValidAutoMoved()
    {
        float e = 0.01f / pixelPerUnit;
        return autoDragPos.X < -e || autoDragPos.X > e || autoDragPos.Z < -e || autoDragPos.Z > e;
    }

    // One step at once, then one per physics step of game time: several in a long frame, none while
    // the game is paused.
    private IEnumerator AutoDrag()
    {
        float pending = 0f;
        long frame = Clock.FrameCount;
        while (IsValidAutoMoved())
        {
            autoDragPos -= autoDragPos * autoDragSpeedToTouch;
            if (mainCamera != null)
            {
                var cam = mainCamera.Transform;
                cam.Position = RivisionPos(cam.Position + autoDragPos);
            }
            while (pending < PhysicsStep)
            {
                yield return null;
                // Only a new frame brings new time (a routine may be resumed in the frame it started).
                if (Clock.FrameCount != frame)
                {
                    frame = Clock.FrameCount;
                    pending += Clock.DeltaTime;
                }
            }
            pending -= PhysicsStep;
        }
        autoDragRoutine = null;
    }

    public void OnTouchBegan(Vector3 pos)
    {
        if (targetTr != null)
            return;
        autoDragPos = Vector3.Zero;
    }

    public void OnTouchMoved(Vector3 lastPos, Vector3 newPos)
    {
        if (targetTr != null || isLock)
            return;
        UpdateMove(lastPos, newPos, true);
    }

    public void OnTouchEnded(Vector3 pos)
    {
        if (targetTr != null)
            return;
        if (isLock)
        {
            isLock = false;
            return;
        }
        if (IsValidAutoMoved() && !IsGliding)
        {
            var routine = StartRoutine(AutoDrag());
            autoDragRoutine = routine.IsRunning ? routine : null;
        }
    }

    public void OnTouchCanceled(Vector3 pos)
    {
        if (isLock)
            isLock = false;
    }

    public void OnLongTouched(Vector3 pos)
    {
    }

    public void OnClicked(Vector3 pos)
    {
    }

    protected override void LateUpdate()
    {
        if (targetTr == null || tr == null)
            return;
        var target = targetTr.LocalPosition;
        tr.LocalPosition = new Vector3(target.X, tr.LocalPosition.Y, target.Z + screenSizeZ);
    }
}
