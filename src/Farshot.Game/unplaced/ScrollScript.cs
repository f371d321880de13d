using System.Numerics;
using Farshot.Platform;

namespace Farshot.Game;

// Placed in no scene: the design's scrolling helper; the menus' backdrop scrolls with bgScrollling.
/// <summary>Moves its object along its own axes at a steady speed (3 units a second to the left by default).</summary>
public sealed class ScrollScript : Component
{
    public Vector2 speed = new(3f, 0f);
    public Vector2 direction = new(-1f, 0f);

    protected override void OnFrame() =>
        Transform.Translate(new Vector3(speed.X * direction.X, speed.Y * direction.Y, 0f) * Time.DeltaTime);
}
