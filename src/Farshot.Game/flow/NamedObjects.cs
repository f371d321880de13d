using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// The objects a screen finds by name as its scene starts: one missing is one error line naming it, so a name
/// that does not match never only skips its step in silence.
/// </summary>
public static class NamedObjects
{
    /// <summary>The object called <paramref name="name"/>, or an error line from <paramref name="screen"/> naming it.</summary>
    public static SceneObject? Require(Component owner, string screen, string name)
    {
        var found = owner.Engine.Find(name);
        if (found is null) owner.Engine.Log.Error($"{screen}: no object \"{name}\" in the scene; what moves it does nothing.");
        return found;
    }

    /// <summary>An error line for each of <paramref name="names"/> the scene does not hold.</summary>
    public static void ReportMissing(Component owner, string screen, params string[] names)
    {
        foreach (var name in names) Require(owner, screen, name);
    }
}
