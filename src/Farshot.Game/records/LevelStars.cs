using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// A level tile's stars: the level's best stars lit, the rest dim; a level never won shows its caption instead.
/// Read from the store when the selection screen starts.
/// </summary>
public sealed class LevelStars : Component
{
    public int level;
    public Sprite?[] stars = [];

    /// <summary>Shown while the level has no stars.</summary>
    public TextLabel? caption;

    protected override void OnStart()
    {
        PlayRecords.SkipOutOfRange(Engine.Prefs, Engine.Log);
        var earned = PlayRecords.StarsOf(Engine.Prefs, level);
        for (var i = 0; i < stars.Length; i++)
        {
            if (stars[i] is not { } star) continue;
            star.SceneObject.SetActive(earned > 0);
            star.color = i < earned ? LevelRecords.StarEarned : LevelRecords.StarMissing;
        }
        caption?.SceneObject.SetActive(earned == 0);
    }
}
