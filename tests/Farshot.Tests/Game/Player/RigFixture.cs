/*
 * Sets up a headless engine with a floor, a recording audio backend and a player rig, and hands
 * tests the parts to drive and read. The constructor puts the audio backend in place before it
 * builds the rig, and it steps no frame itself, so a test calls Step or StepTo before reading
 * results that need a running rig. Keys and mouse go in through Input; effects are read from Look,
 * Gun, BulletsMade or the names in Audio.Played.
 */
using System.Numerics;
using Farshot.Game;
using Farshot.Platform;

namespace Farshot.Tests.Game.Player;

/// <summary>Records what the audio sources start, by clip name, with the pitch they start at.</summary>
internal sealed class RecordingAudio : IAudioBackend
{
    /// <summary>
    /// Voices are numbered from 1, since the counter is raised before it is handed out.
    /// </summary>
    private int next;
    /// <summary>
    /// A voice counts as playing while it has an entry here. Time does not end it, as Update does
    /// nothing; Stop removes it.
    /// </summary>
    private readonly Dictionary<int, float> pitches = [];

    public List<string> Played { get; } = [];

    public bool HasDevice => false;
    public void Load(AudioClip clip) { }

    public int Play(AudioClip clip, float volume, float pitch, bool loop, bool paused, float pan = 0f, float delay = 0f)
    {
        Played.Add(clip.Name);
        pitches[++next] = pitch;
        return next;
    }

    public void Stop(int voice) => pitches.Remove(voice);
    public void Pause(int voice) { }
    public void Resume(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public void SetPitch(int voice, float pitch) => pitches[voice] = pitch;
    public void SetPan(int voice, float pan) { }
    public bool IsPlaying(int voice) => pitches.ContainsKey(voice);
    public void Update(float realDeltaTime) { }
    public void Dispose() { }
}

/// <summary>
/// The player rig of the range standing on a flat floor, on the headless host. Frames last 1/64 s, so
/// scaled times are exact binary fractions and "exactly at" comparisons mean what they say.
/// </summary>
internal sealed class RigFixture
{
    public const float Dt = 1f / 64f;

    public RigFixture(Action<Gun>? gun = null, Action<FPSController>? look = null, bool withInput = false, float yaw = 0f, bool withBullet = true)
    {
        Host = new HeadlessHost(frameDelta: Dt);
        Audio = new RecordingAudio();
        Engine.Audio.Backend = Audio;
        var floor = Engine.CreateObject("Floor");
        // The box is 1 high with its centre at -0.5, so the floor's surface lies at y = 0.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>(b => b.size = new Vector3(200f, 1f, 200f));
        // The template makes a bare object, so shots are counted without a bullet that flies or
        // hits.
        Bullet = new ObjectTemplate("CountedBullet", e =>
        {
            BulletsMade++;
            return e.CreateObject("CountedBullet");
        });
        Player = PlayerRig.Build(Engine, new Vector3(0f, 0.95f, 0f), yaw, new PlayerRigSettings
        {
            Bullet = withBullet ? Bullet : null,
            ConfigureGun = gun,
            ConfigureLook = look,
            WithInput = withInput,
        });
        Look = Player.GetComponent<FPSController>()!;
        Holder = Player.GetComponent<GunHanddle>()!;
        // The search includes inactive objects, so the weapon is found whether or not it is
        // switched on yet.
        Gun = Player.GetComponentInChildren<Gun>(includeInactive: true)!;
        ViewCamera = Look.FPSCamera!;
        WeaponCamera = Look.GunView!;
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public RecordingAudio Audio { get; }
    public ObjectTemplate Bullet { get; }
    public int BulletsMade { get; private set; }
    public SceneObject Player { get; }
    public FPSController Look { get; }
    public GunHanddle Holder { get; }
    public Gun Gun { get; }
    public Camera ViewCamera { get; }
    public Camera WeaponCamera { get; }
    public AnimationPlayer Animation => Gun.GetComponent<AnimationPlayer>()!;
    public ScriptedInputDevice Input => Engine.Input.Script;

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Steps until scaled time reaches <paramref name="seconds"/>.</summary>
    public void StepTo(float seconds)
    {
        while (Engine.Time.Time < seconds) Host.Step();
    }

    /// <summary>Steps until the weapon is in <paramref name="state"/>; the frames it took.</summary>
    public int StepUntilState(int state, int maxFrames = 2000)
    {
        // A weapon already in the state gives 0 without a step. The default of 2000 frames is
        // 31.25 s at 1/64 s each; the limit makes a state that never comes fail the test instead
        // of hanging it.
        for (var i = 0; i < maxFrames; i++)
        {
            if (Gun.gunState == state) return i;
            Host.Step();
        }
        throw new Xunit.Sdk.XunitException($"The weapon never reached state {state} (it is in {Gun.gunState}).");
    }
}
