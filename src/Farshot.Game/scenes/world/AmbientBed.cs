using System.Numerics;
using Farshot.Platform;
using Farshot.Platform.Assets;

namespace Farshot.Game;

/// <summary>
/// The outdoor levels' and the range's sound between shots: wind, as strong as the scene's wind, over grass and
/// far birds. Two quiet loops, well under the effects, held by the global pause like every other sound.
/// </summary>
public sealed class AmbientBed : Component
{
    /// <summary>The wind's volume in a calm: a breeze is always there.</summary>
    public const float CalmWindVolume = 0.1f;

    /// <summary>The wind's volume in the strongest wind of the levels.</summary>
    public const float StrongWindVolume = 0.32f;

    /// <summary>The wind speed (units/s²) heard as the strongest.</summary>
    public const float StrongWind = 1.5f;

    /// <summary>The volume of the grass and birds.</summary>
    public const float BedVolume = 0.14f;

    private static readonly Lazy<AudioClip> WindClip = new(() => new AudioClip(SoundRecipes.Wind()));
    private static readonly Lazy<AudioClip> BedClip = new(() => new AudioClip(SoundRecipes.Ambience()));

    /// <summary>The scene's wind, set by whoever builds the scene.</summary>
    public Vector3 Wind;

    /// <summary>The wind's volume for a wind: from <see cref="CalmWindVolume"/> to <see cref="StrongWindVolume"/> with its strength.</summary>
    public static float WindVolume(Vector3 wind)
    {
        var strength = float.IsFinite(wind.Length()) ? Math.Clamp(wind.Length() / StrongWind, 0f, 1f) : 0f;
        return CalmWindVolume + (StrongWindVolume - CalmWindVolume) * strength;
    }

    protected override void OnCreate()
    {
        var volume = WindVolume(Wind);
        Loop("Wind", WindClip.Value, volume);
        Loop("Birds", BedClip.Value, BedVolume);
    }

    private void Loop(string name, AudioClip clip, float volume) =>
        Engine.CreateObject(name, SceneObject).AddComponent<AudioSource>(a =>
        {
            a.clip = clip;
            a.loop = true;
            a.volume = volume;
        });
}
