namespace Farshot.Platform;

/// <summary>
/// A part of the engine that joins the frame at fixed points (input, physics, audio...).
/// Systems run in ascending <see cref="Order"/> at each point.
/// </summary>
public abstract class EngineSystem
{
    private Engine? engine;

    public Engine Engine => engine ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an engine.");
    public virtual int Order => 0;

    internal void Attach(Engine e)
    {
        engine = e;
        Attached();
    }

    protected virtual void Attached() { }

    /// <summary>Frame step 1: read devices into this frame's input state.</summary>
    public virtual void PollInput() { }

    /// <summary>Inside each physics step, after the components' physics steps.</summary>
    public virtual void PhysicsStep(float fixedDelta) { }

    /// <summary>After each physics step: deliver contact notifications.</summary>
    public virtual void AfterPhysicsStep() { }

    /// <summary>After the components' frame steps.</summary>
    public virtual void FrameStep() { }

    /// <summary>After the components' late frame steps.</summary>
    public virtual void LateFrameStep() { }

    /// <summary>Just before the components' overlay pass (clears last frame's overlay commands).</summary>
    public virtual void BeforeOverlay() { }

    /// <summary>After the frame's removals.</summary>
    public virtual void EndFrame() { }

    public virtual void SceneSwitched(Scene old, Scene now) { }
}

/// <summary>Draws the engine's model. The headless host uses <see cref="NullRenderer"/>.</summary>
public interface IRenderer
{
    /// <summary>Frame step 9 begins.</summary>
    void BeginFrame(Engine engine);

    /// <summary>Cameras in depth order, then the interface space.</summary>
    void DrawWorld(Engine engine);

    /// <summary>What the components recorded in the overlay pass.</summary>
    void DrawOverlay(Engine engine);

    /// <summary>The system layer above everything (ads).</summary>
    void DrawSystemLayer(Engine engine);

    void EndFrame(Engine engine);
}

public sealed class NullRenderer : IRenderer
{
    public static readonly NullRenderer Instance = new();
    public void BeginFrame(Engine engine) { }
    public void DrawWorld(Engine engine) { }
    public void DrawOverlay(Engine engine) { }
    public void DrawSystemLayer(Engine engine) { }
    public void EndFrame(Engine engine) { }
}
