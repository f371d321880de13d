namespace Farshot.Platform;

/// <summary>
/// What one flat layer (the interface space, or the overlay) drew at the last look, and the window it drew into:
/// a layer kept in a picture of its own is drawn again only when the next look finds any of it different. Every
/// way a layer changes on screen (a text or value, a colour or fade, a tween's position or size, a hover or focus
/// swapping a sprite, an item shown or hidden, a picture repainted in place, the window resized) reaches the draw
/// items or the window's size, so comparing those sees them all.
/// </summary>
public sealed class FlatLook
{
    private readonly List<InterfaceQuad> quads = [];
    private readonly List<InterfaceText> texts = [];
    private readonly List<OverlayCommand> commands = [];
    // A texture repainted in place is the same object with a new version: kept beside each item that draws one.
    private readonly List<int> versions = [];
    private (int Width, int Height) window;
    private bool taken;

    /// <summary>The overlay's commands as of the last look (empty after a look at the interface space).</summary>
    public IReadOnlyList<OverlayCommand> Commands => commands;

    private readonly List<int> changed = [];

    /// <summary>
    /// After a look at the interface space that found a change: the draw-order numbers of the items that differ,
    /// when the window and the number of quads and texts stayed as they were; null when the whole layer changed.
    /// </summary>
    public IReadOnlyList<int>? Changed { get; private set; }

    /// <summary>Takes the interface space's items now; true if they and the window are as at the last look.</summary>
    public bool Look(InterfaceDrawList? list, int width, int height)
    {
        var nowQuads = list?.Quads ?? [];
        var nowTexts = list?.Texts ?? [];
        // One walk finds both whether anything changed and which items did, when the items can be paired up.
        var paired = taken && window == (width, height) && commands.Count == 0
            && nowQuads.Count == quads.Count && nowTexts.Count == texts.Count;
        changed.Clear();
        if (paired)
        {
            for (var i = 0; i < quads.Count; i++)
                if (nowQuads[i] != quads[i] || (nowQuads[i].Texture?.Version ?? 0) != versions[i])
                {
                    changed.Add(quads[i].Order);
                    if (nowQuads[i].Order != quads[i].Order) changed.Add(nowQuads[i].Order);
                }
            for (var i = 0; i < texts.Count; i++)
                if (nowTexts[i] != texts[i])
                {
                    changed.Add(texts[i].Order);
                    if (nowTexts[i].Order != texts[i].Order) changed.Add(nowTexts[i].Order);
                }
        }
        var same = paired && changed.Count == 0;
        Changed = !same && paired ? changed : null;
        if (!same)
        {
            Clear();
            quads.AddRange(nowQuads);
            foreach (var q in nowQuads) versions.Add(q.Texture?.Version ?? 0);
            texts.AddRange(nowTexts);
        }
        Take(width, height);
        return same;
    }

    /// <summary>Takes the overlay's commands now; true if they and the window are as at the last look.</summary>
    public bool Look(IReadOnlyList<OverlayCommand> overlay, int width, int height)
    {
        var same = taken && window == (width, height) && quads.Count == 0 && texts.Count == 0 && SameOverlay(overlay);
        if (!same)
        {
            Clear();
            commands.AddRange(overlay);
            foreach (var c in overlay) versions.Add(VersionOf(c));
        }
        Take(width, height);
        return same;
    }

    /// <summary>Forgets the last look, so the next one reports a change.</summary>
    public void Forget()
    {
        taken = false;
        Clear();
    }

    private void Take(int width, int height)
    {
        window = (width, height);
        taken = true;
    }

    private void Clear()
    {
        quads.Clear();
        texts.Clear();
        commands.Clear();
        versions.Clear();
    }

    private bool SameOverlay(IReadOnlyList<OverlayCommand> overlay)
    {
        if (overlay.Count != commands.Count) return false;
        for (var i = 0; i < commands.Count; i++)
            if (!overlay[i].Equals(commands[i]) || VersionOf(overlay[i]) != versions[i]) return false;
        return true;
    }

    private static int VersionOf(OverlayCommand c) => c is OverlayTexture t ? t.Texture.Version : 0;
}
