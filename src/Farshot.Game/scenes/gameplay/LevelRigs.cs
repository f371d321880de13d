/*
 * Builds a level's moving holders and target generators under its content root. Build reads the
 * level's plan, puts a holder on the stand of each rig and lets one method per kind fill it; the
 * moving kinds hang their targets on an object of their own and add the component that drives it
 * last. Drop points are instead gathered over the whole loop in two groups, and the melon
 * generator is made from them afterwards. Target, Plank and Draw make the pieces. The root must
 * already have its place and heading, because the turning box is set square to the world.
 */
using System.Numerics;
using Farshot.Platform;
using Farshot.Platform.Assets;

namespace Farshot.Game;

/// <summary>
/// Builds the rigs of <see cref="LevelMotion"/> into the level content: each on the top of its stand, in the
/// coordinates of the level's content root, carrying its share of the level's counted targets; and the
/// generators of the late levels with their launchers and drop points.
/// </summary>
public static class LevelRigs
{
    public const string RigName = "Rig", ThrowerName = "EndlessBottles", DropperName = "RandomMelons";

    /// <summary>Where the two bottle launchers stand, root-local: to the left and right of the near field.</summary>
    public static readonly Vector3[] LauncherSpots = [new(-14f, 0f, 45f), new(14f, 0f, 55f)];

    /// <summary>Height of a launch point above the ground, on top of its launcher.</summary>
    public const float LaunchHeight = 1.1f;

    /// <summary>Drop points above a table top: the melon falls this far before it lands.</summary>
    public const float DropHeight = 0.45f;

    /// <summary>Scale of the thrown bottles: bigger than the placed ones, they are seen for two seconds in the air.</summary>
    public const float ThrownScale = 1.8f;

    /// <summary>
    /// The two materials and the meshes below are static, so the rigs of all levels share them; a
    /// change to one shows on every rig that uses it.
    /// </summary>
    private static readonly Material rigWood = new("rig-wood") { Specular = 0.05f };
    private static readonly Material rigMetal = new("rig-metal") { Specular = 0.45f, Shininess = 32f };
    /// <summary>
    /// One unit on each side, so an object's local scale is directly the size of the plank in
    /// metres. The mesh is made when a rig first asks for it.
    /// </summary>
    private static readonly Lazy<Mesh> unitBox = new(() => new Mesh(MeshBuilder.Box(Vector3.One, WorldArt.Wood), "rig-plank"));
    private static readonly Lazy<Mesh> darkBox = new(() => new Mesh(MeshBuilder.Box(Vector3.One, WorldArt.DarkWood), "rig-dark-plank"));
    private static readonly Lazy<Mesh> metalBox = new(() => new Mesh(MeshBuilder.Box(Vector3.One, new Color(0.55f, 0.57f, 0.6f)), "rig-metal"));
    /// <summary>
    /// Radius 0.5 and height 1 give a diameter of 1, so the scale in x and z is a diameter, not a
    /// radius.
    /// </summary>
    private static readonly Lazy<Mesh> disc = new(() => new Mesh(MeshBuilder.Cylinder(0.5f, 1f, 28, color: new Color(0.62f, 0.2f, 0.16f)), "rig-disc"));
    private static readonly Lazy<Mesh> hub = new(() => new Mesh(MeshBuilder.Cylinder(0.5f, 1f, 16, color: new Color(0.75f, 0.62f, 0.2f)), "rig-hub"));

