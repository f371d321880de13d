namespace Farshot.Platform;

/// <summary>
/// The components that take one kind of step, kept in creation order. Components enabled while the list is
/// being run wait until the pass is over; disabled ones are skipped at once and swept out afterwards.
/// </summary>
internal sealed class StepList
{
    private readonly List<Component> items = [];
    private readonly List<Component> pending = [];
    private readonly byte bit;
    private bool iterating;
    private bool needsSweep;

    public StepList(byte bit) => this.bit = bit;

    public int Count => items.Count;

    public void Add(Component c)
    {
        if ((c.StepMembership & bit) != 0) return;
        c.StepMembership |= bit;
        if (iterating) pending.Add(c);
        else Insert(c);
    }

    /// <summary>The entry stays until the sweep, so a quick disable/enable keeps the creation-order slot.</summary>
    public void Remove(Component c)
    {
        if ((c.StepMembership & bit) != 0) needsSweep = true;
    }

    public void Run(Action<Component> step)
    {
        iterating = true;
        try
        {
            var n = items.Count;
            for (var i = 0; i < n; i++)
            {
                var c = items[i];
                if (c.EnabledNotified && !c.Removed) step(c);
            }
        }
        finally
        {
            iterating = false;
            Flush();
        }
    }

    private void Flush()
    {
        if (needsSweep)
        {
            needsSweep = false;
            items.RemoveAll(c =>
            {
                if (c.EnabledNotified && !c.Removed) return false;
                c.StepMembership &= (byte)~bit;
                return true;
            });
        }
        if (pending.Count > 0)
        {
            foreach (var c in pending)
                if (c.EnabledNotified && !c.Removed) Insert(c);
                else c.StepMembership &= (byte)~bit;
            pending.Clear();
        }
    }

    private void Insert(Component c)
    {
        if (items.Count == 0 || items[^1].CreationOrder < c.CreationOrder)
        {
            items.Add(c);
            return;
        }
        int lo = 0, hi = items.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (items[mid].CreationOrder < c.CreationOrder) lo = mid + 1;
            else hi = mid;
        }
        items.Insert(lo, c);
    }
}
