using System.Numerics;
using Farshot.Platform;
using Farshot.Platform.Assets;

namespace Farshot.Game;

/// <summary>
/// What lies behind both menus: a camera looking at a wide panorama whose texture scrolls slowly sideways
/// (<see cref="bgScrollling"/>), two drifts of warm dust in the low sun ("collision" and "partical1"), and the
/// click sound. The main menu also makes the background-music object "AudioSource".
/// </summary>
internal static class MenuBackdrop
{
    /// <summary>Texture turns per second of game time: one full pass of the panorama every 50 s.</summary>
    public const float ScrollSpeed = 0.02f;

    public const string MusicObjectName = "AudioSource";

    private static readonly Lazy<AudioClip> ClickClip = new(() => new AudioClip(SoundRecipes.UiClick()));
    private static readonly Lazy<AudioClip> DeniedClip = new(() => new AudioClip(SoundRecipes.UiDenied()));
    private static readonly Lazy<AudioClip> Music = new(() => new AudioClip(SoundRecipes.MusicLoop()));
    private static readonly Lazy<Mesh> Quad = new(() => new Mesh(MeshBuilder.Quad(new Vector2(96f, 36f)), "MenuPanorama"));

    /// <summary>Makes the shared pictures and sounds now.</summary>
    public static void Warm() => StartWarming().GetAwaiter().GetResult();

    // The pictures, the music loop and the rest side by side: the music alone takes about as long as the pictures.
    private static readonly Lazy<Task> Warming = new(() => Task.WhenAll(
        Task.Run(MenuArt.Warm),
        Task.Run(() => _ = Music.Value),
        Task.Run(() => _ = (ClickClip.Value, DeniedClip.Value, Quad.Value))));

    /// <summary>
    /// Starts making the shared pictures and sounds on workers, once per process. The program calls it before it
    /// opens the window when a menu is the first screen, so they are made while the window and GL context open.
    /// </summary>
    public static Task StartWarming() => Warming.Value;

    /// <summary>
    /// A menu's first stretches of building: starts the gameplay screen's warm-up for later and waits for the shared
    /// pictures and sounds, a few milliseconds at a time so an asynchronous load keeps drawing its bar.
    /// </summary>
    public static IEnumerable<float> AwaitWarming()
    {
        GamePlayScene.StartWarming();
        var warming = StartWarming();
        while (!warming.Wait(4)) yield return 0.1f;
        warming.GetAwaiter().GetResult();
    }

    public static void Build(Engine engine)
    {
        var cameraObject = engine.CreateObject("MainCamera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        cameraObject.AddComponent<Camera>(c =>
        {
            c.clearFlags = CameraClearFlags.SolidColor;
            c.backgroundColor = new Color(0.12f, 0.2f, 0.38f);
            c.farClipPlane = 100f;
            c.cullingMask = ~Layers.Mask(Layers.Interface);
        });

        var background = engine.CreateObject("Background");
        background.Transform.LocalPosition = new Vector3(0f, 0f, 20f);
        // The scrolling material is the scene's own, so the restore on leaving never matters to another screen.
        var material = new Material("MenuPanorama") { Texture = MenuArt.Panorama, Unlit = true, Fog = false };
        background.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Quad.Value;
            r.Material = material;
        });
        background.AddComponent<bgScrollling>(b => b.speed = ScrollSpeed);

        Dust(engine, "collision", new Vector3(-6f, -3f, 6f), seed: 3);
        Dust(engine, "partical1", new Vector3(6f, -4f, 8f), seed: 7);
    }

    /// <summary>Slow motes rising through the view; the background component starts them.</summary>
    private static void Dust(Engine engine, string name, Vector3 at, int seed)
    {
        var o = engine.CreateObject(name);
        o.Transform.LocalPosition = at;
        o.Transform.LocalRotation = MathX.Euler(new Vector3(-90f, 0f, 0f));
        o.AddComponent<ParticleBurst>(p =>
        {
            p.EmitOnStart = false;
            p.Count = 60;
            p.Speed = 0.6f;
            p.SpeedJitter = 0.4f;
            p.Spread = 70f;
            p.GravityScale = -0.01f;
            p.Lifetime = 40f;
            p.LifetimeJitter = 15f;
            p.StartSize = 0.12f;
            p.EndSize = 0.05f;
            p.StartColor = new Color(1f, 0.86f, 0.6f, 0.75f);
            p.EndColor = new Color(1f, 0.8f, 0.5f, 0f);
            p.Texture = MenuArt.Glint;
            p.Additive = true;
            p.Seed = seed;
        });
    }

    public static AudioSource Click(Engine engine) => Sound(engine, "Click", ClickClip.Value);

    /// <summary>The sound of a button that refuses (a locked level).</summary>
    public static AudioSource Denied(Engine engine) => Sound(engine, "Denied", DeniedClip.Value);

    private static AudioSource Sound(Engine engine, string name, AudioClip clip)
    {
        var clickObject = engine.CreateObject(name);
        return clickObject.AddComponent<AudioSource>(a =>
        {
            a.clip = clip;
            a.playOnAwake = false;
            a.ignoreListenerPause = true;
        });
    }

    /// <summary>
    /// The background music, kept across loads by its <see cref="BgSoundController"/>. Only made while no
    /// holder survives: a second copy would sound for a frame before it is removed, and the menu's look-up of
    /// "AudioSource" could find the doomed copy instead of the one that plays.
    /// </summary>
    /// <param name="engine">The engine of the scene being built.</param>
    /// <param name="volume">The volume it starts at: a level opened directly starts it at the level's, as if it came from the menu.</param>
    public static void MusicHolder(Engine engine, float volume = 1f)
    {
        if (BgSoundController.Instance is not null) return;
        var music = engine.CreateObject(MusicObjectName);
        music.AddComponent<AudioSource>(a =>
        {
            a.clip = Music.Value;
            a.loop = true;
            a.group = AudioGroup.Music;
            a.volume = volume;
        });
        music.AddComponent<BgSoundController>();
    }
}
