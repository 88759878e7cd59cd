/*
 * Update passes the frame's touches to ControllerToTouch, while ControllerToMouse is a public
 * entry for a caller that has mouse state instead. Both check for a hit area first, then drive the
 * same private steps, which raise the events. These steps share startPos, lastPos, fingerId and
 * the flags: TouchBegan fills them, later steps compare against them, and InitializeData clears
 * part of them when a touch ends, is cancelled or lands on a hit area.
 */
using System.Numerics;
using Engine;

namespace brenvok;

/// <summary>
/// Turns each frame's touches into gestures: began, moved, ended, cancelled, click (a short touch that
/// stays in place), long touch and two-finger pinch, one event per gesture. Touches on a hit area are
/// left to the interface: a touch counts as one when a 2D collider of the kit lies under it.
/// </summary>
public class TouchController : Behaviour
{
    /// <summary>
    /// Allowed drift from startPos per axis, in the units of the positions passed in; both clicks
    /// and long touches use it.
    /// </summary>
    public Vector2 longTouchRange = new(1f, 1f);
    /// <summary>
    /// Threshold for chkLongTouchCnt, which grows by 0.1 per stationary step, so 5 takes about 50
    /// such steps; the real time depends on the frame rate.
    /// </summary>
    public float longTouchSpeed = 5f;
    public float chkLongTouchCnt;
    public float pinchSpeedToTouch = 1f;
    public float pinchSpeedToMouse = 30f;
    public Vector3 startPos;
    public Vector3 lastPos;
    public int fingerId = -1;
    public bool isTouch;
    public bool isLongTouch;
    public bool isPinch;
    public Vector2[]? lastPinchPos;

    public event Action<Vector3>? OnTouchBegan;
    public event Action<Vector3, Vector3>? OnTouchMoved;
    public event Action<Vector3>? OnTouchEnded;
    public event Action<Vector3>? OnTouchCanceled;
    public event Action<Vector3>? OnLongTouched;
    public event Action<Vector3>? OnClicked;
    /// <summary>Change of finger distance (or wheel value) and the factor to apply to it.</summary>
    public event Action<float, float>? OnPinchUpdated;

    public bool IsTouch => isTouch;
    public bool IsLongTouch => isLongTouch;
    public bool IsPinch => isPinch;

    protected override void Update() => ControllerToTouch(Host.Input.Touches);

    /// <summary>The gesture step for one frame's touches.</summary>
    public void ControllerToTouch(IReadOnlyList<Touch> touches)
    {
        if (touches.Count == 2)
        {
            var a = touches[0].Position;
            var b = touches[1].Position;
            if (IsTouchedUI(ToScreen(a)) || IsTouchedUI(ToScreen(b)))
            {
                // Dropping isPinch makes the next frame off the hit area record a new baseline
                // instead of reporting a jump.
                isTouch = false;
                isPinch = false;
            }
            else
            {
                // The first two-finger frame only stores positions, since there is no earlier
                // distance to compare. If the distance then goes from 100 to 120, the event
                // carries 20; a negative value means the fingers closed.
                if (isPinch && lastPinchPos != null)
                {
                    float now = Vector2.Distance(a, b);
                    float before = Vector2.Distance(lastPinchPos[0], lastPinchPos[1]);
                    OnPinchUpdated?.Invoke(now - before, pinchSpeedToTouch);
                }
                else
                {
                    isPinch = true;
                }
                lastPinchPos = [a, b];
            }
        }
        else if (touches.Count == 1)
        {
            var t = touches[0];
            var pos = ToScreen(t.Position);
            if (IsTouchedUI(pos))
            {
                InitializeData();
            }
            else
            {
                switch (t.Phase)
                {
                    case TouchPhase.Began:
                        TouchBegan(pos, t.FingerId);
                        break;
                    case TouchPhase.Moved:
                        // A move can arrive with no touch in progress, for example after a finger
                        // slides off a hit area, where InitializeData cleared isTouch; it then
                        // starts a new gesture.
                        if (isTouch)
                            TouchMoved(pos, t.FingerId);
                        else
                            TouchBegan(pos, t.FingerId);
                        break;
                    case TouchPhase.Stationary:
                        TouchStaionary(pos, t.FingerId);
                        break;
                    case TouchPhase.Ended:
                        TouchEnded(pos, t.FingerId);
                        break;
                    case TouchPhase.Canceled:
                        TouchCanceled(pos, t.FingerId);
                        break;
                }
            }
            isPinch = false;
        }
        else
        {
            isPinch = false;
        }
    }

