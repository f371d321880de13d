/*
 * Checks the values the game keeps: those stored in the engine's preferences through _PlayerPrefs,
 * and the in-memory state reached through GameManager.Instance. Creating a HeadlessHost makes its
 * engine the current one, and the static accessors then work on that engine, so the host must come
 * first. Stored values are checked from both sides, through the accessor and through the raw key.
 * A final reflection test guards the rule that lets engines run side by side.
 */
using System.Reflection;
using Farshot.Game;
using Farshot.Platform;

namespace Farshot.Tests.Game.Flow;

public class StoredStateTests
{
    [Theory]
    [InlineData("LevelNumber", "Level")]
    [InlineData("CurrentLevelNumber", "levelConditions")]
    [InlineData("Policy", "Policy")]
    [InlineData("Coins", "Coins")]
    [InlineData("Mode", "Mode")]
    [InlineData("RateUs", "Rate")]
    [InlineData("Weapon", "Weapon")]
    [InlineData("Vibration", "Vibration")]
    [InlineData("Sound", "Sound")]
    [InlineData("Music", "Music")]
    [InlineData("AreaNumber", "Area")]
    [InlineData("CurrentAreaNumber", "AreaConditions")]
    [InlineData("Tutorial", "Tutorial")]
    [InlineData("Car1", "Car1")]
    [InlineData("Car4", "Car4")]
    [InlineData("Missile1", "MissileC1")]
    [InlineData("Missile4", "MissileC4")]
    [InlineData("Mortal1", "MortalC1")]
    [InlineData("Mortal4", "MortalC4")]
    public void On_a_fresh_install_every_key_reads_0_and_each_write_lands_under_its_key_at_once(string pair, string key)
    {
        var engine = new HeadlessHost().Engine;
        // The accessors are found by name, and the stored key may differ from it: "Missile1" calls
        // GetMissile1 and SetMissile1 but lands under "MissileC1". A renamed accessor gives null
        // here and fails at Invoke.
        var get = typeof(_PlayerPrefs).GetMethod("Get" + pair, BindingFlags.Public | BindingFlags.Static)!;
        var set = typeof(_PlayerPrefs).GetMethod("Set" + pair, BindingFlags.Public | BindingFlags.Static)!;
        Assert.Equal(0, get.Invoke(null, null));
        // Checked after the first read, which shows that reading a missing key does not store the
        // default.
        Assert.False(engine.Prefs.HasKey(key));
        set.Invoke(null, [7]);
        Assert.Equal(7, engine.Prefs.GetInt(key, 0));
        Assert.Equal(7, get.Invoke(null, null));
        // Written past the accessor: a getter that remembered the 7 would fail the next check.
        engine.Prefs.SetInt(key, 0);
        Assert.Equal(0, get.Invoke(null, null));
    }

    [Fact]
    public void The_music_volume_is_a_float_that_reads_0_until_written()
    {
        var engine = new HeadlessHost().Engine;
        Assert.Equal(0f, _PlayerPrefs.GetMusicVolume());
        _PlayerPrefs.SetMusicVolume(0.75f);
        Assert.Equal(0.75f, engine.Prefs.GetFloat("Volume", 0f));
    }

    [Fact]
    public void The_shared_state_starts_fresh_with_each_engine_and_outlives_scene_loads()
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.Register("A", _ => { });
        host.Engine.Scenes.Register("B", _ => { });
        host.Open("A");

        var state = GameManager.Instance;
        Assert.Equal((0, false, false, false, true, true, false),
            (state.Counter, state.gameover, state.win, state.timeover, state.onetime, state.shoot, state.firsttime));

        // Both values leave their starting state (true and 0), so a state rebuilt by the load or
        // the reload would be noticed.
        state.onetime = false;
        state.Counter = 3;
        host.Engine.Scenes.Load("B");
        host.Step();
        host.Engine.Scenes.Reload();
        host.Step();
        Assert.Same(state, GameManager.Instance);
        Assert.False(GameManager.Instance.onetime);
        Assert.Equal(3, GameManager.Instance.Counter);

        // A second engine is a fresh launch beside the first: its own flags, while the first keeps its.
        var other = new HeadlessHost();
        Assert.Same(other.Engine, Engine.Current);
        Assert.NotSame(state, GameManager.Instance);
        Assert.Equal((0, true), (GameManager.Instance.Counter, GameManager.Instance.onetime));
        // Switching back must find the first engine's existing object, not build a new one, hence
        // the check by reference.
        host.Engine.MakeCurrent();
        Assert.Same(state, GameManager.Instance);
        Assert.Same(GameState.Of(host.Engine).Level, state);
    }

    [Fact]
    public void The_game_keeps_no_mutable_static_field()
    {
        // Shared state belongs to the running engine (GameState); a static field would leak between engines.
        var mutable = typeof(GameState).Assembly.GetTypes()
            .Where(t => !t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsInitOnly && !f.IsLiteral && !f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false))
            .Select(f => f.DeclaringType!.Name + "." + f.Name)
            .ToList();
        // Entries read "Type.field", so a failure names the culprit. Readonly and const fields
        // pass, whatever object they refer to.
        Assert.Empty(mutable);
    }
}
