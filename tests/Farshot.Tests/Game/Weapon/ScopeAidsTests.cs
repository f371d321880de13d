using System.Numerics;
using Farshot.Game;
using Farshot.Platform;
using Farshot.Tests.Game.Integration;
using Farshot.Tests.Game.Level;

namespace Farshot.Tests.Game.Weapon;

/// <summary>
/// The wind gauge, the rangefinder and the holdover marks, against what the bullet really does: the wind it
/// copies when it is made, the distance its rays would meet, and its drop under gravity.
/// </summary>
public sealed class ScopeAidsTests
{
    private static ScopeAids Aids(Engine engine) => engine.FindObjectOfType<ScopeAids>() ?? throw new InvalidOperationException("No aids.");

    private static Camera View(Engine engine) => engine.Find(PlayerRig.ViewCameraName)!.GetComponent<Camera>()!;

    private static List<string> Labels(Engine engine) => engine.Overlay.CommandsOf<OverlayLabel>().Select(l => l.Text).ToList();

    /// <summary>Each level's side wind as the player reads it: strength, and to which side of the view it blows (+1 right, -1 left).</summary>
    public static TheoryData<int, float, int> Winds => new()
    {
        { 1, 0f, 0 }, { 2, 0f, 0 }, { 3, 0f, 0 }, { 4, 0f, 0 },
        { 5, 0.4f, 1 }, { 6, 0.5f, -1 }, { 7, 0.6f, 1 }, { 8, 0.7f, -1 },
        { 9, 0.8f, 1 }, { 10, 0.9f, -1 }, { 11, 1f, 1 }, { 12, 1.1f, -1 },
        { 13, 1.2f, 1 }, { 14, 1.3f, -1 }, { 15, 1.4f, 1 }, { 16, 1.5f, -1 },
    };

    [Theory]
    [MemberData(nameof(Winds))]
    public void The_gauge_reads_exactly_the_wind_the_next_bullet_copies(int level, float strength, int side)
    {
        var game = GameplayLevel.Open(level);
        game.Script.btnOk();
        game.Host.Run(1.5f);
        var gun = game.Gun;
        gun.Zooming = true;
        game.Host.Run(0.5f);

        var gauge = ScopeAids.NextBulletWind;
        var forward = View(game.Engine).Transform.Forward;
        var relative = gauge is { } g ? ScopeAids.RelativeWind(g, forward) : null;
        var drawn = Labels(game.Engine);
        if (side == 0)
        {
            Assert.Null(relative);
            Assert.Contains("CALM", drawn);
        }
        else
        {
            Assert.NotNull(relative);
            Assert.Equal(strength, relative.Value.Strength, 3);
            // A side wind: square across the view, to the side the level blows.
            Assert.InRange(relative.Value.Heading * side, 60f, 120f);
            Assert.Contains(ScopeAids.WindLabel(strength), drawn);
            Assert.Contains(game.Engine.Overlay.CommandsOf<OverlayTexture>(), t => t.Texture == PanelArt.Icon("arrow") && t.RotationDegrees == relative.Value.Heading);
        }

        game.Script.btn_fire();
        game.Host.Step();
        var bullet = Assert.Single(game.Engine.FindObjectsOfType<Oru_Bullet>());
        Assert.Equal(gauge ?? Vector3.Zero, bullet.WindSpeed);
    }

    [Fact]
    public void The_rangefinder_reads_the_distance_to_what_the_reticle_is_on_and_a_dash_at_open_sky()
    {
        var run = GameplayRun.Open(1);
        run.Script.btnOk();
        run.Run(1.5f);
        var view = View(run.Engine).Transform;
        var eye = view.Position;
        var forward = view.Forward;
        const float distance = 137f;
        var wall = run.Engine.CreateObject("Wall");
        wall.Transform.SetPositionAndRotation(eye + forward * (distance + 0.5f), view.Rotation);
        wall.AddComponent<BoxCollider>(c => c.size = new Vector3(30f, 30f, 1f));
        // Something the bullet passes (as it passes the player) is not ranged.
        var own = run.Engine.CreateObject("Own");
        own.Tag = "Player";
        own.Transform.SetPositionAndRotation(eye + forward * 40f, view.Rotation);
        own.AddComponent<BoxCollider>(c => c.size = new Vector3(5f, 5f, 1f));

        run.Gun.Zooming = true;
        run.Step(2);
        var aids = Aids(run.Engine);
        Assert.NotNull(aids.Range);
        Assert.Equal(distance, aids.Range!.Value, 1);
        Assert.Contains("137 m", Labels(run.Engine));

        run.Engine.Destroy(wall);
        run.Run(ScopeAids.RangeInterval + 0.1f);
        Assert.Null(aids.Range);
        Assert.Contains(ScopeAids.NoRange, Labels(run.Engine));
    }

