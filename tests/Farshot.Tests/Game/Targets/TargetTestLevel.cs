using System.Numerics;
using Farshot.Game;
using Farshot.Platform;
using Farshot.Tests.Game.Weapon;

namespace Farshot.Tests.Game.Targets;

/// <summary>
/// The parts of a gameplay screen a target reaches: the screen and the level controller (kept inactive, so only
/// their fields and calls are live), sixteen content roots, and targets built the way the levels build them.
/// </summary>
internal sealed class TargetTestLevel
{
    public TargetTestLevel(int level = 1, int target = 5)
    {
        World = new BulletTestWorld();
        Engine.Prefs.SetInt("levelConditions", level);
        var holder = Engine.CreateObject("GamePlay");
        holder.SetActive(false);
        Screen = holder.AddComponent<GamePlayScript>();
        Screen.target = target;
        Screen.LPlay = Enumerable.Range(1, 16).Select(i => Engine.CreateObject("LPlay " + i)).ToArray<SceneObject?>();
        Controller = holder.AddComponent<Game_Controller>();
        GamePlayScript.Static = Screen;
        Game_Controller.Static = Controller;
    }

    public BulletTestWorld World { get; }
    public Engine Engine => World.Engine;
    public GamePlayScript Screen { get; }
    public Game_Controller Controller { get; }

    public SceneObject Content(int level) => Screen.LPlay[level - 1]!;

    public ScoreManager AddScoreDisplay() => Engine.CreateObject("Score").AddComponent<ScoreManager>();

    public DamageManager Target(string tag, SceneObject? parent = null, int hp = 10)
    {
        var o = Engine.CreateObject(tag, parent);
        o.Tag = tag;
        o.AddComponent<MeshRenderer>();
        return o.AddComponent<DamageManager>(d => d.hp = hp);
    }

    /// <summary>A bottle: its own renderer, a first child with a renderer holding the hidden kinematic pieces.</summary>
    public DamageManager Bottle(SceneObject? parent = null, int pieces = 3)
    {
        var bottle = Target(DamageManager.BottleTag, parent);
        var holder = Engine.CreateObject("Pieces", bottle.SceneObject);
        holder.AddComponent<MeshRenderer>();
        for (var i = 0; i < pieces; i++)
        {
            var piece = Engine.CreateObject("Piece " + i, holder);
            piece.Transform.LocalPosition = new Vector3(0.02f * i, 0.1f, 0);
            piece.AddComponent<MeshRenderer>(r => r.Enabled = false);
            piece.AddComponent<SphereCollider>(c => c.radius = 0.01f);
            piece.AddComponent<RigidBody>(r => r.isKinematic = true);
        }
        return bottle;
    }

    public static bool Shown(SceneObject o) => o.GetComponent<MeshRenderer>()!.Enabled;
}
