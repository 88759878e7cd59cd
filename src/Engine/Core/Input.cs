using System.Numerics;

namespace Engine;

/// <summary>Keys the game reads. Escape is the back key.</summary>
public enum Key { None, Escape, Menu, Enter, Backspace, Delete, Left, Right, Up, Down, Home, End, Tab, Space, F1, F2, F12 }

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger (on the desktop, the mouse is finger 0).</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>
/// This frame's input, in the 720 x 1280 reference space with y up (0 at the bottom). Devices fill it at
/// the start of a frame; tests set it directly.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _pressed = new();
    private readonly HashSet<Key> _released = new();
    private readonly List<Touch> _touches = new();
    private readonly System.Text.StringBuilder _text = new();
    // Button changes that arrived after one was already applied this frame, oldest first.
    private readonly Queue<(bool Down, Vector2 Position)> _pendingButton = new();
    private bool _buttonChangedThisFrame;
    // The held state once every queued change is applied.
    private bool _heldAfterQueue;

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public float ScrollDelta { get; private set; }

    /// <summary>Touches of this frame; the mouse shows as finger 0 while its button is held or just released.</summary>
    public IReadOnlyList<Touch> Touches => _touches;
    public int TouchCount => _touches.Count;

    /// <summary>Text typed this frame.</summary>
    public string TextInput => _text.ToString();

    public bool GetKey(Key k) => _down.Contains(k);
    public bool GetKeyDown(Key k) => _pressed.Contains(k);
    public bool GetKeyUp(Key k) => _released.Contains(k);

    /// <summary>Starts a new frame: pressed/released flags and typed text are cleared.</summary>
    public void BeginFrame()
    {
        _pressed.Clear();
        _released.Clear();
        _text.Clear();
        PointerPressed = false;
        PointerReleased = false;
        PointerDelta = Vector2.Zero;
        ScrollDelta = 0;
        _touches.RemoveAll(t => t.Phase is TouchPhase.Ended or TouchPhase.Canceled);
        for (var i = 0; i < _touches.Count; i++)
            if (_touches[i].Phase == TouchPhase.Began || _touches[i].Phase == TouchPhase.Moved)
                _touches[i] = _touches[i] with { Phase = TouchPhase.Stationary, DeltaPosition = Vector2.Zero };
        _buttonChangedThisFrame = false;
        if (_pendingButton.TryDequeue(out var next)) ApplyButton(next.Down, next.Position);
    }

    public void PressKey(Key k) { if (_down.Add(k)) _pressed.Add(k); }
    public void ReleaseKey(Key k) { if (_down.Remove(k)) _released.Add(k); }
    public void TypeText(string text) => _text.Append(text);
    public void Scroll(float delta) => ScrollDelta += delta;

    /// <summary>Moves the pointer (and finger 0 while held).</summary>
    public void MovePointer(Vector2 position)
    {
        PointerDelta += position - PointerPosition;
        var delta = position - PointerPosition;
        PointerPosition = position;
        if (PointerHeld) SetTouch(0, position, delta, TouchPhase.Moved);
    }

    /// <summary>
    /// The button went down. A press and its release can both arrive before one frame (a touchpad's
    /// tap): each frame shows at most one change of the button, and later changes wait for the next
    /// frames in order, so every reader sees the press in one frame and the release in the next.
    /// </summary>
    public void PointerDown(Vector2 position) => QueueButton(true, position);

    /// <summary>The button went up (held back to the next frame when it went down in this one).</summary>
    public void PointerUp(Vector2 position) => QueueButton(false, position);

    /// <summary>Whether button changes wait for later frames.</summary>
    public bool PointerChangesPending => _pendingButton.Count > 0;

    private void QueueButton(bool down, Vector2 position)
    {
        if (down == _heldAfterQueue)
        {
            // No change of the button: only the position.
            if (_pendingButton.Count == 0) MovePointer(position);
            return;
        }
        _heldAfterQueue = down;
        if (_buttonChangedThisFrame || _pendingButton.Count > 0) _pendingButton.Enqueue((down, position));
        else ApplyButton(down, position);
    }

    private void ApplyButton(bool down, Vector2 position)
    {
        MovePointer(position);
        _buttonChangedThisFrame = true;
        PointerHeld = down;
        if (down)
        {
            PointerPressed = true;
            SetTouch(0, position, Vector2.Zero, TouchPhase.Began);
        }
        else
        {
            PointerReleased = true;
            SetTouch(0, position, Vector2.Zero, TouchPhase.Ended);
        }
    }

    /// <summary>Sets a finger directly (scripted multi-touch in tests).</summary>
    public void SetTouch(int fingerId, Vector2 position, Vector2 delta, TouchPhase phase)
    {
        var i = _touches.FindIndex(t => t.FingerId == fingerId);
        var t = new Touch(fingerId, position, delta, phase);
        if (i >= 0)
        {
            // A finger that began this frame keeps Began until the next frame.
            if (_touches[i].Phase == TouchPhase.Began && phase == TouchPhase.Moved) t = t with { Phase = TouchPhase.Began };
            _touches[i] = t;
        }
        else _touches.Add(t);
    }
}
