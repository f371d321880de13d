namespace Farshot.Platform;

/// <summary>
/// Where a flat layer that changes every frame stops changing: the items after the last one that changed, in draw
/// order, that have stayed as they were for a few looks in a row. A panel over an animated screen (the privacy
/// notice or the settings over the menu's pulsing buttons) is such a tail: drawn later than everything that moves,
/// it can be kept in a picture of its own while what is under it is drawn straight, and laying the picture over them
/// gives what drawing it straight would.
/// </summary>
public sealed class StillTail
{
    /// <summary>Looks in a row the tail must have stood still before it is worth keeping.</summary>
    public const int LooksBeforeKeeping = 6;

    /// <summary>The draw-order number of the tail's first item, or −1 while there is none.</summary>
    public int From { get; private set; } = -1;

    private int stillLooks;

    /// <summary>True once the tail has stood still long enough to keep.</summary>
    public bool Ready => From >= 0 && stillLooks >= LooksBeforeKeeping;

    /// <summary>
    /// Takes a look's outcome: <paramref name="same"/> when the layer was found as it was, else the draw-order
    /// numbers of the items that changed (<paramref name="changed"/>; null or empty when the whole layer changed:
    /// items came or went, or the window changed). True when every item from <see cref="From"/> on is as at the last look.
    /// </summary>
    public bool Look(bool same, IReadOnlyList<int>? changed)
    {
        if (same)
        {
            if (From >= 0) stillLooks++;
            return From >= 0;
        }
        if (changed is null || changed.Count == 0)
        {
            From = -1;
            stillLooks = 0;
            return false;
        }
        var last = -1;
        foreach (var order in changed) last = Math.Max(last, order);
        if (From >= 0 && last < From)
        {
            stillLooks++;
            return true;
        }
        From = last + 1;
        stillLooks = 0;
        return false;
    }

    /// <summary>Forgets the tail (the layer went, or is drawn another way).</summary>
    public void Forget()
    {
        From = -1;
        stillLooks = 0;
    }
}
