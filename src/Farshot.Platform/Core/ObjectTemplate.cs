namespace Farshot.Platform;

/// <summary>
/// A named recipe that builds a fresh object tree; every copy runs the recipe again, so copies share nothing.
/// The recipe runs detached from any scene, so its components are created only once the copy is placed.
/// </summary>
public sealed class ObjectTemplate
{
    private readonly Func<Engine, SceneObject> recipe;

    public ObjectTemplate(string name, Func<Engine, SceneObject> recipe)
    {
        Name = name;
        this.recipe = recipe;
    }

    public string Name { get; }

    /// <summary>
    /// The tag every copy's root gets (the recipe's own tag when left untagged), so that whoever counts copies by
    /// tag can know it before any copy exists.
    /// </summary>
    public string Tag { get; init; } = SceneObject.Untagged;

    internal SceneObject Build(Engine engine)
    {
        var root = recipe(engine);
        if (root.Transform.Parent is not null)
            throw new InvalidOperationException($"Template \"{Name}\" must return the root of the tree it builds.");
        if (Tag != SceneObject.Untagged) root.Tag = Tag;
        return root;
    }

    public override string ToString() => Name;
}
