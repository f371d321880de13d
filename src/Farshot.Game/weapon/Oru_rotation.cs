using System.Numerics;
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>Spins its object in its own axes by a fixed amount every frame, whatever the frame lasted.</summary>
public sealed class Oru_rotation : Component
{
    /// <summary>Euler degrees per frame.</summary>
    public Vector3 Speed;

    protected override void OnFrame() => Transform.Rotate(Speed, Space.Self);
}
