using System.Numerics;
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// The bullet camera: a second camera that a preset can hand the view to while a shot flies and lands. It only
/// moves, turns, zooms, keeps clear of walls and floors and runs the slow-motion clock; the presets decide what
/// it does at each stage of a shot. This part holds its state, picks the preset for each bullet, places it and
/// takes over and gives back the other cameras; the clock and the physics-step move are the other parts.
/// </summary>
public sealed partial class Oru_ActionCamera : Component
{
    /// <summary>Physics step length when the first bullet camera started; slow motion scales it.</summary>
    public static float initialFixedTimeStep
    {
        get => GameState.Current.InitialFixedTimeStep;
        set => GameState.Current.InitialFixedTimeStep = value;
    }

    public Oru_ActionPreset[] ActionPresets = [];
    public float FOVTarget;
    public SceneObject? ObjectLookAt;
    public SceneObject? ObjectLookAtRoot;
    public Vector3 PositionHit;
    public float TimeDuration = 2f;
    public float SlowTimeDuration = 2f;
    public int PresetIndex;
    public bool RandomIndex = true;
    public bool InAction;
    public bool Detected;
    public bool HitTarget;
    public float timeTemp;
    public float slowtimeTemp;
    public bool[]? cameraEnabledTemp;
    public bool[]? audiolistenerEnabledTemp;
    public float timeScaleTarget = 1f;
    public bool cameraTemp;
    private bool capturedAtTakeOver;
    public bool Follow;
    public float Length = 15f;
    public float LengthMult = 1f;
    public float lengthCast;
    public float Damping = 10f;
    public int IgnoreCameraLayer = 11;
    public float ColliderOffset = 1f;
    public Light? SpotLight;
    public Camera? MainCamera;
    public bool timeSetByASK;
    public float fovTemp;
    public Camera[]? cams;
    public Vector3 CameraOffset;
    public Vector3 cameraPosition;
    public Vector3 LookAtOffset;
    public Vector3 lookAtPosition;
    public bool CollisionEnabled = true;
    public bool onWallCollision;
    public bool HaveAnotherTimeSytem;

    protected override void OnStart()
    {
        foreach (var preset in ActionPresets)
            preset?.Initialize(this);
        MainCamera = GetComponent<Camera>();
        if (MainCamera is not null) fovTemp = MainCamera.fieldOfView;
        // Unset, the target would be 0 and every physics step would narrow the idle camera toward a degenerate
        // view, which a slowed take-over could not widen again in time.
        if (!(FOVTarget > 0f)) FOVTarget = fovTemp;
        initialFixedTimeStep = Time.FixedDeltaTime;
        cameraPosition = Transform.Position;
    }

    /// <summary>Whether this camera has the view: the others are off and it is on.</summary>
    public bool HasView => cameraTemp && MainCamera is { Enabled: true };

    // The engine's state keeps the bullet camera that last took the view over, so HUD pieces can ask without
    // searching the scene each frame.
    /// <summary>Whether a live bullet camera of <paramref name="engine"/> has the view (the HUD and scope then stay away).</summary>
    public static bool ViewTaken(Engine engine) =>
        GameState.Of(engine).ViewHolder is { IsDestroyed: false, HasView: true };

    /// <summary>
    /// Whether a bullet camera of <paramref name="engine"/> has the view or gave it back by a skip this frame:
    /// the press that skipped belongs to the camera, never to the player's rig as well.
    /// </summary>
    public static bool ViewTakenOrSkipped(Engine engine) =>
        GameState.Of(engine).ViewHolder is { IsDestroyed: false } holder && (holder.HasView || holder.skippedAt == engine.Time.FrameCount);

    /// <summary>The preset for a new bullet: random, or the chosen index when it is valid; nothing without presets.</summary>
    public Oru_ActionPreset? GetPresets()
    {
        // A new shot: a skip of the last one no longer applies, and what the last bullet's presets still wrote
        // after the skip (a hit, a detection) is forgotten, as the end of an action would have.
        if (Skipped)
        {
            Skipped = false;
            ClearTarget();
        }
        if (ActionPresets.Length == 0) return null;
        // Drawn every time, so the random sequence does not depend on the mode.
        var r = Random.Range(0, ActionPresets.Length);
        if (RandomIndex) return ActionPresets[r];
        return PresetIndex >= 0 && PresetIndex < ActionPresets.Length ? ActionPresets[PresetIndex] : ActionPresets[r];
    }

