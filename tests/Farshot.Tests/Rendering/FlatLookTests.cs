/*
 * Feeds FlatLook small fixed layers and checks its answer: true when the layer and the window size
 * match the previous look, false when they differ. Hud.Draw and Overlay build the two kinds of
 * layer, and the theories alter one thing at a time by name. Each look becomes what the next one
 * is compared with, so the order of calls within a test matters and each test starts with a
 * FlatLook of its own. The textures are static and shared between cases, which does no harm
 * because no look outlives its test.
 */
using System.Numerics;
using Farshot.Platform;
using Farshot.Platform.Assets;

namespace Farshot.Tests.Rendering;

/// <summary>
/// The look that tells the renderer whether a flat layer kept in a picture of its own must be painted again: every
/// kind of change on screen must be seen, and a layer drawn the same again must not be.
/// </summary>
public sealed class FlatLookTests
{
    /// <summary>
    /// The two pictures are alike pixel for pixel, so the hover case can only be seen by which
    /// texture is drawn.
    /// </summary>
    private static readonly Texture Idle = new("Idle", new ImageData(4, 4));
    private static readonly Texture Hovered = new("Hovered", new ImageData(4, 4));

    /// <summary>A small interface: a button sprite and two texts, as the gameplay screen's counters are.</summary>
    private sealed record Hud(
        Vector2 ButtonAt, Vector2 ButtonSize, float Turn, Color ButtonColour, Texture ButtonSprite, float Fill,
        string Score, Color ScoreColour, float ScoreHeight, TextAlign ScoreAlign, bool TimerShown)
    {
        /// <summary>
        /// The state every case starts from. Cases copy it using "with", so a case differs from it
        /// only in what it names.
        /// </summary>
        public static readonly Hud Start = new(new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), 0f, Color.White, Idle, 1f,
            "SCORE 0", Color.White, 0.2f, TextAlign.UpperLeft, TimerShown: true);

