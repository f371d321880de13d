using System.Numerics;

namespace Farshot.Platform;

/// <summary>
/// The pointer as a widget sees it in one frame of a press. Pixel values are from the window's bottom-left
/// corner, y up; <see cref="interfacePosition"/> is the same point in interface units.
/// </summary>
public readonly record struct PointerEvent(Vector2 position, Vector2 delta, Vector2 pressPosition, Vector2 interfacePosition);
