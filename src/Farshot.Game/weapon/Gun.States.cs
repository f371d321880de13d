/*
 * Runs the weapon frame by frame as a small state machine on gunState: 0 chambers a round or asks
 * for a reload, 1 waits out the cooldown, 2 cycles the bolt, 3 starts a reload and 4 finishes it.
 * OnFrame steps the machine first and then sets sensitivity, field of view and sound pitch from
 * the result, so a reload that ends zooming shows in the same frame. Ammunition moves from
 * AmmoPack to Clip in Refill, and from Clip to AmmoIn through the bolt cycle. OnPhysicsStep
 * separately eases the model's local pose for bob and sway.
 */
using System.Numerics;
using Farshot.Platform;

namespace Farshot.Game;

public sealed partial class Gun
{
    /// <summary>Every cross-fade the weapon starts itself, in seconds.</summary>
    private const float FadeLength = 0.5f;

    protected override void OnFrame()
    {
        if (HideGunWhileZooming && FPSmotor is not null && NormalCamera is { Enabled: true })
            FPSmotor.HideGun(!Zooming);

        // Through the scope only its circle shows (the overlay covers the rest): the view need not draw the rest.
        if (NormalCamera is not null)
            NormalCamera.VisibleArea = Active && Zooming && CrosshairZoom is not null && NormalCamera.Enabled
                ? ViewportRect.CentredSquare(ScopeShare, NormalCamera.aspect)
                : null;

        var anim = Anim;
        // The steps above also run for an inactive weapon, which is how VisibleArea gets back to
        // null once Active is false.
        if (anim is null || !Active) return;

        StateStep(anim);

        if (FPSmotor is not null)
        {
            var sensitivity = Zooming ? MouseSensitiveZoom : MouseSensitive;
            FPSmotor.sensitivityXMult = sensitivity;
            FPSmotor.sensitivityYMult = sensitivity;
            FPSmotor.Noise = Zooming;
        }

        if (NormalCamera is not null)
        {
            if (Zooming)
            {
                if (ZoomFOVLists.Length > 0)
                {
                    // IndexZoom must be a valid index here; only an empty list is guarded against.
                    // A target of 20 makes the zoomed sensitivity 0.32 of MouseSensitive.
                    var target = ZoomFOVLists[IndexZoom];
                    // Read by the sensitivity step of the next frame.
                    MouseSensitiveZoom = MouseSensitive * 0.16f / 10f * target;
                    // Closes a tenth of the remaining gap per frame: from 60 toward 20 it goes 56,
                    // 52.4 and so on, so the pace follows frames, not seconds.
                    NormalCamera.fieldOfView += (target - NormalCamera.fieldOfView) / 10f;
                }
            }
            else
            {
                NormalCamera.fieldOfView += (fovTemp - NormalCamera.fieldOfView) / 10f;
            }
        }

        if (audiosource is not null) audiosource.pitch = MathF.Max(Time.TimeScale, 0.5f);
    }

    /// <summary>
    /// Handles one state per call; a new gunState is acted on in the next frame.
    /// </summary>
    private void StateStep(AnimationPlayer anim)
    {
        switch (gunState)
        {
            case 0:
                if (AmmoIn > 0) break;
                // With no reserve either, state 3 hands straight back to 0, so the two alternate
                // until ammunition turns up.
                if (Clip < 1)
                {
                    gunState = 3;
                    break;
                }
                anim.DefaultClip = anim.GetClip(BoltPose);
                anim.CrossFade(BoltPose, FadeLength);
                gunState = 2;
                if (FPSmotor is not null && Zooming)
                {
                    FPSmotor.localCameraRotationOffset = new Vector3(0f, 0f, 20f);
                    FPSmotor.stunY = 0.2f;
                }
                PlayOnce(SoundBoltStart);
                // The round leaves Clip as the bolt starts but reaches AmmoIn only at 0.9 of the
                // clip; in between, neither count holds it.
                Clip -= 1;
                break;

            case 1:
                if (Time.Time >= cooldowntime + CooldownTime) gunState = 0;
                break;

            case 2:
            {
                anim.Play();
                // Without a bolt clip the cycle has nothing to wait for and completes at once.
                var t = anim[BoltPose]?.NormalizedTime ?? 1f;
                // boltout limits this to one shell until it is cleared. The test precedes the
                // completion test, so a missing bolt clip (t = 1) can eject and finish in one
                // call.
                if (t > BoltTime && Shell is not null && ShellSpawn is not null && !boltout)
                {
                    ThrowShell(Shell, ShellSpawn);
                    boltout = true;
                    if (FPSmotor is not null && Zooming)
                    {
                        FPSmotor.localCameraRotationOffset = new Vector3(0f, 0f, -5f);
                        FPSmotor.stunY = 0.1f;
                    }
                }
                if (t > 0.9f)
                {
                    AmmoIn = 1;
                    gunState = 0;
                    anim.CrossFade(IdlePose);
                    PlayOnce(SoundBoltEnd);
                }
                break;
            }

            case 3:
                if (!anim.HasClip(ReloadPose) || (AmmoPack <= 0 && !InfinityAmmo))
                {
                    gunState = 0;
                    break;
                }
                anim.DefaultClip = anim.GetClip(ReloadPose);
                anim.CrossFade(ReloadPose, FadeLength);
                Zooming = false;
                gunState = 4;
                PlayOnce(SoundReloadStart);
                break;

            case 4:
                if (!anim.HasClip(ReloadPose))
                {
                    gunState = 0;
                    break;
                }
                // Restarts the reload clip if state 4 is reached, or continues, with another
                // default clip.
                if (anim.DefaultClip?.Name != ReloadPose)
                {
                    anim.DefaultClip = anim.GetClip(ReloadPose);
                    anim.CrossFade(ReloadPose, FadeLength);
                }
                if (anim[ReloadPose]!.NormalizedTime > 0.8f)
                {
                    gunState = 0;
                    Refill();
                    // A refill that yields nothing skips the idle fade and end sound.
                    if (Clip >= 1)
                    {
                        anim.CrossFade(IdlePose);
                        PlayOnce(SoundReloadEnd);
                    }
                }
                break;
        }
    }