    [Fact]
    public void The_holdover_marks_lie_where_a_fired_bullet_is_at_100_200_and_300_m()
    {
        var run = GameplayRun.Open(1);
        run.Script.btnOk();
        run.Run(1.5f);
        var gun = run.Gun;
        // The marks spread as the view narrows: at the last zoom step they are pixels apart.
        gun.IndexZoom = gun.ZoomFOVLists.Length - 1;
        gun.Zooming = true;
        run.Run(1.5f);
        var camera = View(run.Engine);
        var (eye, rotation, fov) = (camera.Transform.Position, camera.Transform.Rotation, camera.fieldOfView);
        var screen = run.Engine.Screen;
        // The marks as drawn: thin dark bars centred across the window, below its middle, nearest first.
        var marks = run.Engine.Overlay.CommandsOf<OverlayRect>()
            .Where(r => MathF.Abs(r.Rect.X + r.Rect.Width / 2f - screen.Width / 2f) < 0.5f && r.Rect.Height < 3f && r.Color.R < 0.5f && r.Rect.Y + r.Rect.Height / 2f > screen.Height / 2f)
            .Select(r => r.Rect.Y + r.Rect.Height / 2f).OrderBy(y => y).ToList();
        Assert.Equal(ScopeAids.HoldoverDistances.Length, marks.Count);

        run.Script.btn_fire();
        run.Step();
        var bullet = Assert.Single(run.Engine.FindObjectsOfType<Oru_Bullet>());
        var start = bullet.pointShoot;
        var direction = bullet.initialDirection;
        var path = new List<Vector3> { start };
        for (var i = 0; i < 40 && !bullet.IsDestroyed; i++)
        {
            run.Step();
            path.Add(bullet.Transform.Position);
        }
        var aids = Aids(run.Engine);
        for (var k = 0; k < ScopeAids.HoldoverDistances.Length; k++)
        {
            var d = ScopeAids.HoldoverDistances[k];
            var at = Along(path, start, direction, d);
            var drop = (start + direction * d).Y - at.Y;
            Assert.Equal(drop, aids.Drop(d), 2);
            // Where the bullet was, seen through the view as it stood when the shot left, in rows from the top.
            var local = Vector3.Transform(at - eye, Quaternion.Inverse(rotation));
            var row = screen.Height / 2f * (1f - local.Y / (local.Z * MathF.Tan(fov * 0.5f * MathX.Deg2Rad)));
            Assert.True(MathF.Abs(row - marks[k]) < 1f, $"{d} m: the bullet is at row {row}, the mark at {marks[k]}");
        }
    }

    [Fact]
    public void A_target_at_200_m_held_on_the_200_mark_is_hit()
    {
        var run = GameplayRun.Open(1);
        run.Script.btnOk();
        run.Run(1.5f);
        var view = View(run.Engine).Transform;
        var flat = Vector3.Normalize(view.Forward with { Y = 0f });
        var aids = Aids(run.Engine);
        var drop = aids.Drop(200f);
        // A bottle 200 m off along the level line of sight, and the rig raised so its reticle sits the drop above it.
        var eye = view.Position;
        var half = TargetArt.Height(DamageManager.BottleTag, 1f) / 2f;
        var bottle = run.Engine.Instantiate(TargetArt.Bottle(GlassColour.Green), eye + flat * 200f - new Vector3(0f, half, 0f), Quaternion.Identity);
        var dm = bottle.GetComponent<DamageManager>()!;
        var look = run.Player.GetComponent<FPSController>()!;
        var rig = run.Player.Transform;
        run.Gun.IndexZoom = run.Gun.ZoomFOVLists.Length - 1;
        run.Gun.Zooming = true;
        var centre = bottle.Transform.Position + new Vector3(0f, half, 0f);
        // Held as a steady hand holds: the view's line a drop above the target, until the view has settled there.
        for (var i = 0; i < 600; i++)
        {
            var local = Vector3.Transform(Vector3.Normalize(centre + new Vector3(0f, drop, 0f) - view.Position), Quaternion.Inverse(rig.Rotation));
            look.rotationXtemp = look.rotationX + MathX.DeltaAngle(look.rotationX, MathF.Atan2(local.X, local.Z) * MathX.Rad2Deg);
            look.rotationYtemp = MathF.Atan2(local.Y, MathF.Sqrt(local.X * local.X + local.Z * local.Z)) * MathX.Rad2Deg;
            if (i > 60 && MathF.Abs(look.rotationY - look.rotationYtemp) < 0.002f && MathF.Abs(look.rotationX - look.rotationXtemp) < 0.002f && MathF.Abs(look.stunY) < 0.002f) break;
            run.Step();
        }
        var marks = aids.MarkY(View(run.Engine), view.Position, view.Forward, 200f);
        var targetRow = run.Engine.Screen.Height - View(run.Engine).WorldToScreenPoint(centre).Y;
        Assert.True(MathF.Abs(marks!.Value - targetRow) < 2f, $"mark at {marks}, target at {targetRow}");

        run.Script.btn_fire();
        run.Host.StepUntil(() => dm.hp <= 0, 600);
        Assert.True(dm.hp <= 0);
    }

    /// <summary>The point of a polyline at <paramref name="distance"/> along <paramref name="direction"/> from <paramref name="start"/>.</summary>
    private static Vector3 Along(List<Vector3> path, Vector3 start, Vector3 direction, float distance)
    {
        for (var i = 1; i < path.Count; i++)
        {
            var a = Vector3.Dot(path[i - 1] - start, direction);
            var b = Vector3.Dot(path[i] - start, direction);
            if (a <= distance && b >= distance) return Vector3.Lerp(path[i - 1], path[i], (distance - a) / (b - a));
        }
        throw new InvalidOperationException($"The bullet never got {distance} m out.");
    }
}
