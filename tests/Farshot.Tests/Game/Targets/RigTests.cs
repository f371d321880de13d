/*
 * Times the moving parts of the levels: the box that turns its melons into reach, the shuffler
 * that swaps their places, the constant rotations and bobs, and the hint shown once. Helpers build
 * a bare object with one component, run the world to a chosen game time and compare the pose with
 * the expected one. Box times count from the first frame, when the rigs start, so objects must be
 * configured before any frame runs. In the comparisons a float as third argument is a tolerance,
 * while an integer is a number of decimal places.
 */
using System.Numerics;
using Farshot.Game;
using Farshot.Platform;
using Farshot.Tests.Game.Weapon;

namespace Farshot.Tests.Game.Targets;

public sealed class RigTests
{
    /// <summary>
    /// Builds a box with melons as its children, 0.3 apart, and returns their colliders, whose
    /// Enabled flag is what tells whether a melon can be hit. No frame has run yet, so a caller can
    /// still change the script before it starts.
    /// </summary>
    private static (BulletTestWorld World, BoxScript Box, List<CapsuleCollider> Capsules) TurningBox(BoxScript.rotateType movement, string name = "Box", int melons = 2, int level = 3)
    {
        var world = new BulletTestWorld();
        world.Engine.Prefs.SetInt("levelConditions", level);
        var box = world.Engine.CreateObject(name);
        var capsules = new List<CapsuleCollider>();
        var list = new List<SceneObject?>();
        for (var i = 0; i < melons; i++)
        {
            var melon = world.Engine.CreateObject("Melon" + i, box);
            melon.Transform.LocalPosition = new Vector3(0.3f * i, 0.2f, 0f);
            capsules.Add(melon.AddComponent<CapsuleCollider>());
            list.Add(melon);
        }
        var script = box.AddComponent<BoxScript>(b =>
        {
            b.movement = movement;
            b.melons = list;
        });
        return (world, script, capsules);
    }

    /// <summary>Runs until <paramref name="time"/> seconds after the first frame, when the rigs started.</summary>
    private static void After(BulletTestWorld world, float time)
    {
        // Runs the starting frame only when none has run, so a test may call this repeatedly with
        // later times. Each time is counted from the start, not from the previous call.
        if (world.Engine.Time.FrameCount == 0) world.Frames(1);
        RunTo(world, time + BulletTestWorld.Step);
    }

    /// <summary>
    /// Steps whole frames until the game clock reaches the time. The small margin keeps rounding in
    /// the summed clock from costing an extra frame. The clock has to be advancing, or the loop
    /// would not end.
    /// </summary>
    private static void RunTo(BulletTestWorld world, float time)
    {
        while (world.Engine.Time.Time < time - 1e-4f) world.Frames(1);
    }

    /// <summary>
    /// The rows follow a cycle of 5 s: 3.25 and 8.25 look alike, as do 3.7 and 8.7. At 45 degrees
    /// the direction matters: on the way out at 3.25 the melons cannot be hit yet, on the way back
    /// at 4.75 they still can.
    /// </summary>
    [Theory]
    // time, hittable, angle about the turn's axis
    [InlineData(1.0f, false, 0f)]
    [InlineData(3.25f, false, 45f)]
    [InlineData(3.7f, true, 90f)]
    [InlineData(4.75f, true, 45f)]
    [InlineData(5.2f, false, 0f)]
    [InlineData(8.25f, false, 45f)]
    [InlineData(8.7f, true, 90f)]
    public void A_turning_box_lets_its_targets_be_hit_only_while_turned(float time, bool hittable, float angle)
    {
        var (world, box, capsules) = TurningBox(BoxScript.rotateType.rotateYp);

        After(world, time);

        Assert.All(capsules, c => Assert.Equal(hittable, c.Enabled));
        Assert.Equal(angle, box.Transform.LocalEulerAngles.Y, 2f);
    }

    /// <summary>
    /// Halfway through the turn the angle is 45 either way, and a turn of -45 reads as 315 in Euler
    /// angles. The axis number picks X, Y or Z in that order.
    /// </summary>
    [Theory]
    [InlineData(BoxScript.rotateType.rotateXp, 0, 45f)]
    [InlineData(BoxScript.rotateType.rotateZp, 2, 45f)]
    [InlineData(BoxScript.rotateType.rotateYm, 1, 315f)]
    [InlineData(BoxScript.rotateType.rotateZm, 2, 315f)]
    public void Each_movement_turns_its_own_axis_its_own_way(BoxScript.rotateType movement, int axis, float halfway)
    {
        var (world, box, _) = TurningBox(movement);

        After(world, 3.25f);

        var e = box.Transform.LocalEulerAngles;
        Assert.Equal(halfway, axis switch { 0 => e.X, 1 => e.Y, _ => e.Z }, 2f);
    }

