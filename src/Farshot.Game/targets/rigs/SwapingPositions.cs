using System.Numerics;
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// Exchanges the places of the first two targets with two others drawn from the rest; a turning box calls it
/// while the targets cannot be hit, so the shooter has to find them again.
/// </summary>
public sealed class SwapingPositions : Component
{
    public List<SceneObject?> melons = [];

    /// <summary>Only its length counts: the draws take indices 2 .. length − 1.</summary>
    public List<Vector3> _pos = [];

    /// <summary>
    /// One shuffle. Two different indices exist only when <see cref="_pos"/> has at least 4 entries, and every
    /// drawn index must name a target; otherwise the shuffle leaves everything where it is instead of drawing
    /// for ever.
    /// </summary>
    public void swapValues()
    {
        var n = _pos.Count;
        if (n < 4 || melons.Count < n) return;
        int num, num2;
        do
        {
            num = Random.Range(2, n);
            num2 = Random.Range(2, n);
        }
        while (num == num2);
        if (melons[0] is not { } a || melons[1] is not { } b || melons[num] is not { } c || melons[num2] is not { } d) return;
        var first = a.Transform.LocalPosition;
        var second = b.Transform.LocalPosition;
        a.Transform.LocalPosition = c.Transform.LocalPosition;
        b.Transform.LocalPosition = d.Transform.LocalPosition;
        c.Transform.LocalPosition = first;
        d.Transform.LocalPosition = second;
    }
}