    /// <summary>Builds level <paramref name="level"/>'s rigs and generators under its content root.</summary>
    public static void Build(Engine engine, SceneObject root, LevelLayout layout)
    {
        var plan = LevelMotion.For(layout.Level);
        var scale = LevelTargets.TargetScale(layout.Level);
        // Index 0 collects the points of group 1 and index 1 those of group 2, over all the
        // MelonDrop rigs of the level.
        var drops = new List<SceneObject?>[] { [], [] };
        foreach (var rig in plan.Rigs)
        {
            // The layout can hold fewer stands than it aimed for, since a stand that finds no free
            // spot is dropped, so the index is held to the last one: with 8 stands, index 11
            // becomes 7. The list has at least one entry, because the first stand has no neighbour
            // to keep clear of. Stands are sorted by distance, so a low index is a near stand.
            var stand = layout.Stands[Math.Min(rig.Stand, layout.Stands.Count - 1)];
            var holder = engine.CreateObject(RigName, root);
            // Only the position is taken from the stand, not its yaw. The holder's axes stay those
            // of the content root, so in the rigs below +z points away from the shooter and +x to
            // the right.
            holder.Transform.LocalPosition = stand.Top;
            switch (rig.Kind)
            {
                case RigKind.TurningBox:
                case RigKind.ShufflingBox:
                    TurningBox(engine, holder, layout, rig, scale);
                    break;
                case RigKind.Wheel:
                    Wheel(engine, holder, rig.Targets, scale);
                    break;
                case RigKind.Turntable:
                    Turntable(engine, holder, rig.Targets, scale);
                    break;
                case RigKind.SwingArm:
                    // The rig's target count is not passed on: a swing arm carries exactly one
                    // target, and so does a bob. Their plan entries must say 1, or the level's
                    // count of targets would not match what is built.
                    SwingArm(engine, holder, scale, layout.Level);
                    break;
                case RigKind.Bob:
                    Bob(engine, holder, scale, layout.Level);
                    break;
                case RigKind.MelonDrop:
                    // DropPoints is an iterator, so its objects come into being only as AddRange
                    // runs through it. Any group other than 2 counts as group 1.
                    drops[rig.Group == 2 ? 1 : 0].AddRange(DropPoints(engine, holder, stand));
                    break;
            }
        }
        // The generator is made only when both groups have points, so a plan needs a MelonDrop of
        // each group. This has to wait until the loop has filled both lists.
        if (drops[0].Count > 0 && drops[1].Count > 0)
        {
            var dropper = engine.CreateObject(DropperName, root);
            dropper.AddComponent<RandomMelons>(g =>
            {
                // Two templates, the second a tenth larger than the first.
                g.melons = [TargetArt.DroppedMelon(scale), TargetArt.DroppedMelon(scale * 1.1f)];
                g.spawn_points1 = drops[0];
                g.spawn_points2 = drops[1];
            });
        }
        if (plan.Throwers > 0) Throwers(engine, root, layout, plan.Throwers);
    }

    // ----- the turning box -----