    [Fact]
    public void A_pause_holds_the_box_mid_turn_and_the_cycle_carries_on_from_there()
    {
        var (world, box, capsules) = TurningBox(BoxScript.rotateType.rotateYp);
        After(world, 3.25f);
        var angle = box.Transform.LocalEulerAngles.Y;

        // The pause is run as a number of frames, because the game clock that RunTo waits for
        // stands still at a time scale of 0.
        world.Engine.Time.TimeScale = 0f;
        world.Frames(100);
        Assert.Equal(angle, box.Transform.LocalEulerAngles.Y, 0.01f);
        Assert.False(capsules[0].Enabled);

        world.Engine.Time.TimeScale = 1f;
        // Still counted from the first frame: the paused frames add no game time, so the rest of
        // the turn takes the same 0.45 s as without a pause.
        After(world, 3.7f);
        Assert.True(capsules[0].Enabled);
        Assert.Equal(90f, box.Transform.LocalEulerAngles.Y, 2f);
    }

    /// <summary>
    /// A cast accepts integers that no enum member has, so these reach the script as movements
    /// below and above its table.
    /// </summary>
    [Theory]
    [InlineData(6)]
    [InlineData(-1)]
    public void A_movement_outside_the_table_switches_the_targets_off_for_good(int movement)
    {
        var (world, box, capsules) = TurningBox((BoxScript.rotateType)movement);

        // Twelve seconds cover two full cycles, so a late turn or a late return of the colliders
        // would show.
        world.Run(12f);

        Assert.All(capsules, c => Assert.False(c.Enabled));
        Assert.Equal(Quaternion.Identity, box.Transform.LocalRotation);
        Assert.Empty(world.Engine.Tweens.Of(box.SceneObject));
    }

    [Fact]
    public void The_vertical_cycle_goes_down_slowly_after_4_s_and_up_quickly_after_2_s()
    {
        var (world, box, _) = TurningBox(BoxScript.rotateType.rotateYp);
        box.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        world.Frames(1);
        // The cycle is started by hand, so its times are counted from this moment and not from the
        // first frame.
        var start = world.Engine.Time.Time;
        box.close_box();

        RunTo(world, start + 3.9f);
        Assert.Equal(2f, box.Transform.LocalPosition.Y, 3);
        RunTo(world, start + 4.5f);
        // Half a second into the descent, half of the 1.09 is covered: 2 - 0.545 = 1.455, compared
        // to one decimal place.
        Assert.Equal(2f - 1.09f * 0.5f, box.Transform.LocalPosition.Y, 1);
        RunTo(world, start + 6.9f);
        Assert.Equal(2f - 1.09f, box.Transform.LocalPosition.Y, 3);
        // The wait at the bottom is over by now and the box is fully up again, within half a
        // second of the previous check; the descent was only halfway after as long.
        RunTo(world, start + 7.4f);
        Assert.Equal(2f, box.Transform.LocalPosition.Y, 3);
        RunTo(world, start + 11.3f);
        Assert.Equal(2f, box.Transform.LocalPosition.Y, 3);
        // A second descent shows that the cycle repeats without another call.
        RunTo(world, start + 12.3f);
        Assert.Equal(2f - 1.09f, box.Transform.LocalPosition.Y, 3);
    }

    /// <summary>
    /// Puts melon i at x = i and lists the places 0, 1, 2 and so on, so an x coordinate names the
    /// place a melon is in. Melons and places have separate counts, which lets a test make them
    /// differ.
    /// </summary>
    private static (SwapingPositions Shuffler, List<SceneObject?> Melons) Shuffler(BulletTestWorld world, int count, int positions)
    {
        var holder = world.Engine.CreateObject("Shuffler");
        var melons = Enumerable.Range(0, count).Select(i =>
        {
            var m = world.Engine.CreateObject("M" + i, holder);
            m.Transform.LocalPosition = new Vector3(i, 0f, 0f);
            return (SceneObject?)m;
        }).ToList();
        var shuffler = holder.AddComponent<SwapingPositions>(s =>
        {
            s.melons = melons;
            s._pos = Enumerable.Range(0, positions).Select(i => new Vector3(i, 0f, 0f)).ToList();
        });
        return (shuffler, melons);
    }

    private static float[] Places(List<SceneObject?> melons) => melons.Select(m => m!.Transform.LocalPosition.X).ToArray();

