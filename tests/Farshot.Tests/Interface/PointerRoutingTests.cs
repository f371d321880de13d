/*
 * Checks who receives a pointer press: a widget under it, or the game as Fire1. Each test lays
 * widgets out through InterfaceFixture, in most cases steps once so they are in place, queues a
 * scripted press or drag, and then steps through it. The device plays its script one poll per
 * frame, with the press in the first, so clicks, look input and button edges are tied to exact
 * frame counts. Changing a hold or move count means changing the steps that follow it.
 */
using System.Numerics;
using Farshot.Platform;

namespace Farshot.Tests.Interface;

public class PointerRoutingTests
{
    [Theory]
    [InlineData(false, 3)] // a button clicks at the release, in the fourth frame
    [InlineData(true, 0)]  // a trigger (the fire button) in the frame the press lands, and not again at the release
    public void A_press_on_a_button_is_not_Fire1_and_clicks_once_on_release_or_on_the_press_for_a_trigger(bool onPress, int clickFrame)
    {
        var f = new InterfaceFixture();
        var clicks = 0;
        var button = f.Button("fire", new Vector2(2f, -1f), new Vector2(1f, 0.6f));
        button.onClick += () => clicks++;
        button.clickOnPress = onPress;
        f.Host.Step();

        // The point is 0.3 and 0.2 off the button's centre, inside its half size of 0.5 by 0.3.
        // Held for three polls, the button is released in the fourth frame, the loop's last.
        f.Device.ClickAt(f.Pixels(new Vector2(2.3f, -1.2f)), holdPolls: 3);
        var fire1 = false;
        for (var i = 0; i < 4; i++)
        {
            f.Host.Step();
            // Gathers held, down and up over all frames, since an edge seen in just one of them
            // would already be a leak to the game.
            fire1 |= f.Input.GetButton("Fire1") || f.Input.GetButtonDown("Fire1") || f.Input.GetButtonUp("Fire1");
            Assert.True(f.Input.pointerTakenByInterface);
            Assert.Equal(i >= clickFrame ? 1 : 0, clicks);
        }
        Assert.False(fire1);
        // The plain mouse button still reports its release; only Fire1 is withheld.
        Assert.True(f.Input.GetMouseButtonUp(0));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_press_on_empty_space_is_Fire1()
    {
        var f = new InterfaceFixture();
        f.Button("fire", new Vector2(2f, -1f), new Vector2(1f, 0.6f));
        f.Widget<TouchPad>("pad", new Vector2(-1.5f, 0f), new Vector2(2f, 2f));
        f.Host.Step();

        // The point lies above the button and to the right of the pad, so no widget claims it.
        f.Device.ClickAt(f.Pixels(new Vector2(1.5f, 1f)), holdPolls: 2);
        f.Host.Step();
        Assert.True(f.Input.GetButtonDown("Fire1") && f.Input.GetButton("Fire1"));
        Assert.False(f.Input.pointerTakenByInterface);
        // The press took the first frame of a two-poll hold, so the second of these two steps is
        // the release.
        f.Host.Step(2);
        Assert.True(f.Input.GetButtonUp("Fire1"));
    }

    [Fact]
    public void A_drag_on_the_touch_pad_is_the_frame_look_input_and_not_Fire1()
    {
        var f = new InterfaceFixture();
        var pad = f.Widget<TouchPad>("pad", Vector2.Zero, Vector2.One, init: p => { p.fillsWindow = true; p.sensitivity = 0.05f; });
        f.Host.Step();

        // With a pad on screen the mouse moving on its own turns nothing.
        f.Device.MoveBy(new Vector2(50, 50));
        f.Host.Step();
        Assert.Equal(0f, f.Input.GetAxis("Mouse X"));

        // Two moves split the 80 by -40 pixel drag into 40 by -20 each; at a sensitivity of 0.05
        // that is (2, -1) per frame. The press, the resting poll and the release move nothing and
        // give the zeros.
        f.Device.Drag(new Vector2(600, 300), new Vector2(680, 260), moves: 2, restPolls: 1);
        var seen = new List<(float X, float Y)>();
        for (var i = 0; i < 5; i++)
        {
            f.Host.Step();
            seen.Add((f.Input.GetAxis("Mouse X"), f.Input.GetAxis("Mouse Y")));
            Assert.False(f.Input.GetButton("Fire1") || f.Input.GetButtonUp("Fire1"));
        }
        Assert.Equal([(0f, 0f), (2f, -1f), (2f, -1f), (0f, 0f), (0f, 0f)], seen);
        Assert.False(pad.isDragging);
    }

    /// <summary>
    /// Both buttons cover the same spot. With equal orders the later one, high, wins; then low wins
    /// with order 1; then high wins again under a canvas of order 5.
    /// </summary>
    [Fact]
    public void The_top_most_widget_takes_the_press_by_hierarchy_then_sorting_order_then_canvas_order()
    {
        var f = new InterfaceFixture();
        var hits = new List<string>();
        var low = f.Button("low", Vector2.Zero, Vector2.One);
        var high = f.Button("high", Vector2.Zero, Vector2.One);
        low.onClick += () => hits.Add("low");
        high.onClick += () => hits.Add("high");
        f.Host.Step();

        f.Click(Vector2.Zero);
        low.sortingOrder = 1;
        f.Click(Vector2.Zero);
        // A canvas of higher order lifts everything under it above the rest.
        var top = f.Object("top", Vector2.Zero);
        top.AddComponent<Canvas>(c => c.sortingOrder = 5);
        // The new parent sits at the origin, as high does, so only the drawing order changes and
        // not the place.
        high.Transform.SetParent(top.Transform);
        f.Click(Vector2.Zero);
        Assert.Equal(["high", "low", "high"], hits);
    }

    /// <summary>
    /// The button reaches 0.5 from its centre, so 0.1 is on it and 3 is off it. Sliding off before
    /// the release and sliding on after the press both give no click.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.1f, true, true)]
    [InlineData(0.1f, 3f, true, false)]
    [InlineData(3f, 0.1f, true, false)]
    [InlineData(0.1f, 0.1f, false, false)]
    public void A_button_clicks_only_when_pressed_and_released_on_it_while_interactable(float fromX, float toX, bool interactable, bool clicks)
    {
        var f = new InterfaceFixture();
        var count = 0;
        var button = f.Button("b", Vector2.Zero, Vector2.One);
        button.interactable = interactable;
        button.onClick += () => count++;
        f.Host.Step();

        f.Device.Drag(f.Pixels(new Vector2(fromX, 0f)), f.Pixels(new Vector2(toX, 0f)), moves: 3);
        // Five frames cover the press, three moves and the release.
        f.Host.Step(5);
        Assert.Equal(clicks ? 1 : 0, count);
    }

    [Fact]
    public void A_switched_off_canvas_hides_its_subtree_from_drawing_and_from_the_pointer()
    {
        var f = new InterfaceFixture();
        var root = f.Object("touch layer", Vector2.Zero);
        var canvas = root.AddComponent<Canvas>();
        var clicks = 0;
        f.Widget<TouchPad>("pad", Vector2.Zero, Vector2.One, root, p => p.fillsWindow = true);
        f.Button("zoom", new Vector2(1f, 0f), Vector2.One, root).onClick += () => clicks++;
        f.Host.Step();
        // The zoom button's sprite is the single quad; the pad takes input but draws nothing.
        Assert.Single(f.Engine.Interface.DrawQuads);

        canvas.Enabled = false;
        f.Host.Step();
        Assert.Empty(f.Engine.Interface.DrawQuads);
        f.Device.ClickAt(f.Pixels(new Vector2(1f, 0f)));
        f.Host.Step();
        // The same point that would press the zoom button now counts as empty space, so the press
        // goes to the game.
        Assert.True(f.Input.GetButtonDown("Fire1"));
        f.Host.Step();
        Assert.Equal(0, clicks);
        // With the pad gone and the pointer free, moving the mouse is not look input.
        f.Device.MoveBy(new Vector2(10, 0));
        f.Host.Step();
        Assert.Equal(0f, f.Input.GetAxis("Mouse X"));

        canvas.Enabled = true;
        // No extra step is needed after switching the canvas on: the click's own first frame
        // already finds the button.
        f.Click(new Vector2(1f, 0f));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_canvas_switched_off_during_a_press_cancels_it_without_a_click()
    {
        var f = new InterfaceFixture();
        var root = f.Object("layer", Vector2.Zero);
        var canvas = root.AddComponent<Canvas>();
        var clicks = 0;
        f.Button("b", Vector2.Zero, Vector2.One, root).onClick += () => clicks++;
        f.Host.Step();
        f.Device.ClickAt(f.Pixels(Vector2.Zero), holdPolls: 3);
        f.Host.Step(2);
        // Two of the three held frames have passed, so the button is pressed when its canvas goes;
        // the steps below run past the release.
        canvas.Enabled = false;
        f.Host.Step(3);
        Assert.Equal(0, clicks);
        Assert.False(f.Input.GetButtonUp("Fire1"));
    }

    [Fact]
    public void A_held_button_darkens_and_shrinks_itself_and_its_label()
    {
        var f = new InterfaceFixture();
        var button = f.Button("b", new Vector2(1f, 1f), new Vector2(1f, 0.5f));
        f.Object("caption", new Vector2(1.2f, 1f), button.SceneObject).AddComponent<TextLabel>(t => { t.text = "PLAY"; t.fontSize = 0.3f; });
        f.Host.Step();
        // Kept from the unpressed state, both as the base for the scaled size and to compare the
        // whole quad after the release.
        var rest = f.Engine.Interface.DrawQuads[0];

        f.Device.ClickAt(f.Pixels(new Vector2(1f, 1f)), holdPolls: 2);
        f.Host.Step();
        Assert.True(button.isPressed);
        var pressed = f.Engine.Interface.DrawQuads[0];
        var text = f.Engine.Interface.DrawTexts[0];
        Assert.Equal(rest.Size * button.pressedScale, pressed.Size);
        Assert.Equal(button.pressedColor, pressed.Color);
        Assert.Equal(0.3f * button.pressedScale, text.Height, 5);
        // The label shrinks towards the button's centre, not its own: it sits 0.2 to the right of
        // x = 1, and that offset is scaled along with the text height.
        Assert.Equal(1f + 0.2f * button.pressedScale, text.Position.X, 5);

        // The second of these steps is the release, and the resting look is back in that same
        // frame.
        f.Host.Step(2);
        Assert.Equal(rest, f.Engine.Interface.DrawQuads[0]);
    }

    [Fact]
    public void A_joystick_reports_the_knob_offset_up_to_unit_length_and_rests_at_zero()
    {
        var f = new InterfaceFixture();
        var stick = f.Widget<Joystick>("stick", new Vector2(-2f, -1f), new Vector2(1f, 1f));
        f.Host.Step();
        Assert.Equal(Vector2.Zero, stick.position);

        f.Device.Drag(f.Pixels(new Vector2(-2f, -1f)), f.Pixels(new Vector2(-1f, -1f)), moves: 2, restPolls: 1);
        f.Host.Step(2);
        // The first of two moves brings the pointer 0.5 from the centre, half the stick's size,
        // which is already full reach.
        Assert.Equal(1f, stick.position.X, 2);
        Assert.Equal(0f, stick.position.Y, 2);
        f.Host.Step();
        // The pointer is now a whole unit away, twice the reach, and the length is still held at
        // 1.
        Assert.Equal(1f, stick.position.Length(), 4);
        Assert.False(f.Input.GetButton("Fire1"));
        // The resting poll and then the release, after which the knob springs back to zero.
        f.Host.Step(2);
        Assert.Equal(Vector2.Zero, stick.position);
    }
}
