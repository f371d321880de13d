using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// Keeps a screen's HUD off the bullet camera's picture: its canvas is switched off while a bullet camera has the
/// view and on again when the view is given back. Panels live under their own canvases and still arrive on top.
/// A switched-off canvas also takes no presses, so the hidden buttons cannot be hit blind. Given a rifle, it also
/// hides the canvas while that rifle's scope is up (a card the scope's clear circle would show in part).
/// </summary>
public sealed class HideUnderActionView : Component
{
    /// <summary>The canvas to hide; the one on this object when not set.</summary>
    public Canvas? canvas;

    /// <summary>A rifle whose scope hides the canvas too; none: only the bullet camera does.</summary>
    public Gun? scope;

    private Oru_ActionCamera? actionCamera;

    protected override void OnStart()
    {
        canvas ??= GetComponent<Canvas>();
        actionCamera = Engine.FindObjectOfType<Oru_ActionCamera>();
    }

    // After the frame steps, so a take-over or give-back of this frame shows in this frame's picture.
    protected override void OnLateFrame()
    {
        if (canvas is null) return;
        if (actionCamera is { IsDestroyed: true }) actionCamera = null;
        canvas.Enabled = actionCamera is not { HasView: true } && scope is not { Zooming: true };
    }
}
