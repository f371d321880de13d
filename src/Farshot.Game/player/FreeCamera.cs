using Farshot.Platform;

namespace Farshot.Game;

/// <summary>Flies its object along its own view: "Vertical" forward and back, "Horizontal" sideways; Left Shift doubles the speed.</summary>
public sealed class FreeCamera : Component
{
    public float Speed = 10f;

    protected override void OnFrame()
    {
        var input = Engine.Input;
        var m = input.GetKey(Key.LeftShift) ? 2f : 1f;
        var move = Transform.Forward * input.GetAxis("Vertical") + Transform.Right * input.GetAxis("Horizontal");
        Transform.Position += move * Speed * m * Time.DeltaTime;
    }
}