    [Fact]
    public void With_four_places_the_first_two_swap_with_the_other_two_in_either_order()
    {
        var world = new BulletTestWorld();
        var (shuffler, melons) = Shuffler(world, 4, 4);
        var seen = new HashSet<string>();

        for (var i = 0; i < 40; i++)
        {
            var before = Places(melons);
            shuffler.swapValues();
            var after = Places(melons);
            // The sorted places must be unchanged, so no place is lost and no two melons end up in
            // one.
            Assert.Equal(before.Order(), after.Order());
            // Melons 0 and 1 must now hold the places that 2 and 3 held, in whichever order was
            // drawn.
            Assert.True(new[] { after[0], after[1] }.Order().SequenceEqual(new[] { before[2], before[3] }.Order()));
            // Every melon goes back to its own place, so each round starts alike and the recorded
            // pairs can be compared.
            foreach (var m in melons) m!.Transform.LocalPosition = new Vector3(melons.IndexOf(m), 0f, 0f);
            seen.Add($"{after[0]},{after[1]}");
        }
        // Both orders must have come up in the 40 rounds, and nothing else.
        Assert.Equal(["2,3", "3,2"], seen.Order());
    }

    /// <summary>
    /// Three places or fewer leave nothing to swap, even in the last row, where there are more
    /// melons than places.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(2, 2)]
    [InlineData(0, 0)]
    [InlineData(3, 5)]
    public void A_shuffle_that_has_no_two_places_to_draw_leaves_everything_in_place(int positions, int melonCount)
    {
        var world = new BulletTestWorld();
        // The helper takes the melon count first and the places second, the reverse of this test's
        // parameters.
        var (shuffler, melons) = Shuffler(world, melonCount, positions);
        var before = Places(melons);

        shuffler.swapValues();

        Assert.Equal(before, Places(melons));
    }

    /// <summary>
    /// The last three columns say which shufflers take part: the first on level 12, the second and
    /// third on 14, and none on 13 or 3.
    /// </summary>
    [Theory]
    [InlineData(12, 1, 0, 0)]
    [InlineData(14, 0, 1, 1)]
    [InlineData(13, 0, 0, 0)]
    [InlineData(3, 0, 0, 0)]
    public void The_box_named_Object5_shuffles_by_level_when_its_targets_go_out_of_reach(int level, int first, int second, int third)
    {
        var (world, box, _) = TurningBox(BoxScript.rotateType.rotateYp, BoxScript.ShufflerName, level: level);
        var shufflers = Enumerable.Range(0, 3).Select(_ => Shuffler(world, 5, 5)).ToList();
        // Assigned before the first frame, because a shuffle is already expected in that frame.
        box.yele = shufflers.Select(s => (SwapingPositions?)s.Shuffler).ToList();
        var counts = new int[3];
        var previous = shufflers.Select(s => string.Join(",", Places(s.Melons))).ToArray();

        // Adds one to a shuffler whose melons stand differently from the previous look. Several
        // shuffles between two looks would count once, so it is called after each moment when one
        // is due.
        void Count()
        {
            for (var i = 0; i < 3; i++)
            {
                var now = string.Join(",", Places(shufflers[i].Melons));
                if (now != previous[i]) counts[i]++;
                previous[i] = now;
            }
        }

        world.Frames(1);
        Count();
        // The targets go out of reach at the start and again when the box has turned back at about
        // 5 s. A shuffler in use is therefore seen to change twice.
        After(world, 5.1f);
        Count();
        Assert.Equal(new[] { first * 2, second * 2, third * 2 }, counts);
    }

    [Fact]
    public void A_box_with_another_name_never_shuffles()
    {
        // Level 12 would shuffle under the other name, so only the name can hold it back here. The
        // 11 s run reaches past the returns near 5 and 10 s.
        var (world, box, _) = TurningBox(BoxScript.rotateType.rotateYp, "Object6", level: 12);
        var (shuffler, melons) = Shuffler(world, 5, 5);
        box.yele = [shuffler];
        var before = Places(melons);

        world.Run(11f);

        Assert.Equal(before, Places(melons));
    }

    /// <summary>
    /// The rows fix the rates: 45 degrees in each second for LoopRotate, and -90 for Rotation, read
    /// as 270. The fan covers 25 degrees in 1 s and turns back: 0.6 s gives 15, and 1.4 s gives 25
    /// - 10 = 15. The bob is at the same distance at 0.6 and 1.8 s, as after a turn back at 1.2 s.
    /// </summary>
    public static TheoryData<string, float, float, float> FixedMotions => new()
    {
        // component, seconds, expected coordinate, tolerance
        { nameof(LoopRotate), 2f, 90f, 0.5f },
        { nameof(Rotation), 1f, 270f, 0.5f },
        { nameof(WheelRotate), 0.5f, 10f - 20f, 0.2f },
        { nameof(FanRotate), 0.6f, 15f, 0.5f },
        { nameof(FanRotate), 1.4f, 25f - 10f, 0.5f },
        { nameof(BarrelEffect), 0.6f, 0.18f, 0.01f },
        { nameof(BarrelEffect), 1.8f, 0.18f, 0.01f },
    };

