/*
 * Checks what a frame puts into the interface draw list, and how hit tests read the widgets'
 * rectangles. Each test builds its own fixture, lays widgets out and steps the host before it
 * reads DrawQuads or DrawTexts, because a change to a widget shows there after the next frame.
 * Sequence turns the recorded quads and texts into one list of names, so that drawing order can be
 * compared directly.
 */
using System.Numerics;
using Farshot.Platform;

namespace Farshot.Tests.Interface;

public class DrawListTests
{
    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    public void An_image_draws_its_whole_rectangle_with_the_fill_share_clamped(float set, float drawn)
    {
        var f = new InterfaceFixture();
        var bar = f.Widget<UiImage>("filling", new Vector2(0.5f, -1f), new Vector2(3f, 0.2f), init: i => i.color = Color.Green);
        bar.fillAmount = set;
        f.Host.Step();
        var q = Assert.Single(f.Engine.Interface.DrawQuads);
        Assert.Equal(drawn, q.FillAmount);
        Assert.Equal(new Vector2(0.5f, -1f), q.Center);
        Assert.Equal(new Vector2(3f, 0.2f), q.Size);
        Assert.Equal(Color.Green, q.Color);
    }

    [Fact]
    public void Items_follow_the_hierarchy_and_sorting_order_with_one_numbering_for_quads_and_texts()
    {
        var f = new InterfaceFixture();
        var panel = f.Widget<Sprite>("panel", Vector2.Zero, new Vector2(4f, 2f));
        f.Object("title", new Vector2(0f, 0.5f), panel.SceneObject).AddComponent<TextLabel>(t => t.text = "PAUSED");
        f.Widget<Sprite>("resume", new Vector2(0f, -0.5f), Vector2.One, panel.SceneObject);
        var badge = f.Widget<Sprite>("badge", new Vector2(2f, 1f), new Vector2(0.3f, 0.3f));
        // Created last yet drawn first: -1 sorts below the order the other widgets keep. Among
        // equal orders the hierarchy decides, so panel comes before its children and badge after
        // them.
        f.Widget<Sprite>("backdrop", Vector2.Zero, new Vector2(6f, 4f), init: s => s.sortingOrder = -1);
        f.Host.Step();
        Assert.Equal(["backdrop", "panel", "PAUSED", "resume", "badge"], Sequence(f));

        badge.SceneObject.SetActive(false);
        // Disabling the Sprite component removes the panel's own quad but not its children, unlike
        // SetActive on an object.
        panel.Enabled = false;
        f.Host.Step();
        Assert.Equal(["backdrop", "PAUSED", "resume"], Sequence(f));
    }

    private static List<string> Sequence(InterfaceFixture f)
    {
        var names = new List<string>();
        var quads = f.Engine.Interface.DrawQuads;
        var orders = quads.Select(q => q.Order).Concat(f.Engine.Interface.DrawTexts.Select(t => t.Order)).ToList();
        // Quads and texts share one counter: sorted together, their orders must be 0, 1, 2 and so
        // on, without a gap or a repeat.
        Assert.Equal(Enumerable.Range(0, orders.Count), orders.Order());
        // A quad carries no name, so it is traced back to its sprite by size. Every sprite shown
        // needs a different size, as ToDictionary throws on a repeated key.
        var byQuad = f.Engine.Interface.Shown.OfType<Sprite>().ToDictionary(s => s.WorldSize, s => s.Name);
        f.Engine.Interface.DrawList.ForEachInOrder(q => names.Add(byQuad[q.Size]), t => names.Add(t.Text));
        return names;
    }

    [Fact]
    public void Size_follows_the_lossy_scale_and_position_and_turn_follow_the_world_pose()
    {
        var f = new InterfaceFixture();
        var parent = f.Object("group", new Vector2(1f, 1f));
        // The scale is set before the children exist. The fixture gives them world positions, so
        // scaling the parent later would move them.
        parent.Transform.LocalScale = new Vector3(2f, 0.5f, 1f);
        var child = f.Widget<Sprite>("icon", new Vector2(1.5f, 1f), new Vector2(1f, 1f), parent);
        child.Transform.LocalRotation = MathX.Euler(0f, 0f, 90f);
        var label = f.Object("count", new Vector2(1f, 0f), parent).AddComponent<TextLabel>(t => { t.text = "3"; t.fontSize = 0.4f; });
        f.Host.Step();
        var q = Assert.Single(f.Engine.Interface.DrawQuads);
        Assert.Equal(1.5f, q.Center.X, 5);
        Assert.Equal(1f, q.Center.Y, 5);
        // The 1 by 1 icon under a scale of (2, 0.5) becomes 2 by 0.5; its own quarter turn does
        // not swap the sides.
        Assert.Equal(2f, q.Size.X, 5);
        Assert.Equal(0.5f, q.Size.Y, 5);
        Assert.Equal(90f, q.RotationDegrees, 3);
        // Text height takes the vertical scale: 0.4 * 0.5 = 0.2.
        Assert.Equal(0.2f, f.Engine.Interface.DrawTexts[0].Height, 5);
        Assert.Equal(TextAlign.MiddleCenter, label.alignment);
    }

    [Fact]
    public void Hit_tests_use_the_scaled_and_turned_rectangle()
    {
        var f = new InterfaceFixture();
        var wide = f.Button("wide", Vector2.Zero, new Vector2(2f, 0.5f));
        f.Host.Step();
        Assert.True(wide.ContainsPoint(new Vector2(0.9f, 0f)));
        wide.Transform.LocalRotation = MathX.Euler(0f, 0f, 90f);
        // After the quarter turn the long side runs along y, so x = 0.9 lies outside the half
        // height of 0.25. No frame is stepped in between: the test reads the current transform.
        Assert.False(wide.ContainsPoint(new Vector2(0.9f, 0f)));
        Assert.True(wide.ContainsPoint(new Vector2(0f, 0.9f)));
        wide.Transform.LocalScale = new Vector3(0.5f, 1f, 1f);
        // Halving the local x scale cuts the half length from 1 to 0.5, which leaves 0.9 outside
        // and 0.4 inside.
        Assert.False(wide.ContainsPoint(new Vector2(0f, 0.9f)));
        Assert.Same(wide, f.Engine.Interface.HitTest(new Vector2(0f, 0.4f)));
    }
}
