using System.Numerics;
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// A small card at the foot of the screen for an address the device could not open (no browser, nothing that
/// opens the store): it says so and shows the address, so the player can type it elsewhere. It goes after
/// <see cref="ShowSeconds"/> of real time, or at a click on it.
/// </summary>
public sealed class LinkNote : Component
{
    public const float ShowSeconds = 10f;

    public SceneObject? card;
    public TextLabel? line;
    public TextLabel? address;

    private float shownAt;

    public bool IsShown => card is { ActiveSelf: true };

    /// <summary>Opens the address when something on the device can; false (and nothing started) when not.</summary>
    public static bool TryOpen(Engine engine, string? url) => engine.Device.CanOpenUrl(url) && engine.Device.OpenUrl(url);

    public void Show(string text, string url)
    {
        if (line is not null) line.text = text;
        if (address is not null) address.text = url;
        card?.SetActive(true);
        shownAt = Time.RealTime;
        Log.Info($"Shown the address {url} on screen: {text}");
    }

    public void Hide() => card?.SetActive(false);

    protected override void OnFrame()
    {
        if (IsShown && Time.RealTime >= shownAt + ShowSeconds) Hide();
    }

    /// <summary>The note, hidden, on a canvas above the screen's panels.</summary>
    public static LinkNote Build(Engine engine)
    {
        var root = InterfaceKit.Node(engine, "LinkNoteCanvas", null, Vector2.Zero);
        root.AddComponent<Canvas>(c => c.sortingOrder = 30);
        var note = root.AddComponent<LinkNote>();
        var card = InterfaceKit.Node(engine, "LinkNote", root, new Vector2(0f, -1.12f));
        card.AddComponent<Sprite>(s =>
        {
            s.texture = PanelArt.Card;
            s.size = new Vector2(4.8f, 0.56f);
        });
        card.AddComponent<UiButton>(b => b.onClick = note.Hide);
        note.line = InterfaceKit.Label(engine, "Line", card, new Vector2(0f, 0.11f), "", 0.1f, PanelArt.TextMuted);
        note.address = InterfaceKit.Label(engine, "Address", card, new Vector2(0f, -0.1f), "", 0.12f, PanelArt.Accent);
        note.card = card;
        card.SetActive(false);
        return note;
    }
}
