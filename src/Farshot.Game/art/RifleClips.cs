using System.Numerics;
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// The rifle's four clips. Each keys the body, the bolt handle and the magazine, so a cross-fade between
/// any two blends every moving part. Their timings match the weapon's state machine: the bolt is fully back
/// (the case flies) at 35 % of "Bolt" and home again before 90 %; the magazine is back in before 80 % of
/// "Reload"; "Shoot" lights the muzzle at its first frame.
/// </summary>
public static class RifleClips
{
    public const float ShootLength = 0.5f;
    public const float BoltLength = 1.0f;
    public const float ReloadLength = 1.6f;
    public const float IdleLength = 3.0f;

    private static readonly Vector3 BoltRest = new(0.018f, 0.006f, -0.045f);
    private static readonly Vector3 MagazineRest = new(0f, -0.035f, 0.04f);

    /// <summary>Where the bolt handle's part sits at rest, relative to the body.</summary>
    public static Vector3 BoltRestPosition => BoltRest;

    /// <summary>Where the magazine's part sits at rest, relative to the body.</summary>
    public static Vector3 MagazineRestPosition => MagazineRest;

    /// <summary>The four clips; the shot lights the light on the "Muzzle" part to <paramref name="muzzleIntensity"/>.</summary>
    public static AnimationClip[] Create(float muzzleIntensity) =>
        [Idle(), Shoot(muzzleIntensity), Bolt(), Reload()];

    public static AnimationClip Idle() =>
        new AnimationClip("Idle", IdleLength, WrapMode.Loop)
            .Position(RifleModel.BodyPath, (0f, Vector3.Zero), (1.5f, new Vector3(0f, 0.002f, 0f)), (IdleLength, Vector3.Zero))
            .Rotation(RifleModel.BodyPath, (0f, Vector3.Zero))
            .Position(RifleModel.BoltPath, (0f, BoltRest))
            .Rotation(RifleModel.BoltPath, (0f, Vector3.Zero))
            .Position(RifleModel.MagazinePath, (0f, MagazineRest));

    public static AnimationClip Shoot(float muzzleIntensity) =>
        new AnimationClip("Shoot", ShootLength, WrapMode.Clamp)
            // Recoil: a sharp kick back and up, then a slower settle.
            .Position(RifleModel.BodyPath, (0f, Vector3.Zero), (0.04f, new Vector3(0f, 0.004f, -0.045f)), (0.25f, new Vector3(0f, 0f, -0.005f)), (ShootLength, Vector3.Zero))
            .Rotation(RifleModel.BodyPath, (0f, Vector3.Zero), (0.04f, new Vector3(-7f, 0f, 1.5f)), (0.3f, new Vector3(-1f, 0f, 0f)), (ShootLength, Vector3.Zero))
            .Position(RifleModel.BoltPath, (0f, BoltRest))
            .Rotation(RifleModel.BoltPath, (0f, Vector3.Zero))
            .Position(RifleModel.MagazinePath, (0f, MagazineRest))
            .AddEvent(0f, player =>
            {
                if (player.Transform.FindDeep(RifleModel.MuzzleName)?.SceneObject.GetComponent<Light>() is { } light)
                    light.intensity = muzzleIntensity;
            });

    public static AnimationClip Bolt()
    {
        var back = BoltRest + new Vector3(0f, 0f, -0.075f);
        var tilt = new Vector3(2f, -3f, 10f);
        var lean = new Vector3(-0.02f, 0.01f, -0.02f);
        return new AnimationClip("Bolt", BoltLength, WrapMode.Clamp)
            // Handle up, back (the case flies at the back), forward, down.
            .Rotation(RifleModel.BoltPath, (0f, Vector3.Zero), (0.08f, Vector3.Zero), (0.22f, new Vector3(0f, 0f, 70f)), (0.62f, new Vector3(0f, 0f, 70f)), (0.76f, Vector3.Zero))
            .Position(RifleModel.BoltPath, (0f, BoltRest), (0.22f, BoltRest), (0.34f, back), (0.44f, back), (0.58f, BoltRest))
            // The rifle rolls toward the working hand and back.
            .Rotation(RifleModel.BodyPath, (0f, Vector3.Zero), (0.15f, tilt), (0.7f, tilt), (0.95f, Vector3.Zero))
            .Position(RifleModel.BodyPath, (0f, Vector3.Zero), (0.15f, lean), (0.7f, lean), (0.95f, Vector3.Zero))
            .Position(RifleModel.MagazinePath, (0f, MagazineRest));
    }

    public static AnimationClip Reload()
    {
        var tilt = new Vector3(8f, 0f, 22f);
        var lean = new Vector3(-0.03f, -0.03f, 0f);
        var gone = MagazineRest + new Vector3(0f, -0.35f, 0f);
        return new AnimationClip("Reload", ReloadLength, WrapMode.Clamp)
            .Rotation(RifleModel.BodyPath, (0f, Vector3.Zero), (0.25f, tilt), (1.2f, tilt), (1.5f, Vector3.Zero))
            .Position(RifleModel.BodyPath, (0f, Vector3.Zero), (0.25f, lean), (1.2f, lean), (1.5f, Vector3.Zero))
            // Magazine out and away, then a fresh one in and seated.
            .Position(RifleModel.MagazinePath,
                (0f, MagazineRest), (0.25f, MagazineRest), (0.45f, MagazineRest + new Vector3(0f, -0.09f, 0f)), (0.55f, gone),
                (0.85f, gone), (1.0f, MagazineRest + new Vector3(0f, -0.06f, 0f)), (1.1f, MagazineRest))
            .Position(RifleModel.BoltPath, (0f, BoltRest))
            .Rotation(RifleModel.BoltPath, (0f, Vector3.Zero));
    }
}
