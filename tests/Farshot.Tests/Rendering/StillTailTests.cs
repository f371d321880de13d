using System.Numerics;
using Farshot.Platform;

namespace Farshot.Tests.Rendering;

/// <summary>
/// A panel over a screen that keeps moving (a pulsing button under the privacy notice): the items after the last
/// one that changes are found, kept once they stood still, and given up the moment one of them changes.
/// </summary>
public sealed class StillTailTests
{
    /// <summary>The menu: a button that pulses (order 0), then a dimmer, a card and its text (orders 1–3).</summary>
    private static InterfaceDrawList Menu(int frame, string text = "YOUR PRIVACY", bool second = false, float buttonPulse = -1f)
    {
        var list = new InterfaceDrawList();
        var pulse = buttonPulse >= 0f ? buttonPulse : 0.6f + 0.01f * (frame % 7);
        list.AddQuad(new Vector2(2f, -0.5f), new Vector2(pulse, pulse), 0f, Color.White, null, 1f);
        list.AddQuad(Vector2.Zero, new Vector2(40f, 40f), 0f, new Color(0f, 0f, 0f, 0.6f), null, 1f);
        list.AddQuad(Vector2.Zero, new Vector2(4f, 2.5f), 0f, Color.White, null, 1f);
        list.AddText(new Vector2(0f, 1f), text, 0.2f, Color.White, TextAlign.UpperCenter);
        if (second) list.AddText(new Vector2(0f, 0.5f), "a line more", 0.1f, Color.White, TextAlign.UpperCenter);
        return list;
    }

    private static (bool Valid, StillTail Tail) Run(FlatLook look, StillTail tail, InterfaceDrawList list)
    {
        var same = look.Look(list, 1280, 720);
        return (tail.Look(same, look.Changed), tail);
    }

    [Fact]
    public void The_panel_after_the_pulsing_button_is_kept_once_still_and_given_up_when_it_changes()
    {
        var (look, tail) = (new FlatLook(), new StillTail());
        Run(look, tail, Menu(0));
        Assert.Equal(-1, tail.From);

        // Only the button moves: the tail starts after it, and is worth keeping once it stood still a few frames more.
        for (var frame = 1; frame <= StillTail.LooksBeforeKeeping + 1; frame++)
        {
            Assert.False(tail.Ready);
            Run(look, tail, Menu(frame));
            Assert.Equal(1, tail.From);
        }
        Assert.True(tail.Ready);
        Assert.True(Run(look, tail, Menu(StillTail.LooksBeforeKeeping + 2)).Valid);

        // A frame where the button happens to stay as it was keeps the tail too.
        var pulse = 0.6f + 0.01f * ((StillTail.LooksBeforeKeeping + 2) % 7);
        Assert.True(Run(look, tail, Menu(0, buttonPulse: pulse)).Valid);

        // The panel's text changes: what was kept is no longer the panel, and the tail starts after the text.
        var (valid, _) = Run(look, tail, Menu(9, "CHANGED"));
        Assert.False(valid);
        Assert.False(tail.Ready);
        Assert.Equal(4, tail.From);
    }

    [Fact]
    public void Items_that_come_or_go_forget_the_tail()
    {
        var (look, tail) = (new FlatLook(), new StillTail());
        for (var frame = 0; frame <= StillTail.LooksBeforeKeeping + 2; frame++) Run(look, tail, Menu(frame));
        Assert.True(tail.Ready);

        var (valid, _) = Run(look, tail, Menu(20, second: true));
        Assert.False(valid);
        Assert.Equal(-1, tail.From);
        Assert.False(tail.Ready);
    }
}
