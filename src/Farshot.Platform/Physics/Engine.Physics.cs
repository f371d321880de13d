namespace Farshot.Platform;

public sealed partial class Engine
{
    private PhysicsWorld? physics;

    /// <summary>Rigid bodies, colliders, ray casts and contacts; created the first time anything asks for it.</summary>
    public PhysicsWorld Physics => physics ??= GetSystem<PhysicsWorld>() ?? AddSystem(new PhysicsWorld());

    /// <summary>Bumped whenever any transform's local pose changes, so physics can skip its pose scan when nothing moved.</summary>
    internal int PoseEpoch;
}