    private static void TurningBox(Engine engine, SceneObject holder, LevelLayout layout, RigSpot rig, float scale)
    {
        // At least one melon is built, even for a rig planned with none, which also keeps the box
        // from having zero width.
        var n = Math.Max(1, rig.Targets);
        var r = TargetArt.MelonRadius * scale;
        // The inside is measured in melon radii. Each melon gets 2.3 r of width, which leaves 0.3
        // r between neighbours and 0.15 r at each end; two melons need 4.6 r.
        var inner = new Vector3(n * 2.3f * r, 2.35f * r, 2.5f * r);
        const float wall = 0.03f;

        // The box turns about the world upright, so its holder is set square to the world: the box's world angle,
        // from which the turn is computed, is then its own.
        var square = engine.CreateObject("Square", holder);
        // This sets the world rotation, which cancels the root's heading as it is at this moment.
        // If the root were turned afterwards, the box would turn with it and its angles would no
        // longer be world angles.
        square.Transform.Rotation = Quaternion.Identity;
        // The open side is local +z. With a heading of 30° the box rests at 120°, and a quarter
        // turn brings it to 210°, which looks straight back at the shooter.
        var box = engine.CreateObject(rig.Kind == RigKind.ShufflingBox ? BoxScript.ShufflerName : "Box", square);
        // At rest its open side faces the shooter's right; the first turn (+90°) brings it round to the shooter.
        box.Transform.LocalRotation = MathX.Euler(0f, layout.Heading + 90f, 0f);
        box.Transform.LocalPosition = Vector3.Zero;
        // Five planks: floor, roof, back and two ends, with none at +z. The floor fills y from 0
        // to wall and the roof starts at inner.Y + wall, so the clear height between them is
        // exactly inner.Y.
        Plank(box, new Vector3(0f, wall * 0.5f, 0f), new Vector3(inner.X + 2 * wall, wall, inner.Z + wall), darkBox.Value);
        Plank(box, new Vector3(0f, inner.Y + wall * 1.5f, 0f), new Vector3(inner.X + 2 * wall, wall, inner.Z + wall), darkBox.Value);
        Plank(box, new Vector3(0f, inner.Y * 0.5f + wall, -inner.Z * 0.5f), new Vector3(inner.X + 2 * wall, inner.Y + 2 * wall, wall), unitBox.Value);
        Plank(box, new Vector3(-inner.X * 0.5f - wall * 0.5f, inner.Y * 0.5f + wall, 0f), new Vector3(wall, inner.Y + 2 * wall, inner.Z + wall), unitBox.Value);
        Plank(box, new Vector3(inner.X * 0.5f + wall * 0.5f, inner.Y * 0.5f + wall, 0f), new Vector3(wall, inner.Y + 2 * wall, inner.Z + wall), unitBox.Value);

        var melons = new List<SceneObject?>(n);
        var places = new List<Vector3>(n);
        for (var i = 0; i < n; i++)
        {
            // Centres the row on the box: two melons sit at x = -1.15 r and 1.15 r, four at -3.45
            // r, -1.15 r, 1.15 r and 3.45 r. The height is the top face of the floor.
            var local = new Vector3((i - (n - 1) * 0.5f) * 2.3f * r, wall, 0.05f * r);
            melons.Add(Target(engine, box, TargetArt.Melon(scale), local));
            // Kept in step with melons: places[i] is the spot where melons[i] starts, in the box's
            // own coordinates.
            places.Add(local);
        }
        var shufflers = new List<SwapingPositions?>();
        if (rig.Kind == RigKind.ShufflingBox)
        {
            // Entry 0 serves level 12; entries 1 and 2 (with the pairs the other way round) serve level 14.
            List<SceneObject?>[] orders = [melons, melons, [.. melons.Skip(2), .. melons.Take(2)]];
            // One component is added per order, and its position in shufflers follows the order's
            // position. For melons 0 1 2 3 the last order is 2 3 0 1. The three are given the same
            // list of places, and the first two the same melon list that BoxScript gets below.
            foreach (var order in orders)
                shufflers.Add(box.AddComponent<SwapingPositions>(s =>
                {
                    s.melons = order;
                    s._pos = places;
                }));
        }
        // Comes last because it is handed the finished melon and shuffler lists. For a plain
        // turning box the shuffler list is empty.
        box.AddComponent<BoxScript>(b =>
        {
            b.movement = BoxScript.rotateType.rotateYp;
            b.melons = melons;
            b.yele = shufflers;
        });
    }

    // ----- spinning, swinging and bobbing holders -----

