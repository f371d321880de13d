using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// An animation player that plays what another one plays: its clip becomes the source's current clip (the one
/// the source plays at full weight, else the source's default), and while the source plays it plays too. A
/// copy of the same model therefore moves with the original.
/// </summary>
public sealed class AnimationClone : Component
{
    public AnimationPlayer? Source;

    private AnimationPlayer? own;

    protected override void OnStart()
    {
        own = GetComponent<AnimationPlayer>();
        TakeClip();
    }

    protected override void OnFrame()
    {
        if (!TakeClip()) return;
        if (Source!.IsPlayingAny && own!.DefaultClip is { } clip && !own.IsPlaying(clip.Name)) own.Play();
    }

    /// <summary>Gives the own player the source's current clip; false when either player is missing.</summary>
    private bool TakeClip()
    {
        if (own is null || Source is null || Source.IsDestroyed) return false;
        var current = CurrentClip(Source);
        if (current is not null && own.DefaultClip != current) own.DefaultClip = current;
        return true;
    }

    /// <summary>The clip a player shows: the heaviest one playing, else its default clip.</summary>
    internal static AnimationClip? CurrentClip(AnimationPlayer player)
    {
        AnimationState? best = null;
        foreach (var state in player.States)
            if (state.Playing && (best is null || state.Weight > best.Weight)) best = state;
        return best?.Clip ?? player.DefaultClip;
    }
}
