namespace Farshot.Platform;

/// <summary>
/// Marks the object that hears the scene (the view camera). Sounds are mixed without positions, so the
/// listener's place does not change what is heard; cameras that take the view over switch listeners on and
/// off with it, and the global pause lives on <see cref="AudioSystem.Paused"/>.
/// </summary>
public sealed class AudioListener : Component
{
}
