using System.Numerics;
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>Moves its object across the world with the arrow keys: up and down along z, left and right along x.</summary>
public sealed class SimpleController : Component
{
    public float Speed = 3f;

    protected override void OnFrame()
    {
        var input = Engine.Input;
        var step = Speed * Time.DeltaTime;
        var move = Vector3.Zero;
        if (input.GetKey(Key.UpArrow)) move += new Vector3(0f, 0f, 1f);
        if (input.GetKey(Key.DownArrow)) move += new Vector3(0f, 0f, -1f);
        if (input.GetKey(Key.LeftArrow)) move += new Vector3(-1f, 0f, 0f);
        if (input.GetKey(Key.RightArrow)) move += new Vector3(1f, 0f, 0f);
        if (move != Vector3.Zero) Transform.Position += move * step;
    }
}
