/*
 * Builds the shell scene in a headless host and checks it as a player would meet it: what the main
 * camera sees, the turning crate, the button's colours and sound, and the frame-rate label. Open
 * gives each test a new host, so clicks and elapsed time do not carry over.
 */
using System.Numerics;
using Farshot.Game;
using Farshot.Platform;

namespace Farshot.Tests.Rendering;

public class ShellSceneTests
{
    /// <summary>
    /// The scene is registered under its name before it is opened by that name.
    /// </summary>
    private static HeadlessHost Open()
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.Register(ShellScene.Name, ShellScene.Build);
        host.Open(ShellScene.Name);
        return host;
    }

    [Fact]
    public void The_shell_has_a_main_camera_a_sun_and_lit_shapes_in_view()
    {
        var host = Open();
        host.Step();
        var engine = host.Engine;

        Assert.NotNull(engine.MainCamera);
        Assert.Equal(Camera.MainCameraTag, engine.MainCamera.SceneObject.Tag);
        Assert.NotNull(engine.RenderWorld.Sun);
        var visible = new VisibleSet();
        engine.RenderWorld.Collect(engine.MainCamera, visible);
        var names = visible.Opaque.Concat(visible.Transparent).Select(i => i.Renderer.SceneObject.Name).ToList();
        Assert.Contains("Crate", names);
        Assert.Contains("Melon", names);
        Assert.Contains("Bottle", visible.Transparent.Select(i => i.Renderer.SceneObject.Name));
        Assert.Contains(names, n => n.StartsWith("Ground", StringComparison.Ordinal));
    }

    [Fact]
    public void The_crate_turns_on_its_tween()
    {
        var host = Open();
        var crate = host.Engine.Find("Crate")!.Transform;
        host.Run(1.5f);
        // The tween should be near 90° after 1.5 s; the 10° either way keeps the test from
        // depending on the exact frame.
        Assert.InRange(crate.EulerAngles.Y, 80f, 100f);
    }

    [Fact]
    public void Pressing_the_button_steps_its_colour_and_clicks_each_time()
    {
        var host = Open();
        var engine = host.Engine;
        var button = engine.Find("Colour Button")!;
        var sprite = button.GetComponent<Sprite>()!;
        var backend = (SilentAudioBackend)engine.Audio.Backend;
        host.Step();
        Assert.Equal(ShellScene.ButtonColors[0], sprite.color);

        var script = engine.Input.Script;
        // The script clicks in touch coordinates, so the button's place in the interface is
        // converted first.
        var at = script.InterfaceToTouch(new Vector2(button.Transform.Position.X, button.Transform.Position.Y));
        script.ClickAt(at, holdPolls: 3);
        // Five steps cover the three polls of holding and the release after them.
        host.Step(5);
        Assert.Equal(ShellScene.ButtonColors[1], sprite.color);
        Assert.Equal(1, backend.VoiceCount);

        // A second click must reach the third colour, which a button that merely switched between
        // two would not.
        script.ClickAt(at, holdPolls: 3);
        host.Step(5);
        Assert.Equal(ShellScene.ButtonColors[2], sprite.color);
    }

    [Fact]
    public void The_overlay_shows_the_frame_rate()
    {
        var host = Open();
        host.Step(10);
        var label = Assert.Single(host.Engine.Overlay.CommandsOf<OverlayLabel>());
        // The host steps by a sixtieth of a second, so the rate is fixed and does not depend on
        // the machine.
        Assert.Equal("60 fps", label.Text);
    }
}