    private static void Wheel(Engine engine, SceneObject holder, int targets, float scale)
    {
        const float radius = 0.62f;
        // The axle is 0.97 m above the stand, so a bottle at the lowest point of the wheel still
        // has its base 0.35 m clear of the top.
        var axle = radius + 0.35f;
        // An A-frame on the stand holds the axle; the wheel turns in the plane facing the shooter.
        foreach (var side in new[] { -1f, 1f })
        {
            var leg = engine.CreateObject("Leg", holder);
            // The legs stand 0.12 m behind the wheel, out of the way of the spokes and bottles.
            // Each leans 12° inward, from about 0.29 m off centre at the foot to about 0.07 m at
            // the top.
            leg.Transform.LocalPosition = new Vector3(side * 0.18f, axle * 0.5f, 0.12f);
            leg.Transform.LocalRotation = MathX.Euler(0f, 0f, side * 12f);
            leg.Transform.LocalScale = new Vector3(0.05f, axle + 0.05f, 0.05f);
            Draw(leg, darkBox.Value, rigWood);
        }
        var wheel = engine.CreateObject("Wheel", holder);
        wheel.Transform.LocalPosition = new Vector3(0f, axle, 0f);
        var centre = engine.CreateObject("Hub", wheel);
        centre.Transform.LocalRotation = MathX.Euler(90f, 0f, 0f);
        centre.Transform.LocalScale = new Vector3(0.16f, 0.06f, 0.16f);
        Draw(centre, hub.Value, rigMetal);
        for (var i = 0; i < targets; i++)
        {
            // Spreads the targets evenly: three sit at 0°, 120° and 240°, measured from +x. With
            // no targets the loop does not run, so nothing is divided by zero.
            var angle = i * 360f / targets;
            var a = angle * MathX.Deg2Rad;
            var spoke = engine.CreateObject("Spoke", wheel);
            // The spoke's long side is its local y, which already points to 90°, so turning it by
            // angle - 90 lines it up with its cup. Centred at half the radius and one radius long,
            // it reaches from hub to rim.
            spoke.Transform.LocalRotation = MathX.Euler(0f, 0f, angle - 90f);
            spoke.Transform.LocalPosition = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * radius * 0.5f + new Vector3(0f, 0f, 0.02f);
            spoke.Transform.LocalScale = new Vector3(0.04f, radius, 0.025f);
            Draw(spoke, metalBox.Value, rigMetal);
            var cup = engine.CreateObject("Cup", wheel);
            // Set 0.02 m low so that the cup's upper face, 0.015 m above its centre, ends just
            // under the base of the bottle.
            cup.Transform.LocalPosition = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * radius + new Vector3(0f, -0.02f, 0.02f);
            cup.Transform.LocalScale = new Vector3(0.14f, 0.03f, 0.1f);
            Draw(cup, metalBox.Value, rigMetal);
            // The bottle hangs on the unscaled wheel rather than on the scaled cup, so the cup's
            // flat shape does not distort it. Colours go round in threes, so a fourth bottle
            // repeats the first.
            Target(engine, wheel, TargetArt.Bottle((GlassColour)(i % 3), scale), new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * radius);
        }
        wheel.AddComponent<LoopRotate>(l => l.movement = LoopRotate.rotateType.rotateZ);
    }

    private static void Turntable(Engine engine, SceneObject holder, int targets, float scale)
    {
        const float radius = 0.42f;
        var table = engine.CreateObject("Turntable", holder);
        var top = engine.CreateObject("Disc", table);
        top.Transform.LocalPosition = new Vector3(0f, 0.025f, 0f);
        // A diameter of 0.966 m reaches 0.483 m from the centre, a little past the ring of bottles
        // at 0.42 m. Raised by half its thickness, the disc has its upper face at 0.05, where the
        // bottles stand.
        top.Transform.LocalScale = new Vector3(radius * 2.3f, 0.05f, radius * 2.3f);
        Draw(top, disc.Value, rigWood);
        for (var i = 0; i < targets; i++)
        {
            // Sine goes to x and cosine to z, so the first bottle starts on the far side and the
            // next ones follow toward the shooter's right.
            var a = (i * 360f / targets) * MathX.Deg2Rad;
            Target(engine, table, TargetArt.Bottle((GlassColour)((i + 1) % 3), scale), new Vector3(MathF.Sin(a) * radius, 0.05f, MathF.Cos(a) * radius));
        }
        table.AddComponent<Rotation>();
    }

