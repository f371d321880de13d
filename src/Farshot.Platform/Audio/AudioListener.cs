namespace Farshot.Platform;

/// <summary>
/// Marks the object that hears the scene (the view camera): sources placed in the world are heard from its
/// position and turned to its right. The one switched on last of those that are on hears; cameras that take the
/// view over switch listeners on and off with it, and the global pause lives on <see cref="AudioSystem.Paused"/>.
/// </summary>
public sealed class AudioListener : Component
{
    protected internal override void OnEnabled() => Engine.Audio.AddListener(this);

    protected internal override void OnDisabled() => Engine.Audio.RemoveListener(this);
}
