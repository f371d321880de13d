using System.Numerics;

namespace Farshot.Platform;

public enum TouchPhase
{
    /// <summary>The finger went down this frame.</summary>
    Began,

    /// <summary>The finger moved since the last frame.</summary>
    Moved,

    /// <summary>The finger is down and did not move since the last frame.</summary>
    Stationary,

    /// <summary>The finger was lifted this frame.</summary>
    Ended,

    /// <summary>The system took the finger away (the window lost focus); no click should follow.</summary>
    Canceled,
}

/// <summary>
/// One finger on the screen this frame. Positions are pixels from the window's bottom-left corner, y up.
/// </summary>
public readonly record struct Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase);