    private static void SwingArm(Engine engine, SceneObject holder, float scale, int level)
    {
        const float length = 1.1f;
        var post = engine.CreateObject("Pivot", holder);
        // Centred at half its height, the post runs from the stand's top to 0.2, which is where
        // the arm is mounted.
        post.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        post.Transform.LocalScale = new Vector3(0.12f, 0.2f, 0.12f);
        Draw(post, hub.Value, rigMetal);
        // The arm reaches away from the shooter, so its swing carries the target across the line of fire.
        var arm = engine.CreateObject("Arm", holder);
        arm.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
        // The beam is a child of its own so that its stretched scale stays off the plate and the
        // target. The arm itself is unscaled and only turns.
        var beam = engine.CreateObject("Beam", arm);
        beam.Transform.LocalPosition = new Vector3(0f, 0f, length * 0.5f);
        beam.Transform.LocalScale = new Vector3(0.06f, 0.05f, length);
        Draw(beam, unitBox.Value, rigWood);
        var plate = engine.CreateObject("Plate", arm);
        plate.Transform.LocalPosition = new Vector3(0f, 0.03f, length);
        plate.Transform.LocalScale = new Vector3(0.3f, 0.03f, 0.3f);
        Draw(plate, darkBox.Value, rigWood);
        // Even levels put a melon on the arm and odd ones a bottle; Bob chooses the other way
        // round, so a level with both kinds of rig, such as 6 or 9, shows both kinds of target.
        var template = level % 2 == 0 ? TargetArt.Melon(scale) : TargetArt.Bottle(GlassColour.Brown, scale);
        // The height 0.045 is the plate's upper face: its centre at 0.03 plus half its thickness
        // of 0.03.
        Target(engine, arm, template, new Vector3(0f, 0.045f, length));
        arm.AddComponent<FanRotate>();
    }

    private static void Bob(Engine engine, SceneObject holder, float scale, int level)
    {
        const float barHeight = 1.7f;
        foreach (var side in new[] { -0.45f, 0.45f })
        {
            var post = engine.CreateObject("Post", holder);
            // Centred at half the bar's height, so each post runs from the stand up to the bar.
            post.Transform.LocalPosition = new Vector3(side, barHeight * 0.5f, 0.15f);
            post.Transform.LocalScale = new Vector3(0.06f, barHeight, 0.06f);
            Draw(post, darkBox.Value, rigWood);
        }
        var bar = engine.CreateObject("Bar", holder);
        bar.Transform.LocalPosition = new Vector3(0f, barHeight, 0.15f);
        bar.Transform.LocalScale = new Vector3(1f, 0.06f, 0.06f);
        Draw(bar, darkBox.Value, rigWood);
        // The tray hangs from the bar on two cords that move with it.
        var tray = engine.CreateObject("Tray", holder);
        // The tray object carries the board, cords and target and stays unscaled; the component
        // added at the end drives it, while posts and bar stay with the holder.
        tray.Transform.LocalPosition = new Vector3(-0.15f, 0.55f, 0.15f);
        var board = engine.CreateObject("Board", tray);
        board.Transform.LocalScale = new Vector3(0.4f, 0.03f, 0.3f);
        Draw(board, unitBox.Value, rigWood);
        foreach (var side in new[] { -0.17f, 0.17f })
        {
            var cord = engine.CreateObject("Cord", tray);
            // The tray hangs 0.55 m above the stand, so 1.15 m of cord reaches the bar's centre at
            // rest. A change to the tray's starting height must be made here too.
            var length = barHeight - 0.55f;
            cord.Transform.LocalPosition = new Vector3(side, length * 0.5f, 0.1f);
            cord.Transform.LocalScale = new Vector3(0.012f, length, 0.012f);
            Draw(cord, metalBox.Value, rigMetal);
        }
        var template = level % 2 == 1 ? TargetArt.Melon(scale) : TargetArt.Bottle(GlassColour.Green, scale);
        // Half the board's thickness of 0.03 puts the target's base on its upper face.
        Target(engine, tray, template, new Vector3(0f, 0.015f, 0f));
        tray.AddComponent<BarrelEffect>();
    }

    // ----- generators -----