    [Theory]
    [MemberData(nameof(FixedMotions))]
    public void Each_fixed_motion_runs_at_its_rate_and_turns_or_loops_as_it_should(string component, float seconds, float expected, float tolerance)
    {
        var world = new BulletTestWorld();
        var o = world.Engine.CreateObject(component);
        // The height of 10 is the starting point for the expected values of the wheel and the bob.
        o.Transform.LocalPosition = new Vector3(0f, 10f, 0f);
        switch (component)
        {
            case nameof(LoopRotate): o.AddComponent<LoopRotate>(l => l.movement = LoopRotate.rotateType.rotateY); break;
            case nameof(Rotation): o.AddComponent<Rotation>(); break;
            case nameof(WheelRotate): o.AddComponent<WheelRotate>(); break;
            case nameof(FanRotate): o.AddComponent<FanRotate>(); break;
            default: o.AddComponent<BarrelEffect>(); break;
        }
        world.Frames(1);
        // Times are counted from the end of the first frame, in which the components start.
        var start = world.Engine.Time.Time;

        RunTo(world, start + seconds);

        var t = o.Transform;
        var value = component switch
        {
            nameof(WheelRotate) => t.Position.Y,
            // the distance covered along the bob's diagonal
            nameof(BarrelEffect) => Vector2.Distance(new Vector2(t.LocalPosition.X, t.LocalPosition.Y), new Vector2(0f, 10f)),
            _ => t.LocalEulerAngles.Y,
        };
        Assert.Equal(expected, value, tolerance);
    }

    [Fact]
    public void The_fixed_motions_loop_as_their_table_says()
    {
        var world = new BulletTestWorld();
        var loop = world.Engine.CreateObject("Loop").AddComponent<LoopRotate>(l => l.movement = LoopRotate.rotateType.rotateZ);
        var turntable = world.Engine.CreateObject("Turntable").AddComponent<Rotation>();
        var fan = world.Engine.CreateObject("Fan").AddComponent<FanRotate>();
        // Value 3 stands for a movement the component does not handle; it must create no tween.
        var still = world.Engine.CreateObject("Still").AddComponent<LoopRotate>(l => l.movement = (LoopRotate.rotateType)3);
        world.Frames(1);

        // Also requires that the object has exactly one tween, so a motion started twice would
        // fail.
        Tween Of(Component c) => Assert.Single(world.Engine.Tweens.Of(c.SceneObject));
        Assert.Equal(LoopMode.Loop, Of(loop).LoopKind);
        // A turn of 15000 degrees at 45 a second takes 333.3 s; the turntable's at 90 a second
        // takes 166.7 s and does not loop.
        Assert.Equal(15000f / 45f, Of(loop).DurationSeconds, 0.01f);
        Assert.Equal(LoopMode.None, Of(turntable).LoopKind);
        Assert.Equal(15000f / 90f, Of(turntable).DurationSeconds, 0.01f);
        Assert.Equal(LoopMode.PingPong, Of(fan).LoopKind);
        Assert.Equal(1f, Of(fan).DurationSeconds, 0.001f);
        Assert.Empty(world.Engine.Tweens.Of(still.SceneObject));
    }

    [Fact]
    public void The_hint_shows_once_per_launch_for_8_s()
    {
        var world = new BulletTestWorld();
        var hint = world.Engine.CreateObject("Hint");
        hint.SetActive(false);
        world.Engine.CreateObject("Tag").AddComponent<tagScript>(t => t.hint = hint);
        world.Frames(1);
        Assert.True(hint.ActiveSelf);
        Assert.False(GameManager.Instance.onetime);

        // The two runs stop 0.1 s before and 0.1 s after the limit, so the hint must vanish in
        // between.
        world.Run(tagScript.ShowSeconds - 0.1f);
        Assert.True(hint.ActiveSelf);
        world.Run(0.2f);
        Assert.False(hint.ActiveSelf);

        // Another screen in the same launch does not show it again.
        var hint2 = world.Engine.CreateObject("Hint2");
        hint2.SetActive(false);
        world.Engine.CreateObject("Tag2").AddComponent<tagScript>(t => t.hint = hint2);
        world.Frames(5);
        Assert.False(hint2.ActiveSelf);
    }
}
