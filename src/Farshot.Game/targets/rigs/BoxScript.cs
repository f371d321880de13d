using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// A box that keeps turning its targets to and fro: they can be hit only while it is turned toward the
/// shooter (1.5 s of every 5 s). The box named "Object5" also shuffles its targets, in levels 12 and 14, at the
/// moment they become unhittable. <see cref="close_box"/> and <see cref="open_box"/> make a second, vertical
/// cycle that only level content starts.
/// </summary>
public sealed class BoxScript : Component
{
    /// <summary>Axis and direction of the first turn.</summary>
    public enum rotateType
    {
        rotateXp = 0,
        rotateYp = 1,
        rotateZp = 2,
        rotateXm = 3,
        rotateYm = 4,
        rotateZm = 5,
    }

    /// <summary>The name of the box whose turns also shuffle its targets.</summary>
    public const string ShufflerName = "Object5";

    public const float TurnSeconds = 0.5f, FirstTurnDelay = 3f, TurnBackDelay = 1f;
    public const float DropDistance = 1.09f;

    public rotateType movement = rotateType.rotateXp;
    public List<SceneObject?> melons = [];
    public List<SwapingPositions?> yele = [];

    protected override void OnStart() => rotate_objects1();

    /// <summary>Shuffles (as "Object5"), switches the targets off and turns the box away after 3 s.</summary>
    public void rotate_objects1()
    {
        if (Name == ShufflerName)
        {
            var level = _PlayerPrefs.GetCurrentLevelNumber();
            if (level == 12) Shuffle(0);
            else if (level == 14)
            {
                Shuffle(1);
                Shuffle(2);
            }
        }
        SetColliders(false);
        if (!Turn(out var axis, out var first)) return;
        RotateTween(axis, first, FirstTurnDelay, rotate_objects2);
    }

    /// <summary>Switches the targets back on and turns the box back after 1 s.</summary>
    public void rotate_objects2()
    {
        SetColliders(true);
        if (!Turn(out var axis, out var first)) return;
        RotateTween(axis, -first, TurnBackDelay, rotate_objects1);
    }

    /// <summary>Down slowly, 1.09 below where it is now, after 4 s.</summary>
    public void close_box()
    {
        var y = Transform.LocalPosition.Y - DropDistance;
        Engine.Tweens.MoveTo(SceneObject, new Axes(Y: y)).Time(1f).Delay(4f).Local().Ease(Ease.Linear).OnComplete(open_box);
    }

    /// <summary>Up quickly, 1.09 above where it is now, after 2 s.</summary>
    public void open_box()
    {
        var y = Transform.LocalPosition.Y + DropDistance;
        Engine.Tweens.MoveTo(SceneObject, new Axes(Y: y)).Time(0.3f).Delay(2f).Local().Ease(Ease.Linear).OnComplete(close_box);
    }

    /// <summary>The axis (0 x, 1 y, 2 z) and the first turn's angle of <see cref="movement"/>; false outside the table.</summary>
    private bool Turn(out int axis, out float firstTurn)
    {
        var m = (int)movement;
        axis = m % 3;
        firstTurn = m < 3 ? 90f : -90f;
        return m is >= 0 and <= 5;
    }

    private void RotateTween(int axis, float angle, float delay, Action completion)
    {
        // The target is read from the world angle but applied as a local one, as the boxes were set up for.
        var world = Transform.EulerAngles;
        var to = axis switch
        {
            0 => new Axes(X: world.X + angle),
            1 => new Axes(Y: world.Y + angle),
            _ => new Axes(Z: world.Z + angle),
        };
        Engine.Tweens.RotateTo(SceneObject, to).Time(TurnSeconds).Delay(delay).Local().Ease(Ease.Linear).OnComplete(completion);
    }

    private void Shuffle(int entry)
    {
        if (entry < yele.Count && yele[entry] is { IsDestroyed: false } shuffler) shuffler.swapValues();
    }

    private void SetColliders(bool on)
    {
        foreach (var melon in melons)
            if (melon is { IsDestroyed: false } && melon.GetComponent<CapsuleCollider>() is { } capsule) capsule.Enabled = on;
    }
}
