using System.Numerics;
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// The bullet camera object of an outdoor scene, "ActionCamera": a camera that stays off until a preset takes
/// the view over (it sees everything but the rifle's own layer), an audio listener that is off with it, a spot
/// light that lights the hit while the camera has the view, and the scene's presets on the same object.
/// </summary>
public static class ActionCameraRig
{
    public const string Name = "ActionCamera";

    /// <summary>The bullet camera's normal field of view (the presets zoom in from it).</summary>
    public const float FieldOfView = 60f;

    /// <param name="presets">Adds the scene's presets to the camera object, in the order the camera picks them by index.</param>
    /// <param name="configure">Scene values of the camera, applied before it is created.</param>
    public static Oru_ActionCamera Build(Engine engine, Func<SceneObject, Oru_ActionPreset[]> presets, Action<Oru_ActionCamera>? configure = null)
    {
        var o = engine.CreateObject(Name);
        o.SetActive(false);
        o.Transform.Position = new Vector3(0f, 10f, 0f);
        o.AddComponent<Camera>(c =>
        {
            c.fieldOfView = FieldOfView;
            c.cullingMask = ~Layers.Mask(GameLayers.Weapon);
            c.depth = 2f;
            c.Enabled = false;
        });
        o.AddComponent<AudioListener>(l => l.Enabled = false);
        var spot = o.AddComponent<Light>(l =>
        {
            l.type = LightType.Spot;
            l.color = new Color(1f, 0.95f, 0.85f);
            // Soft and wide: it lifts the hit out of the shade without painting a disc on the ground.
            l.intensity = 0.6f;
            l.range = 30f;
            l.spotAngle = 75f;
            l.Enabled = false;
        });
        var list = presets(o);
        var camera = o.AddComponent<Oru_ActionCamera>(c =>
        {
            c.ActionPresets = list;
            c.SpotLight = spot;
            c.IgnoreCameraLayer = GameLayers.CameraWallIgnore;
            // The gameplay screen owns the clock while it holds the game; the camera only slows it for its own shots.
            c.HaveAnotherTimeSytem = true;
            configure?.Invoke(c);
        });
        o.SetActive(true);
        return camera;
    }
}
