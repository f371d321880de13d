using System.Globalization;
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// The test set-ups' help overlay: the controls, and the bullet camera's preset, which F steps through (each
/// preset by index, then back to a random pick).
/// </summary>
public sealed class HowTo : Component
{
    public const string HelpText =
        "\n  How to play\n\n   - Shoot :Left Mouse\n   - Zoom :Right Mouse\n   - Zoom Scale:Scroll Mouse\n   - Keep Breath :Hold Left Shift\n   - Switch Guns :Q \n   - Change Bullet Action :F \n     ";

    public const string RandomPresets = "Random Presets";

    /// <summary>Where the help box sits and its smallest size, in overlay pixels at 720 pixels of window height.</summary>
    public static readonly PixelRect Area = new(20f, 20f, 300f, 170f);

    /// <summary>The box's text size: the game's smallest.</summary>
    public const float FontSize = 18f;

    public string presetname = RandomPresets;
    public Oru_ActionCamera? actioncam;

    /// <summary>Scene value: the box keeps its distance from the window's right edge instead of the left one (for scenes whose top-left is taken).</summary>
    public bool anchorRight;

    private static readonly TextStyle Style = new() { FontSize = FontSize, Color = Color.White, WordWrap = true };

    protected override void OnStart() => actioncam = Engine.FindObjectOfType<Oru_ActionCamera>();

    protected override void OnFrame()
    {
        if (actioncam is null || actioncam.IsDestroyed || !Engine.Input.GetKeyDown(Key.F)) return;
        actioncam.PresetIndex += 1;
        presetname = "Preset " + actioncam.PresetIndex.ToString(CultureInfo.InvariantCulture);
        if (actioncam.PresetIndex >= actioncam.ActionPresets.Length)
        {
            actioncam.PresetIndex = -1;
            presetname = RandomPresets;
        }
    }

    protected override void OnOverlay()
    {
        var overlay = Engine.Overlay;
        // Sizes are for a 720-pixel-high window and grow with it.
        var s = Engine.Screen.OverlayScale;
        var style = Style with { FontSize = FontSize * s };
        var text = HelpText + presetname;
        // At the game's smallest type the text needs more room than the box was drawn for: the box grows to hold it.
        var need = overlay.CalcSize(text, style);
        var padding = 2f * overlay.Skin.Padding + 8f * s;
        var width = MathF.Max(Area.Width * s, need.X + padding);
        var x = anchorRight ? overlay.ScreenWidth - Area.X * s - width : Area.X * s;
        // Below the banner while one is shown, as the score is.
        var y = Engine.Screen.TopInset + Area.Y * s;
        overlay.TextArea(new PixelRect(x, y, width, MathF.Max(Area.Height * s, need.Y + padding)), text, style);
    }
}
