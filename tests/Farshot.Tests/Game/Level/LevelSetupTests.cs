/*
 * Checks what the screen sets up when a level opens: countdown, target count, firing position,
 * level root, rifle, controls and shared flags. The tests open a level through GameplayRun, which
 * stores the level number and runs the first frame, and then compare the script, the player and
 * the shared state with the expected values. Because that frame has already passed, countdowns are
 * one frame short and heights have been touched by gravity.
 */
using System.Numerics;
using Farshot.Game;

namespace Farshot.Tests.Game.Level;

public sealed class LevelSetupTests
{
    /// <summary>
    /// Must equal the default frame length of GameplayRun.Open, as it is what the first frame takes
    /// off the countdown.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The columns are level, seconds, targets, position x, y, z and heading in degrees.
    /// </summary>
    [Theory]
    [InlineData(1, 60f, 3, 44.8f, 2.19f, -74f, 90f)]
    [InlineData(2, 80f, 7, 23.9f, 2.19f, -123.39f, 130f)]
    [InlineData(3, 60f, 7, -4.6f, 2.19f, -151.7f, 163f)]
    [InlineData(4, 80f, 8, -62.2f, 2.19f, -151f, 182f)]
    [InlineData(5, 120f, 18, -109f, 2.19f, -135.5f, 204f)]
    [InlineData(6, 100f, 17, -152.65f, 2.19f, -119f, 265.6f)]
    [InlineData(7, 230f, 10, -157.5f, 2.44f, -70.6f, 270f)]
    [InlineData(8, 100f, 20, -158.15f, 2.4f, -15f, 282f)]
    [InlineData(9, 60f, 11, -163.8f, 2.4f, 34.6f, 282f)]
    [InlineData(10, 110f, 19, -169.12f, 2.2f, 82.19f, 285f)]
    [InlineData(11, 70f, 10, -142.14f, 2.1f, 139.62f, 310f)]
    [InlineData(12, 60f, 4, -77.3f, 2.2f, 165.47f, 356.8f)]
    [InlineData(13, 100f, 21, -22.78f, 2.2f, 140.98f, 32.8f)]
    [InlineData(14, 70f, 8, 1.7f, 2.2f, 90.2f, 65.9f)]
    [InlineData(15, 90f, 20, 15.2f, 2.2f, 36.9f, 74f)]
    [InlineData(16, 120f, 24, 13.6f, 2.19f, -17.9f, 90f)]
    public void Each_level_sets_countdown_target_firing_position_and_only_its_content(int level, float count, int target, float x, float y, float z, float heading)
    {
        var run = GameplayRun.Open(level);

        // Open has stepped once, so 60 s reads about 59.983.
        Assert.Equal(count - Frame, run.Script.Count, 3);
        Assert.Equal(target, run.Script.target);
        Assert.Equal(target.ToString(), run.Script.target_text!.text);
        var p = run.Player.Transform.LocalPosition;
        Assert.Equal(x, p.X, 3);
        Assert.Equal(z, p.Z, 3);
        // Gravity has had one frame to act on the rig.
        Assert.Equal(y, p.Y, 1);
        Assert.Equal(heading, run.Player.Transform.EulerAngles.Y, 2);
        // Root i belongs to level i + 1, so exactly one root may be active.
        for (var i = 0; i < run.Script.LPlay.Length; i++)
            Assert.Equal(i == level - 1, run.Script.LPlay[i]!.ActiveSelf);
        Assert.Equal(GamePlayScene.BuildIndex, run.Engine.Scenes.ActiveIndex);
    }

    /// <summary>
    /// The table runs from 1 to 16; these are the numbers just outside either end.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(17)]
    public void A_number_outside_the_table_keeps_the_scene_values(int level)
    {
        var run = GameplayRun.Open(level);

        // With no table entry the countdown stays at the scene's own 10 s, less the first frame.
        Assert.Equal(10f - Frame, run.Script.Count, 3);
        Assert.Equal(0, run.Script.target);
        var p = run.Player.Transform.LocalPosition;
        Assert.Equal(GamePlayScene.DefaultPlayerPosition.X, p.X, 3);
        Assert.Equal(GamePlayScene.DefaultPlayerPosition.Z, p.Z, 3);
        Assert.All(run.Script.LPlay, root => Assert.False(root!.ActiveSelf));
        Assert.False(run.Script.onetime);
    }

    [Fact]
    public void Start_resets_the_shared_flags_and_lifts_a_leftover_freeze()
    {
        var run = GameplayRun.Open(3);
        // The values are the opposite of a fresh start, so a flag that the restart missed would
        // show up below.
        run.State.Counter = 5;
        run.State.win = true;
        run.State.gameover = true;
        run.State.timeover = true;
        run.State.firsttime = false;
        run.Engine.Time.TimeScale = 0f;
        run.Engine.Audio.Paused = true;

        run.Script.btnReplay();
        // The frame lets the reopened screen run its start, which does the resetting.
        run.Step();

        Assert.Equal(0, run.State.Counter);
        Assert.False(run.State.win || run.State.gameover || run.State.timeover);
        Assert.True(run.State.firsttime);
        Assert.Equal(1f, run.Engine.Time.TimeScale);
        Assert.False(run.Engine.Audio.Paused);
        // The click sound has to be heard while the rest of the audio is paused, as on the pause
        // panel.
        Assert.True(run.Script.click!.ignoreListenerPause);
    }

    [Fact]
    public void Set_up_hands_the_rifle_the_crosshair_and_shows_the_controls()
    {
        var run = GameplayRun.Open(2);

        Assert.Same(run.Script.aim, run.Gun.CrosshairImg);
        Assert.True(run.ControlsShown);
        Assert.False(run.Gun.SemiAuto);
        Assert.Same(run.Player.GetComponent<GunHanddle>(), run.Script.gunHanddle);
    }

    [Fact]
    public void Set_limit_narrows_the_look_to_seventy_degrees_each_way()
    {
        var run = GameplayRun.Open(1);
        run.Script.set_limit();

        var look = run.Player.GetComponent<FPSController>()!;
        Assert.Equal((-70f, 70f), (look.minimumX, look.maximumX));
    }

    [Fact]
    public void MoveDeliveryPoint_places_by_local_position_and_world_angles_and_skips_a_missing_object()
    {
        var run = GameplayRun.Open(1);
        run.Script.moveDeliveryPoint("Player", new Vector3(1f, 2f, 3f), new Vector3(0f, -45f, 0f));
        // No object has this name; the call must return without throwing and leave the player
        // alone.
        run.Script.moveDeliveryPoint("Nobody", Vector3.One, Vector3.One);

        // No frame is stepped after the move, so gravity cannot act and the position can be
        // compared exactly.
        Assert.Equal(new Vector3(1f, 2f, 3f), run.Player.Transform.LocalPosition);
        // -45 degrees reads back as 315, as angles are reported from 0 to 360.
        Assert.Equal(315f, run.Player.Transform.EulerAngles.Y, 2);
    }
}
