namespace Farshot.Platform;

public sealed partial class Engine
{
    /// <summary>The animation players' clock; made on first use so every host has it.</summary>
    public AnimationSystem Animation => GetSystem<AnimationSystem>() ?? AddSystem(new AnimationSystem());
}
