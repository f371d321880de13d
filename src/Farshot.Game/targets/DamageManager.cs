using System.Numerics;
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// Hit points of one breakable target and its death: what a death does depends only on the target's tag. Bottles
/// and melons count toward the level, a bomb loses it, a bottle falls apart into its pieces; every death offers
/// points to the distance score display when the scene has one.
/// </summary>
public sealed class DamageManager : Component
{
    public const string BottleTag = "bottle";
    public const string MelonTag = "melon";
    public const string BombTag = "bomb";

    /// <summary>Seconds a broken bottle's pieces tumble before the bottle is switched off.</summary>
    public const float BottleLingerSeconds = 2.5f;

    /// <summary>The level content that a broken bomb switches off, whichever level is playing.</summary>
    public const int BombContentIndex = 6;

    /// <summary>Only its length is used: it bounds the random index the per-frame death step passes on.</summary>
    public List<SceneObject> deadbody = [];
    public int hp = 100;
    public int Score = 10;
    public bool onetime = true;
    public float distancedamage;
    public bool first_time;

    /// <summary>
    /// A copy of a target made to be broken again in a shot's replay: it breaks as the target did, and counts,
    /// scores and loses nothing.
    /// </summary>
    public bool standIn;

    /// <summary>Lowers the hit points of a live target; the per-frame step carries out a death it causes.</summary>
    public void ApplyDamage(int damage, Vector3 velosity, float distance)
    {
        if (hp < 1) return;
        hp -= damage;
        distancedamage = distance;
    }

    /// <summary>Lowers the hit points of a live target and, when that kills it, runs its death at once.</summary>
    public void ApplyDamage(int damage, Vector3 velosity, float distance, int suffix)
    {
        if (hp < 1) return;
        hp -= damage;
        distancedamage = distance;
        if (hp > 0) return;
        // The death has run: the per-frame step must not run it again, or a bottle (still there for its 2.5 s)
        // would hand its points to the score a second time, at random five times over, under a pop-up showing one.
        onetime = false;
        Dead(suffix);
    }

    protected override void OnFrame()
    {
        if (hp > 0 || !onetime) return;
        Dead(Random.Range(0, deadbody.Count));
        onetime = false;
    }

    /// <summary>The death sequence; <paramref name="suffix"/> 2 marks a head hit, which scores five times.</summary>
    public void Dead(int suffix)
    {
        var tag = SceneObject.Tag;
        if (standIn)
        {
            if (tag == BottleTag) BreakBottle();
            else SceneObject.SetActive(false);
            return;
        }
        if ((tag == MelonTag || tag == BottleTag) && !first_time)
        {
            GameState.Of(Engine).Events.BreakTarget();
            first_time = true;
        }
        else if (tag == BombTag)
        {
            var content = GamePlayScript.Static?.LPlay;
            if (content is not null && content.Length > BombContentIndex) content[BombContentIndex]?.SetActive(false);
            Game_Controller.Static?.game_lose(LevelLoss.Bomb);
        }

        if (tag == BottleTag) BreakBottle();
        if (tag == MelonTag || tag == BombTag) SceneObject.SetActive(false);
        AfterDead(suffix);
    }

    /// <summary>Offers the death's points to the scene's score display, if there is one.</summary>
    public void AfterDead(int suffix)
    {
        var points = suffix == 2 ? Score * 5 : Score;
        var display = Engine.FindObjectOfType<ScoreManager>();
        display?.AddScore(points, distancedamage);
    }

    /// <summary>Switches the target off; called 2.5 s after a bottle breaks.</summary>
    public void active_false() => SceneObject.SetActive(false);

    private void BreakBottle()
    {
        SetRendererVisible(SceneObject, false);
        if (Transform.ChildCount > 0)
        {
            var pieces = Transform.GetChild(0);
            SetRendererVisible(pieces.SceneObject, false);
            var top = Transform.Root;
            foreach (var piece in pieces.Children.ToArray())
            {
                SetRendererVisible(piece.SceneObject, true);
                if (piece.SceneObject.GetComponent<RigidBody>() is { } body) body.isKinematic = false;
                // Off any moving rig, so the pieces fall from where the bottle was rather than ride along.
                if (top != Transform) Transform.SetParent(top, keepWorldPose: true);
            }
        }
        Invoke(active_false, BottleLingerSeconds);
    }

    private static void SetRendererVisible(SceneObject o, bool visible)
    {
        if (o.GetComponent<MeshRenderer>() is { } r) r.Enabled = visible;
    }
}