    /// <summary>
    /// The gesture step for a mouse: the button stands for one finger (id -1) and the wheel for a pinch.
    /// </summary>
    public void ControllerToMouse(Vector2 mouse, bool pressed, bool held, bool released, float wheel)
    {
        var pos = ToScreen(mouse);
        // The order sets priority: the wheel is read only when no button state is reported. A held
        // button counts as a move even when the mouse is still, so this path raises no long touch.
        if (pressed)
        {
            if (IsTouchedUI(pos))
                InitializeData();
            else
                TouchBegan(pos, -1);
        }
        else if (held)
        {
            if (IsTouchedUI(pos))
                InitializeData();
            else if (isTouch)
                TouchMoved(pos, -1);
            else
                TouchBegan(pos, -1);
        }
        else if (released)
        {
            if (IsTouchedUI(pos))
                InitializeData();
            else
                TouchEnded(pos, -1);
        }
        else if (wheel != 0f)
        {
            OnPinchUpdated?.Invoke(wheel, pinchSpeedToMouse);
        }
    }

    private static Vector3 ToScreen(Vector2 p) => new(p.X, p.Y, 0f);

    /// <summary>
    /// A box test with inclusive edges: from a start of (10, 10) and a range of 1, (11, 9) is
    /// inside and (11.5, 10) is outside.
    /// </summary>
    public bool IsTouchInRange(Vector3 pos) =>
        MathF.Abs(pos.X - startPos.X) <= longTouchRange.X && MathF.Abs(pos.Y - startPos.Y) <= longTouchRange.Y;

    /// <summary>A ray cast of no length at the position taken as world x and y.</summary>
    public bool IsTouchedUI(Vector3 pos) => Physics2D.Raycast(new Vector2(pos.X, pos.Y), Vector2.Zero, 0f) != null;

    private void TouchBegan(Vector3 pos, int finger)
    {
        chkLongTouchCnt = 0f;
        startPos = pos;
        lastPos = pos;
        fingerId = finger;
        OnTouchBegan?.Invoke(pos);
        // Set after the event, so handlers of a fresh touch still read IsTouch as false.
        isTouch = true;
    }

    private void TouchMoved(Vector3 pos, int finger)
    {
        if (finger != fingerId)
            return;
        OnTouchMoved?.Invoke(lastPos, pos);
        // Updated after the event, so handlers receive the previous and the current position.
        lastPos = pos;
    }

    private void TouchStaionary(Vector3 pos, int finger)
    {
        _ = finger;
        bool inPlace = IsTouchInRange(pos);
        if (inPlace)
            chkLongTouchCnt += 0.1f;
        else
            chkLongTouchCnt = 0f;
        if (!isLongTouch && chkLongTouchCnt > longTouchSpeed && inPlace)
        {
            // The flag limits the event to one per gesture and also suppresses the click in
            // TouchEnded.
            isLongTouch = true;
            OnLongTouched?.Invoke(pos);
        }
    }

    private void TouchEnded(Vector3 pos, int finger)
    {
        if (finger == fingerId)
        {
            if (!isLongTouch && IsTouchInRange(pos))
                OnClicked?.Invoke(pos);
            OnTouchEnded?.Invoke(pos);
        }
        // Runs after the events because the click test needs startPos and isLongTouch, and runs
        // even when the finger differs.
        InitializeData();
    }

    private void TouchCanceled(Vector3 pos, int finger)
    {
        if (finger == fingerId)
            OnTouchCanceled?.Invoke(pos);
        InitializeData();
    }

    /// <summary>
    /// Leaves fingerId, lastPos and the pinch state as they are; TouchBegan overwrites the first
    /// two.
    /// </summary>
    public void InitializeData()
    {
        startPos = Vector3.Zero;
        isTouch = false;
        isLongTouch = false;
        chkLongTouchCnt = 0f;
    }
}
