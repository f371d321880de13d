using System.Numerics;
using Farshot.Game;
using Farshot.Platform;

namespace Farshot;

/// <summary>
/// A listener at the origin facing +z and, one every <see cref="Interval"/> seconds, the game's hit sounds at set
/// places around it, each started as a bullet's hit starts it: near and far ground, glass to the left and to the
/// right, a far blast. Nothing else sounds, so a capture of the output shows each one's level and side alone
/// (tools/audio-capture). The round repeats.
/// </summary>
public static class SoundTestScene
{
    public const string Name = "Test_Sound";

    /// <summary>Seconds between two hits: longer than the longest travel and ring of a far one.</summary>
    public const float Interval = 2.5f;

    /// <summary>The round: which sounds, from how near they are full, and where.</summary>
    public static readonly (string What, Func<AudioClip[]> Sounds, float Near, Vector3 At)[] Round =
    [
        ("ground 5 m ahead", () => EffectArt.GroundSounds, EffectArt.GroundSoundNearDistance, new Vector3(0f, 0f, 5f)),
        ("ground 300 m ahead", () => EffectArt.GroundSounds, EffectArt.GroundSoundNearDistance, new Vector3(0f, 0f, 300f)),
        ("glass 10 m to the left", () => EffectArt.GlassSounds, Oru_BulletHiter.HitSoundNearDistance, new Vector3(-8.66f, 0f, 5f)),
        ("glass 300 m to the right", () => EffectArt.GlassSounds, Oru_BulletHiter.HitSoundNearDistance, new Vector3(259.8f, 0f, 150f)),
        ("blast 300 m ahead", () => EffectArt.BlastSounds, TargetArt.BlastSoundNearDistance, new Vector3(0f, 0f, 300f)),
    ];

    public static void Build(Engine engine)
    {
        var camera = engine.CreateObject("Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>(c =>
        {
            c.clearFlags = CameraClearFlags.SolidColor;
            c.backgroundColor = new Color(0.1f, 0.12f, 0.16f);
        });
        camera.AddComponent<AudioListener>();
        camera.AddComponent<HitRound>();
    }

    private sealed class HitRound : Component
    {
        private float next = 1f;
        private int index;

        protected internal override void OnFrame()
        {
            next -= Time.RealDeltaTime;
            if (next > 0f) return;
            next += Interval;
            var (what, sounds, near, at) = Round[index];
            index = (index + 1) % Round.Length;
            Engine.Log.Info($"Sound test: {what}");
            var receiver = Engine.CreateObject("Receiver").AddComponent<Hit_Normal>(h =>
            {
                h.Sounds = sounds();
                h.SoundNearDistance = near;
            });
            receiver.AddAudio(at);
            Engine.Destroy(receiver.SceneObject, Interval);
        }
    }
}