        /// <summary>
        /// Builds a new list on each call, so looks that match do so by content. The order of
        /// adding gives the items their numbers: button 0, score 1, timer 2.
        /// </summary>
        public InterfaceDrawList Draw()
        {
            var list = new InterfaceDrawList();
            list.AddQuad(ButtonAt, ButtonSize, Turn, ButtonColour, ButtonSprite, Fill);
            list.AddText(new Vector2(-2f, 1.4f), Score, ScoreHeight, ScoreColour, ScoreAlign);
            if (TimerShown) list.AddText(new Vector2(0f, 1.4f), "03:38", 0.2f, Color.White, TextAlign.UpperCenter);
            return list;
        }
    }

    /// <summary>
    /// Every name here needs an arm in Changed, which throws on one it does not know.
    /// </summary>
    public static TheoryData<string> InterfaceChanges() =>
    [
        "a value", "a colour or fade", "a tween's position", "a tween's size", "a turn", "a hover's sprite",
        "a bar's fill", "a text's size", "a text's alignment", "an item hidden", "the window resized",
    ];

    /// <summary>
    /// Gives the altered interface and the window size to look at it with. Only the resize case
    /// alters the size, and it keeps the interface as it was, so the size alone must count as a
    /// change.
    /// </summary>
    private static (Hud Hud, int Width, int Height) Changed(string change) => change switch
    {
        "a value" => (Hud.Start with { Score = "SCORE 10" }, 1280, 720),
        "a colour or fade" => (Hud.Start with { ScoreColour = new Color(1f, 1f, 1f, 0.5f) }, 1280, 720),
        "a tween's position" => (Hud.Start with { ButtonAt = new Vector2(1.01f, 1f) }, 1280, 720),
        "a tween's size" => (Hud.Start with { ButtonSize = new Vector2(0.55f, 0.55f) }, 1280, 720),
        "a turn" => (Hud.Start with { Turn = 5f }, 1280, 720),
        "a hover's sprite" => (Hud.Start with { ButtonSprite = Hovered }, 1280, 720),
        "a bar's fill" => (Hud.Start with { Fill = 0.5f }, 1280, 720),
        "a text's size" => (Hud.Start with { ScoreHeight = 0.25f }, 1280, 720),
        "a text's alignment" => (Hud.Start with { ScoreAlign = TextAlign.UpperRight }, 1280, 720),
        "an item hidden" => (Hud.Start with { TimerShown = false }, 1280, 720),
        "the window resized" => (Hud.Start, 1920, 1080),
        _ => throw new ArgumentOutOfRangeException(nameof(change)),
    };

    [Theory]
    [MemberData(nameof(InterfaceChanges))]
    public void Each_kind_of_change_to_the_interface_is_seen_once_and_the_layer_is_still_again_after_it(string change)
    {
        // The first look has nothing to compare with and so counts as a change; the second, of the
        // same interface, shows that the baseline is still.
        var look = new FlatLook();
        Assert.False(look.Look(Hud.Start.Draw(), 1280, 720));
        Assert.True(look.Look(Hud.Start.Draw(), 1280, 720));

        var (hud, width, height) = Changed(change);
        Assert.False(look.Look(hud.Draw(), width, height));
        Assert.True(look.Look(hud.Draw(), width, height));
        // Going back to the start is a change again, because the comparison is with the last look
        // and not with the first.
        Assert.False(look.Look(Hud.Start.Draw(), 1280, 720));
    }

    [Fact]
    public void A_change_names_the_items_that_differ_by_their_draw_order_unless_items_came_or_went_or_the_window_changed()
    {
        var look = new FlatLook();
        look.Look(Hud.Start.Draw(), 1280, 720);
        // With no earlier look there are no items to compare one by one, so none are named.
        Assert.Null(look.Changed);

        look.Look((Hud.Start with { Score = "SCORE 10" }).Draw(), 1280, 720);
        // Only the score's text differs, and it is the second item drawn.
        Assert.Equal([1], look.Changed);
        look.Look((Hud.Start with { Score = "SCORE 20", ButtonColour = Color.Red }).Draw(), 1280, 720);
        // Against the look before, the score went from 10 to 20 and the button turned red. Sorting
        // keeps the test from depending on the order in which the items are named.
        Assert.Equal([0, 1], look.Changed!.Order());
        look.Look((Hud.Start with { Score = "SCORE 20", ButtonColour = Color.Red }).Draw(), 1280, 720);
        // Nothing differs from the look before. Null therefore does not tell "still" from "changed
        // throughout"; that answer is what Look returns.
        Assert.Null(look.Changed);

        // Hiding the timer takes the list from three items to two, so item numbers no longer pair
        // up between the looks.
        look.Look((Hud.Start with { TimerShown = false }).Draw(), 1280, 720);
        Assert.Null(look.Changed);
        // The score differs too, but a new window size affects the whole layer, so no single items
        // are named.
        look.Look((Hud.Start with { TimerShown = false, Score = "SCORE 30" }).Draw(), 1920, 1080);
        Assert.Null(look.Changed);
    }

    [Fact]
    public void A_sprite_repainted_in_place_is_a_change_though_every_item_is_the_same()
    {
        var sprite = new Texture("Gauge", new ImageData(4, 4));
        var hud = Hud.Start with { ButtonSprite = sprite };
        var look = new FlatLook();
        look.Look(hud.Draw(), 1280, 720);
        Assert.True(look.Look(hud.Draw(), 1280, 720));

        // The texture object and the size of its picture stay the same, so comparing the items
        // alone would miss this.
        sprite.Replace(new ImageData(4, 4));
        Assert.False(look.Look(hud.Draw(), 1280, 720));
        Assert.True(look.Look(hud.Draw(), 1280, 720));
    }

    [Fact]
    public void No_layer_and_an_empty_layer_stay_still_and_a_forgotten_look_is_a_change()
    {
        var look = new FlatLook();
        // The cast picks the overload, since a bare null would fit the overlay's list as well.
        // This first look is a change even with nothing to draw; the empty list after it counts as
        // the same as no layer.
        Assert.False(look.Look((InterfaceDrawList?)null, 1280, 720));
        Assert.True(look.Look(new InterfaceDrawList(), 1280, 720));
        look.Forget();
        Assert.False(look.Look(new InterfaceDrawList(), 1280, 720));
    }

    private static readonly Texture Gauge = new("Wind", new ImageData(4, 4));

    /// <summary>
    /// Builds the overlay with one named change, or the plain one for null. A name that matches
    /// nothing also gives the plain overlay, which then fails the theory's check that a change is
    /// seen.
    /// </summary>
    private static List<OverlayCommand> Overlay(string? change = null)
    {
        var style = new TextStyle { FontSize = 24f, Outline = Color.Black };
        var commands = new List<OverlayCommand>
        {
            new OverlayLabel(new PixelRect(10f, 10f, 200f, 30f), change == "a label's text" ? "SCORE 10" : "SCORE 0",
                change == "a label's rim" ? style with { Outline = Color.Red } : style),
            new OverlayTexture(change == "a picture moved" ? new PixelRect(101f, 300f, 40f, 40f) : new PixelRect(100f, 300f, 40f, 40f), Gauge,
                Color.White, change == "a picture turned" ? 30f : 0f),
            new OverlayRect(new PixelRect(600f, 20f, 80f, 30f), change == "a panel's colour" ? Color.Gray : Color.Black, 6f),
        };
        // Added at the end, so the three earlier commands stay alike and only the count tells.
        if (change == "an item shown") commands.Add(new OverlayLabel(new PixelRect(0f, 0f, 50f, 20f), "219 m", style));
        return commands;
    }

    [Theory]
    [InlineData("a label's text")]
    [InlineData("a label's rim")]
    [InlineData("a picture moved")]
    [InlineData("a picture turned")]
    [InlineData("a panel's colour")]
    [InlineData("an item shown")]
    public void Each_kind_of_change_to_the_overlay_is_seen_and_commands_made_anew_but_alike_are_not(string change)
    {
        var look = new FlatLook();
        Assert.False(look.Look(Overlay(), 1280, 720));
        // The overlay's commands are made afresh every frame: alike is the same, not the same objects.
        Assert.True(look.Look(Overlay(), 1280, 720));
        // The label, the picture and the panel of the last overlay looked at.
        Assert.Equal(3, look.Commands.Count);

        Assert.False(look.Look(Overlay(change), 1280, 720));
        Assert.True(look.Look(Overlay(change), 1280, 720));
        // One pixel of extra width is enough to make the same commands a change.
        Assert.False(look.Look(Overlay(change), 1281, 720));
    }

    [Fact]
    public void An_overlay_picture_repainted_in_place_is_a_change()
    {
        var look = new FlatLook();
        look.Look(Overlay(), 1280, 720);
        // The replacement has the same size and content, so it is the repainting itself that
        // counts and not a difference in pixels.
        Gauge.Replace(new ImageData(4, 4));
        Assert.False(look.Look(Overlay(), 1280, 720));
        Assert.True(look.Look(Overlay(), 1280, 720));
    }
}
