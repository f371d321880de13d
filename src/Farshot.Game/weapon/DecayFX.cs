using System.Numerics;
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// A bullet hole. The receiver leaves it at the hit point facing along the shot; on its start it finds the
/// surface it belongs to, lies flat on it a hair proud (so it never flickers into the surface), and rides with
/// that object from then on. Without a surface close by there is nothing to mark, and it hides.
/// </summary>
public sealed class DecayFX : Component
{
    /// <summary>How far before and past its point it looks for the surface.</summary>
    public float SurfaceSearch = 0.25f;

    /// <summary>Gap between the mark and the surface.</summary>
    public float Lift = 0.004f;

    private readonly List<RaycastHit> hits = [];

    protected override void OnStart()
    {
        var forward = Transform.Forward;
        var from = Transform.Position - forward * SurfaceSearch;
        Engine.Physics.RaycastAll(from, forward, hits, SurfaceSearch * 2f, GameLayers.BulletHitMask);
        RaycastHit? nearest = null;
        foreach (var h in hits)
            if (h.distance > 0f && (nearest is null || h.distance < nearest.Value.distance)) nearest = h;
        if (nearest is not { } surface)
        {
            foreach (var r in SceneObject.GetComponentsInChildren<MeshRenderer>()) r.Enabled = false;
            return;
        }
        Transform.SetPositionAndRotation(surface.point + surface.normal * Lift, MathX.LookRotation(-surface.normal));
        Transform.SetParent(surface.collider.Transform, keepWorldPose: true);
    }
}