    /// <summary>A refill replaces whatever the magazine held.</summary>
    private void Refill()
    {
        // With ClipSize 5, a reserve of 12 gives Clip 5 and leaves 7; a reserve of 3 gives Clip 3
        // and leaves 0. InfinityAmmo leaves AmmoPack untouched.
        if (InfinityAmmo)
        {
            Clip = ClipSize;
        }
        else if (AmmoPack >= ClipSize)
        {
            AmmoPack -= ClipSize;
            Clip = ClipSize;
        }
        else
        {
            Clip = AmmoPack;
            AmmoPack = 0;
        }
    }

    private void ThrowShell(ObjectTemplate shell, Transform spawn)
    {
        var copy = Engine.Instantiate(shell, spawn.Position, spawn.Rotation);
        if (copy.GetComponent<RigidBody>() is { } body)
        {
            body.AddForce(spawn.Right * 2f);
            // Taken as an angular acceleration over one step: a few turns a second whatever the case's size.
            // As a plain torque these values would spin a case of a few grams beyond any sense.
            var spin = MathX.ToEuler(RandomRotation());
            body.AddTorque(spin * 10f, ForceMode.Acceleration);
        }
        // Removes the shell after 5 seconds, with or without a rigid body.
        Engine.Destroy(copy, 5f);
    }

    private Quaternion RandomRotation()
    {
        var axis = Random.OnUnitSphere;
        return MathX.AngleAxis(Random.Range(0f, 360f), axis);
    }

    /// <summary>Eases the model toward its rest pose plus a bob that follows the body's speed and a sway that trails the view.</summary>
    protected override void OnPhysicsStep()
    {
        if (FPSmotor is null || !Active) return;
        var speed = FPSmotor.motor?.velocity.Length() ?? 0f;
        // Half the speed picks the tier: above 4 units a second is the fast bob, 2 to 4 the slow
        // one. Below 2, f = 0 freezes the waves, leaving a constant 0.015 lift.
        var m = MathX.Clamp(speed * 0.5f, 0f, 10f);
        float f, a;
        if (m > 2f) { f = 1.4f; a = 0.2f; }
        else if (m >= 1f) { f = 1f; a = 0.1f; }
        else { f = 0f; a = 0.05f; }

        var t = Time.Time;
        var bob = new Vector3(a * 0.2f * MathF.Sin(5f * f * t), a * 0.3f * MathF.Cos(10f * f * t), 0f);
        var step = Time.DeltaTime;
        Transform.LocalPosition = MathX.Lerp(Transform.LocalPosition, positionTemp + bob, step * 4f);

        var rest = MathX.ToEuler(rotationTemp);
        var dif = FPSmotor.rotationDif;
        // Built from the stored rest rotation each step, so sway never accumulates.
        var target = MathX.Euler(rest.X + dif.X, rest.Y + dif.Y, rest.Z + FPSmotor.direction.X * 7f);
        Transform.LocalRotation = MathX.Slerp(Transform.LocalRotation, target, step * 3f);
    }
}