    /// <summary>Starts a camera action of <paramref name="actionduration"/> real seconds and takes the view over.</summary>
    public void ActionBullet(float actionduration)
    {
        if (Skipped) return;
        TimeDuration = actionduration;
        timeTemp = Time.RealTime;
        CollisionEnabled = true;
        setTarget();
    }

    public void setTarget()
    {
        if (Skipped) return;
        InAction = true;
        CameraActive();
    }

    /// <summary>Switches every camera and its listener off, remembering how each was, then this one on.</summary>
    public void CameraActive()
    {
        if (!cameraTemp)
        {
            capturedAtTakeOver = Engine.Input.pointerCaptured;
            cams = SceneCameras();
            cameraEnabledTemp = new bool[cams.Length];
            audiolistenerEnabledTemp = new bool[cams.Length];
            for (var i = 0; i < cams.Length; i++)
            {
                cameraEnabledTemp[i] = cams[i].Enabled;
                cams[i].Enabled = false;
                if (cams[i].GetComponent<AudioListener>() is { } listener)
                {
                    audiolistenerEnabledTemp[i] = listener.Enabled;
                    listener.Enabled = false;
                }
            }
            cameraTemp = true;
            tookViewAt = Time.FrameCount;
        }
        GameState.Of(Engine).ViewHolder = this;
        if (MainCamera is not null) MainCamera.Enabled = true;
        if (GetComponent<AudioListener>() is { } own) own.Enabled = true;
        // The player's view is gone: a captured pointer would go on turning a view nobody sees.
        Engine.Input.ReleasePointer();
    }

    /// <summary>Gives every camera and listener back the state it had at the take-over, unless the set of cameras has changed.</summary>
    public void CameraRestore()
    {
        if (!cameraTemp) return;
        cameraTemp = false;
        // Mouse-look goes on where it stopped, unless the shot ended the level or a pause came in between.
        if (capturedAtTakeOver && !GameHeld && GameManager.Instance is not { IsOver: true }) Engine.Input.RecapturePointer();
        capturedAtTakeOver = false;
        cams = SceneCameras();
        if (cameraEnabledTemp is null || cams.Length == 0 || cams.Length != cameraEnabledTemp.Length) return;
        for (var i = 0; i < cams.Length; i++)
        {
            cams[i].Enabled = cameraEnabledTemp[i];
            if (cams[i].GetComponent<AudioListener>() is { } listener && audiolistenerEnabledTemp is { } heard && i < heard.Length)
                listener.Enabled = heard[i];
        }
    }

    /// <summary>Ends the current action and gives the view back.</summary>
    public void ClearTarget()
    {
        Follow = false;
        HitTarget = false;
        InAction = false;
        Detected = false;
        ObjectLookAt = null;
        ObjectLookAtRoot = null;
        LengthMult = 1f;
        lengthCast = 0f;
        LookAtOffset = Vector3.Zero;
        CameraOffset = Vector3.Zero;
        FOVTarget = fovTemp;
        CameraRestore();
    }

    // ----- placing -----

    /// <summary>The field of view to ease toward; without <paramref name="blend"/> the camera takes it at once.</summary>
    public void SetFOV(float target, bool blend)
    {
        FOVTarget = target;
        if (!blend && MainCamera is not null) MainCamera.fieldOfView = target;
    }

    public void ResetFOV() => FOVTarget = fovTemp;

    /// <summary>Where the camera wants to be; without <paramref name="blend"/> it is put there at once.</summary>
    public void SetPosition(Vector3 position, bool blend)
    {
        cameraPosition = position;
        if (!blend) Transform.Position = position;
    }

    /// <summary>Behind <paramref name="position"/> along the camera's own view, at the follow distance.</summary>
    public void SetPositionDistance(Vector3 position, bool blend)
    {
        lengthCast = Length * LengthMult;
        SetPosition(position + (-Transform.Forward + CameraOffset) * lengthCast, blend);
    }

    /// <summary>A fixed look point; no object is looked at any more.</summary>
    public void SetLookAtPosition(Vector3 pos)
    {
        lookAtPosition = pos;
        ObjectLookAt = null;
    }

    /// <summary>The unit vector from <paramref name="point2"/> toward <paramref name="point1"/>.</summary>
    public Vector3 Direction(Vector3 point1, Vector3 point2) => MathX.SafeNormalize(point1 - point2);

    private Camera[] SceneCameras() => Engine.FindObjectsOfType<Camera>().ToArray();
}
