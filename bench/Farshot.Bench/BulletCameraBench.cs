using System.Numerics;
using BenchmarkDotNet.Attributes;
using Farshot.Game;
using Farshot.Platform;

namespace Farshot.Bench;

/// <summary>
/// What the bullet camera in action adds to a frame of "2_GamePlay" level 1 (headless): its frame step (the
/// clock, the end of the action, the other cameras off, the spot light) and one physics step (the move, the
/// follow behind a flying bullet and the wall and floor tests against the level's world), as a 60-frames-a-second
/// frame at the 0.02 s physics step takes about one. The bullet is carried 15.8 m along its flight between calls,
/// as at full speed, over the field and close to the ground, so the tests meet the world. Goal ≤ 0.05 ms.
/// Measured on the camera's own steps: a whole gameplay frame on a shared machine varies by more than the goal.
/// </summary>
[SimpleJob(warmupCount: 3, iterationCount: 20)]
[MemoryDiagnoser]
public class BulletCameraBench
{
    private const int Calls = 2000;

    private HeadlessHost host = null!;
    private Oru_ActionCamera camera = null!;
    private SceneObject bullet = null!;
    private Vector3 start;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(frameDelta: 1f / 60f);
        host.Engine.Prefs.SetInt("levelConditions", 1);
        GamePlayScene.Register(host.Engine);
        host.Open(GamePlayScene.Name);
        host.Step(30);
        camera = host.Engine.FindObjectOfType<Oru_ActionCamera>()!;

        // A stand-in for the bullet: an object flying level 1.5 m over the ground along +x.
        bullet = host.Engine.CreateObject("Flying");
        start = GamePlayScene.DefaultPlayerPosition + new Vector3(2f, 0.5f, 0f);
        bullet.Transform.SetPositionAndRotation(start, MathX.Euler(0f, 90f, 0f));
        camera.ActionBullet(1e6f);
        camera.ObjectLookAt = bullet;
        camera.SetLookAtPosition(start);
        camera.ObjectLookAt = bullet;
        camera.Follow = true;
        camera.LengthMult = 0.2f;
        camera.CameraOffset = new Vector3(-1f, 0f, 0f);
        host.Step();
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public void FrameOfTheCameraInAction()
    {
        var step = bullet.Transform.Forward * 15.8f;
        for (var i = 0; i < Calls; i++)
        {
            // 100 m of flight, then back to the start, so it stays over the level's ground.
            bullet.Transform.Position = i % 8 == 0 ? start : bullet.Transform.Position + step;
            camera.FrameStep();
            camera.MoveStep();
        }
    }
}
