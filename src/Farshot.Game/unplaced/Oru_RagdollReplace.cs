using Farshot.Platform;

namespace Farshot.Game;

// Placed in no scene: part of the design's bullet kit; the game's figures fall by FigureFall instead.
/// <summary>Kept for scenes that carry it: it only remembers which object a replacement body should face.</summary>
public sealed class Oru_RagdollReplace : Component
{
    public SceneObject? LootAtObject;

    protected override void OnStart()
    {
        if (LootAtObject is null) LootAtObject = Transform.Root.SceneObject;
    }
}
