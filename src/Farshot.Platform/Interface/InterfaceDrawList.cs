using System.Numerics;

namespace Farshot.Platform;

/// <summary>
/// The interface space's draw items of one frame. Quads and texts are kept in two lists but share one
/// numbering: draw everything in ascending <c>Order</c>, merging the two lists (each is already sorted).
/// A quad's <c>FillAmount</c> keeps only the left share of its rectangle (and of its texture's u range);
/// a text's <c>Position</c> is its anchor and <c>Align</c> says where the text sits around it
/// (UpperLeft: the anchor is the text's top-left corner; MiddleCenter: the text is centred on it).
/// </summary>
public sealed class InterfaceDrawList
{
    private readonly List<InterfaceQuad> quads = [];
    private readonly List<InterfaceText> texts = [];
    private int next;

    public IReadOnlyList<InterfaceQuad> Quads => quads;
    public IReadOnlyList<InterfaceText> Texts => texts;
    public int Count => next;

    internal void Clear()
    {
        quads.Clear();
        texts.Clear();
        next = 0;
    }

    internal void AddQuad(Vector2 center, Vector2 size, float rotationDegrees, Color color, Texture? texture, float fill) =>
        quads.Add(new InterfaceQuad(center, size, rotationDegrees, color, texture, fill, next++));

    internal void AddText(Vector2 position, string text, float height, Color color, TextAlign align) =>
        texts.Add(new InterfaceText(position, text, height, color, align, next++));

    /// <summary>Visits the items in draw order, quads and texts interleaved.</summary>
    public void ForEachInOrder(Action<InterfaceQuad> quad, Action<InterfaceText> text)
    {
        int q = 0, t = 0;
        while (q < quads.Count || t < texts.Count)
        {
            if (t >= texts.Count || (q < quads.Count && quads[q].Order < texts[t].Order)) quad(quads[q++]);
            else text(texts[t++]);
        }
    }
}
