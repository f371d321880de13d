using System.Numerics;
using Farshot.Platform;

namespace Farshot.Tests.Interface;

/// <summary>A headless host with a scripted pointer and helpers to lay widgets out in the interface space.</summary>
internal sealed class InterfaceFixture
{
    public InterfaceFixture()
    {
        Host = new HeadlessHost(frameDelta: 1f / 60f);
        Input = Engine.Input;
        Device = Input.Script;
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public InputSystem Input { get; }
    public ScriptedInputDevice Device { get; }

    public SceneObject Object(string name, Vector2 position, SceneObject? parent = null)
    {
        var o = Engine.CreateObject(name, parent);
        o.Transform.Position = new Vector3(position, 0f);
        return o;
    }

    public T Widget<T>(string name, Vector2 position, Vector2 size, SceneObject? parent = null, Action<T>? init = null)
        where T : InterfaceRect, new()
    {
        var o = Object(name, position, parent);
        return o.AddComponent<T>(w =>
        {
            w.size = size;
            init?.Invoke(w);
        });
    }

    /// <summary>A button with a sprite as its look.</summary>
    public UiButton Button(string name, Vector2 position, Vector2 size, SceneObject? parent = null)
    {
        var o = Object(name, position, parent);
        o.AddComponent<Sprite>(s => s.size = size);
        return o.AddComponent<UiButton>();
    }

    public Vector2 Pixels(Vector2 interfacePoint) => Device.InterfaceToTouch(interfacePoint);

    /// <summary>Presses at an interface point, holds for <paramref name="holdFrames"/> frames, releases; steps through it all.</summary>
    public void Click(Vector2 interfacePoint, int holdFrames = 1)
    {
        Device.ClickAt(Pixels(interfacePoint), holdFrames);
        Host.Step(holdFrames + 1);
    }
}
