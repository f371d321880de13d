using System.Numerics;

namespace Farshot.Platform;

/// <summary>
/// The interface space's widgets: which are on screen and in what order, what they draw this frame, and
/// which of them the pointer presses. Draw order is the scene hierarchy's depth-first order (the loaded
/// scene, then the objects kept across loads), re-sorted by the canvas's and then the rectangle's
/// <c>sortingOrder</c>; objects' z plays no part. A rectangle under a switched-off canvas is neither drawn
/// nor pressed.
/// </summary>
public sealed partial class InterfaceSystem : EngineSystem
{
    /// <summary>Pixels per interface unit at the 1280×720 design resolution (a picture's natural size).</summary>
    public const float ReferencePixelsPerUnit = 720f / Screen.DesignHeight;

    private readonly List<InterfaceRect> registered = [];
    private List<Entry> shown = [];
    private readonly HashSet<SceneObject> marked = [];
    private readonly InterfaceDrawList drawList = new();
    private bool drawListStale;
    private int sequence;

    private readonly record struct Entry(InterfaceRect Rect, int CanvasOrder, int SortingOrder, int Sequence, UiButton? Button);

    /// <summary>Late: after the components' late steps and the other systems, so tweened poses are final.</summary>
    public override int Order => 1000;

    /// <summary>
    /// This frame's draw items, as they stand after the late steps. Without a renderer (headless) they are built
    /// only when read, so a run that draws nothing never pays for them.
    /// </summary>
    public InterfaceDrawList DrawList
    {
        get
        {
            BuildDrawList();
            return drawList;
        }
    }

    public IReadOnlyList<InterfaceQuad> DrawQuads => DrawList.Quads;
    public IReadOnlyList<InterfaceText> DrawTexts => DrawList.Texts;

    /// <summary>The rectangles on screen, bottom first, as of the last build.</summary>
    public IEnumerable<InterfaceRect> Shown
    {
        get
        {
            BuildDrawList();
            return shown.Select(static e => e.Rect);
        }
    }

    internal void Register(InterfaceRect r)
    {
        if (r.Registered) return;
        r.Registered = true;
        registered.Add(r);
    }

    internal void Unregister(InterfaceRect r)
    {
        if (!r.Registered) return;
        r.Registered = false;
        registered.Remove(r);
        if (ReferenceEquals(owner, r))
        {
            owner = null;
            r.PointerCancel();
        }
    }

    public override void LateFrameStep()
    {
        var dt = MathF.Min(Engine.Time.RealDeltaTime, Engine.Time.MaximumDeltaTime);
        for (var i = 0; i < registered.Count; i++)
            if (registered[i] is ScrollView view) view.StepGlide(dt);
        drawListStale = true;
        // A renderer draws it this frame, so build it now, before the overlay steps; with nothing to draw it
        // (headless), it waits until something reads it.
        if (Engine.Renderer is not NullRenderer) BuildDrawList();
    }

    private void BuildDrawList()
    {
        if (!drawListStale) return;
        drawListStale = false;
        RefreshOrder();
        drawList.Clear();
        foreach (var e in shown)
        {
            var look = e.Button?.Look() ?? InterfaceLook.Normal;
            e.Rect.AppendDrawItems(drawList, look);
        }
    }

    /// <summary>Lists the rectangles on screen in draw order.</summary>
    private void RefreshOrder()
    {
        shown.Clear();
        if (registered.Count == 0) return;
        marked.Clear();
        foreach (var r in registered)
            for (var t = r.Transform; t is not null && marked.Add(t.SceneObject); t = t.Parent) { }
        sequence = 0;
        foreach (var scene in Engine.Scenes.LiveScenes())
            foreach (var root in scene.Roots)
                if (marked.Contains(root)) Visit(root, 0, null);
        // The hierarchy's order (Sequence) breaks ties, so a stable pass over the few distinct (canvas order,
        // sorting order) keys gives the draw order without a general sort every frame.
        if (InDrawOrder(shown)) return;
        orderKeys.Clear();
        foreach (var e in shown)
        {
            var key = (e.CanvasOrder, e.SortingOrder);
            if (!orderKeys.Contains(key)) orderKeys.Add(key);
            if (orderKeys.Count > MaxOrderKeys)
            {
                shown.Sort(CompareDrawOrder);
                return;
            }
        }
        orderKeys.Sort();
        reordered.Clear();
        foreach (var key in orderKeys)
            foreach (var e in shown)
                if (e.CanvasOrder == key.Item1 && e.SortingOrder == key.Item2) reordered.Add(e);
        (shown, reordered) = (reordered, shown);
    }

    private const int MaxOrderKeys = 12;
    private readonly List<(int, int)> orderKeys = [];
    private List<Entry> reordered = [];

    private static readonly Comparison<Entry> CompareDrawOrder = static (a, b) =>
    {
        var c = a.CanvasOrder.CompareTo(b.CanvasOrder);
        if (c != 0) return c;
        c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    };

    private static bool InDrawOrder(List<Entry> entries)
    {
        for (var i = 1; i < entries.Count; i++)
            if (CompareDrawOrder(entries[i - 1], entries[i]) > 0) return false;
        return true;
    }

    private void Visit(SceneObject o, int canvasOrder, UiButton? button)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas { IsDestroyed: false } canvas:
                    if (!canvas.Enabled) return;
                    canvasOrder = canvas.sortingOrder;
                    break;
                case UiButton { Registered: true } b:
                    button = b;
                    break;
            }
        }
        for (var i = 0; i < components.Count; i++)
            if (components[i] is InterfaceRect { Registered: true } r)
                shown.Add(new Entry(r, canvasOrder, r.sortingOrder, sequence++, button));
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (marked.Contains(child)) Visit(child, canvasOrder, button);
        }
    }

    /// <summary>Registered, enabled, active, and under no switched-off canvas.</summary>
    public static bool IsShown(InterfaceRect r)
    {
        if (!r.Registered || !r.IsActiveAndEnabled) return false;
        for (var t = r.Transform; t is not null; t = t.Parent)
        {
            var canvas = t.SceneObject.GetComponent<Canvas>();
            if (canvas is not null && !canvas.Enabled) return false;
        }
        return true;
    }

    /// <summary>The top-most rectangle on screen that takes presses at an interface-space point.</summary>
    public InterfaceRect? HitTest(Vector2 point)
    {
        RefreshOrder();
        for (var i = shown.Count - 1; i >= 0; i--)
        {
            var r = shown[i].Rect;
            if (r.IsPointerTarget && r.ContainsPoint(point)) return r;
        }
        return null;
    }
}
