using System.Numerics;
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>Starts a ragdoll moving: every rigid body on its object and its active descendants gets one velocity.</summary>
public sealed class RagdollForce : Component
{
    public Vector3 startingVelocity;

    protected override void OnStart()
    {
        foreach (var body in SceneObject.GetComponentsInChildren<RigidBody>()) body.velocity = startingVelocity;
    }
}
