namespace Farshot.Platform;

public sealed partial class Engine
{
    private PhysicsWorld? physics;

    /// <summary>Rigid bodies, colliders, ray casts and contacts; created the first time anything asks for it.</summary>
    public PhysicsWorld Physics => physics ??= GetSystem<PhysicsWorld>() ?? AddSystem(new PhysicsWorld());

    /// <summary>
    /// Transforms that physics bodies follow whose world pose changed since physics last looked (each at most once),
    /// so the pose sync visits only what moved instead of every body.
    /// </summary>
    internal readonly List<Transform> MovedBodyTransforms = [];
}
