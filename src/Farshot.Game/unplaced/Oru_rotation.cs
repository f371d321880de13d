using System.Numerics;
using Farshot.Platform;

namespace Farshot.Game;

// Placed in no scene: part of the design's bullet kit; the game's rigs turn with LoopRotate and Rotation.
/// <summary>Spins its object in its own axes by a fixed amount every frame, whatever the frame lasted.</summary>
public sealed class Oru_rotation : Component
{
    /// <summary>Euler degrees per frame.</summary>
    public Vector3 Speed;

    protected override void OnFrame() => Transform.Rotate(Speed, Space.Self);
}
