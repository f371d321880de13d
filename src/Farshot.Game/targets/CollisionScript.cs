using Farshot.Platform;

namespace Farshot.Game;

/// <summary>Removes a falling object as soon as it lands on ground.</summary>
public sealed class CollisionScript : Component
{
    public const string GroundTag = "ground";

    protected override void OnContactBegin(Contact contact)
    {
        if (contact.Other.Tag == GroundTag) Engine.Destroy(SceneObject);
    }
}
