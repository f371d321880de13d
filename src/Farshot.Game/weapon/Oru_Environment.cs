using System.Numerics;
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>The scene's wind. Bullets read it through <see cref="Oru_SniperKit.Environment"/> when they are made.</summary>
public sealed class Oru_Environment : Component
{
    /// <summary>Units per second squared, added to every bullet's velocity each physics step.</summary>
    public Vector3 WindSpeed;
}
