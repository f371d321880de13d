namespace Farshot.Platform;

/// <summary>Advances every active animation player once per frame, after the components' frame steps.</summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly List<AnimationPlayer> players = [];
    private AnimationPlayer[] snapshot = [];
    private bool dirty;
    private float stepDelta;
    private readonly Action<Component> advance;

    public AnimationSystem() => advance = c => ((AnimationPlayer)c).Advance(stepDelta);

    public int PlayerCount => players.Count;

    internal void Register(AnimationPlayer player)
    {
        if (players.Contains(player)) return;
        players.Add(player);
        dirty = true;
    }

    internal void Unregister(AnimationPlayer player)
    {
        if (players.Remove(player)) dirty = true;
    }

    public override void FrameStep()
    {
        if (dirty)
        {
            snapshot = players.ToArray();
            dirty = false;
        }
        stepDelta = Engine.Time.FrameDeltaTime;
        foreach (var p in snapshot)
        {
            // An event handler earlier in the pass may have switched a later player off.
            if (!p.IsActiveAndEnabled) continue;
            Engine.Guard(p, advance);
        }
    }
}
