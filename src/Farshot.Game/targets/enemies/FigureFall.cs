using System.Numerics;
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// Knocks a figure over once its hit points are gone: the figure gives way to its fallen mannequin, which
/// starts moving away from the player and lies on the ground for a while. A figure that has walked off the edge
/// of the ground and fallen far below it is removed, so its spawner can replace it.
/// </summary>
public sealed class FigureFall : Component
{
    public const float PushSpeed = 2.5f, LiftSpeed = 0.8f, LeanDegrees = 25f, LyingSeconds = 6f, LostDepth = 60f;

    public ObjectTemplate? Fallen;

    private DamageManager? damage;
    private float startY;

    protected override void OnStart()
    {
        damage = GetComponent<DamageManager>();
        startY = Transform.Position.Y;
    }

    protected override void OnFrame()
    {
        if (Transform.Position.Y < startY - LostDepth)
        {
            Engine.Destroy(SceneObject);
            return;
        }
        if (damage is null || damage.hp > 0) return;
        if (Fallen is not null)
        {
            var away = Engine.FindWithTag("Player") is { } player ? Transform.Position - player.Transform.Position : Transform.Forward;
            away.Y = 0f;
            var push = MathX.SafeNormalize(away) * PushSpeed + Vector3.UnitY * LiftSpeed;
            // Leaning the way it is pushed, past the edge of its feet, so it tips over instead of sliding upright.
            var lean = MathX.FromToRotation(Vector3.UnitY, Vector3.Normalize(Vector3.UnitY + MathX.SafeNormalize(away) * MathF.Tan(LeanDegrees * MathX.Deg2Rad)));
            var rotation = lean * Transform.Rotation;
            var copy = Engine.Instantiate(Fallen, Transform.Position + Vector3.Transform(new Vector3(0f, FigureArt.BodyMiddle + 0.02f, 0f), rotation), rotation);
            if (copy.GetComponent<RagdollForce>() is { } force) force.startingVelocity = push;
            Engine.Destroy(copy, LyingSeconds);
        }
        Engine.Destroy(SceneObject);
    }
}
