using System.Numerics;

namespace Farshot.Platform;

/// <summary>Input taken by something above the game before the game sees it (<see cref="IInputInterceptor"/>).</summary>
public sealed partial class InputSystem
{
    private readonly List<IInputInterceptor> interceptors = [];
    private readonly InterceptedInput intercepted = new();
    private readonly bool[] rawKeysBefore = new bool[InputCounts.Keys];
    private readonly bool[] rawButtonsBefore = new bool[InputCounts.MouseButtons];
    private readonly bool[] keySuppressed = new bool[InputCounts.Keys];
    private readonly bool[] buttonSuppressed = new bool[InputCounts.MouseButtons];
    private IInputInterceptor? pressInterceptor;

    /// <summary>Lets an interceptor take input from the next poll on; the first one added asks first.</summary>
    public void AddInterceptor(IInputInterceptor interceptor)
    {
        ArgumentNullException.ThrowIfNull(interceptor);
        if (!interceptors.Contains(interceptor)) interceptors.Add(interceptor);
    }

    public bool RemoveInterceptor(IInputInterceptor interceptor)
    {
        if (pressInterceptor == interceptor) pressInterceptor = null;
        return interceptors.Remove(interceptor);
    }

    /// <summary>Something above the game took all of this frame's input.</summary>
    public bool InputCaptured { get; private set; }

    /// <summary>
    /// Runs on the raw key and button arrays of this poll, before the game's view of them is made: hands the
    /// frame to the interceptor that captures or holds the press, then hides from the game what it took.
    /// Returns true when a press the game was holding has just been taken away (the game sees it cancelled).
    /// </summary>
    private bool Intercept(InputFrame raw)
    {
        const int left = (int)MouseButton.Left;
        var leftNow = buttons[left];
        var leftBegan = leftNow && !rawButtonsBefore[left];
        var leftEnded = !leftNow && rawButtonsBefore[left] || raw.PointerCanceled && rawButtonsBefore[left];
        var pointer = raw.MousePosition;

        IInputInterceptor? capturing = null;
        foreach (var i in interceptors)
            if (i.CapturesAll)
            {
                capturing = i;
                break;
            }
        if (leftBegan)
        {
            pressInterceptor = capturing;
            if (pressInterceptor is null)
                foreach (var i in interceptors)
                    if (i.TakesPressAt(pointer))
                    {
                        pressInterceptor = i;
                        break;
                    }
        }

        var target = capturing ?? pressInterceptor;
        if (target is not null)
        {
            Array.Copy(keys, intercepted.KeysNow, keys.Length);
            Array.Copy(rawKeysBefore, intercepted.KeysBefore, keys.Length);
            // A gamepad's back button is the back key there too (it closes an ad).
            intercepted.KeysNow[(int)Key.Escape] |= rawPadBack;
            intercepted.KeysBefore[(int)Key.Escape] |= rawPadBackBefore;
            intercepted.Pointer = pointer;
            intercepted.PressBegan = leftBegan;
            intercepted.Pressed = leftNow && !raw.PointerCanceled;
            intercepted.Released = leftEnded;
            intercepted.Canceled = leftEnded && raw.PointerCanceled;
            intercepted.OwnsPress = pressInterceptor == target;
            target.Intercept(intercepted);
        }

        Array.Copy(keys, rawKeysBefore, keys.Length);
        Array.Copy(buttons, rawButtonsBefore, buttons.Length);

        var gameHeldLeft = buttonsBefore[left] && !buttonSuppressed[left];
        InputCaptured = capturing is not null;
        if (InputCaptured)
        {
            for (var k = 0; k < keys.Length; k++) keySuppressed[k] |= keys[k];
            for (var b = 0; b < buttons.Length; b++) buttonSuppressed[b] |= buttons[b];
        }
        if (pressInterceptor is not null && leftNow) buttonSuppressed[left] = true;
        if (leftEnded) pressInterceptor = null;

        for (var k = 0; k < keys.Length; k++)
            if (keySuppressed[k])
            {
                if (!keys[k]) keySuppressed[k] = false;
                keys[k] = false;
            }
        var takenFromGame = gameHeldLeft && buttonSuppressed[left];
        for (var b = 0; b < buttons.Length; b++)
            if (buttonSuppressed[b])
            {
                if (!buttons[b]) buttonSuppressed[b] = false;
                buttons[b] = false;
            }
        return takenFromGame;
    }

    /// <summary>While something above the game captures input, the mouse neither looks nor scrolls.</summary>
    private Vector2 CapturedDelta(Vector2 delta) => InputCaptured ? Vector2.Zero : delta;
}
