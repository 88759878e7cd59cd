using System.Numerics;

namespace brenvok;

/// <summary>What a finger did this frame.</summary>
public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger on the screen this frame, in screen pixels.</summary>
public readonly record struct Touch(int fingerId, Vector2 position, TouchPhase phase);
