using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// A camera that shows what another camera shows: each physics step it takes the source's culling mask (and its
/// field of view when asked) and its placement. It draws the small-detail layer only within 15 units.
/// </summary>
public sealed class CameraClone : Component
{
    /// <summary>How far this camera draws the small-detail layer.</summary>
    public const float SmallDetailDistance = 15f;

    public Camera? Source;
    public bool CopyFOV;

    private Camera? own;

    protected override void OnStart()
    {
        own = GetComponent<Camera>();
        if (own is null) return;
        var distances = new float[Camera.LayerCount];
        distances[GameLayers.SmallDetail] = SmallDetailDistance;
        own.layerCullDistances = distances;
    }

    protected override void OnPhysicsStep()
    {
        if (Source is null || Source.IsDestroyed || own is null) return;
        if (CopyFOV) own.fieldOfView = Source.fieldOfView;
        own.cullingMask = Source.cullingMask;
        var from = Source.Transform;
        Transform.Position = from.Position;
        Transform.Rotation = from.Rotation;
        Transform.LocalRotation = from.LocalRotation;
        Transform.LocalPosition = from.LocalPosition;
    }
}