    private static IEnumerable<SceneObject?> DropPoints(Engine engine, SceneObject holder, StandSpot stand)
    {
        // A table is wide enough for two points, 0.4 m to each side of its centre; other stands
        // get a single point over the middle.
        var spread = stand.Kind == StandKind.Table ? 0.4f : 0f;
        var yaw = stand.Yaw * MathX.Deg2Rad;
        // The holder does not carry the stand's yaw, so the direction along the table is worked
        // out here. At a yaw of 12° the right-hand point lies at about x = 0.39, z = -0.08, still
        // over the table's long axis.
        var along = new Vector3(MathF.Cos(yaw), 0f, -MathF.Sin(yaw));
        foreach (var side in spread > 0f ? new[] { -spread, spread } : new[] { 0f })
        {
            var point = engine.CreateObject("DropPoint", holder);
            point.Transform.LocalPosition = along * side + new Vector3(0f, DropHeight, 0f);
            yield return point;
        }
    }

    private static void Throwers(Engine engine, SceneObject root, LevelLayout layout, int count)
    {
        var points = new List<SceneObject?>(count);
        var crate = new Mesh(WorldArt.LooseCrate(), "launcher");
        // The number of launchers is held to the spots there are: one thrower uses only the left
        // spot, and more than two still gives two.
        for (var i = 0; i < count && i < LauncherSpots.Length; i++)
        {
            var spot = LauncherSpots[i];
            // The spots hold no height of their own. The ground is sampled in root coordinates, so
            // the launcher stands on the terrain even where it rises or falls from the firing
            // position.
            var ground = layout.GroundAt(spot.X, spot.Z);
            var launcher = engine.CreateObject("Launcher", root);
            launcher.Transform.LocalPosition = spot with { Y = ground };
            Draw(launcher, crate, rigWood);
            launcher.AddComponent<BoxCollider>(c =>
            {
                c.size = new Vector3(0.7f, 0.7f, 0.7f);
                c.center = new Vector3(0f, 0.35f, 0f);
            });
            LevelTargets.AddWoodReceiver(launcher);
            var point = engine.CreateObject("LaunchPoint", launcher);
            point.Transform.LocalPosition = new Vector3(0f, LaunchHeight, 0f);
            points.Add(point);
        }
        var thrower = engine.CreateObject(ThrowerName, root);
        thrower.AddComponent<EndlessBottles>(g =>
        {
            // The bottles use the fixed ThrownScale, so unlike the targets on the rigs they have
            // the same size in each level that throws them.
            g.bottles = [TargetArt.ThrownBottle(GlassColour.Green, ThrownScale), TargetArt.ThrownBottle(GlassColour.Brown, ThrownScale), TargetArt.ThrownBottle(GlassColour.Clear, ThrownScale)];
            g.spawn_points = points;
        });
    }

    // ----- pieces -----

    private static SceneObject Target(Engine engine, SceneObject parent, ObjectTemplate template, Vector3 local)
    {
        // The parent must already be in place, since the world position is worked out from it. The
        // local values are then written directly, so the target ends up exactly at the given point
        // and square to its parent.
        var o = engine.Instantiate(template, parent.Transform.TransformPoint(local), parent.Transform.Rotation, parent);
        o.Transform.LocalPosition = local;
        o.Transform.LocalRotation = Quaternion.Identity;
        return o;
    }

    /// <summary>A wall of the box: drawn, solid to the shot (it hides the melons while the box is turned away).</summary>
    private static void Plank(SceneObject box, Vector3 centre, Vector3 size, Mesh mesh)
    {
        var o = box.Engine.CreateObject("Wall", box);
        o.Transform.LocalPosition = centre;
        o.Transform.LocalScale = size;
        Draw(o, mesh, rigWood);
        // The collider keeps a size of 1 because the object's scale already holds the plank's
        // size; giving the size here as well would apply it twice.
        o.AddComponent<BoxCollider>(c => c.size = Vector3.One);
        LevelTargets.AddWoodReceiver(o);
    }

    /// <summary>
    /// Adds only the renderer. A part that must also stop shots needs a collider of its own, as
    /// Plank and Throwers add.
    /// </summary>
    private static void Draw(SceneObject o, Mesh mesh, Material material) =>
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = material;
        });
}
