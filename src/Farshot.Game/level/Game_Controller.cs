using System.Globalization;
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// Loads the rifle with the level's ammunition and decides, every frame, the win and then the loss by an
/// empty rifle; each outcome goes to the gameplay screen, which shows it.
/// </summary>
public sealed class Game_Controller : Component
{
    public Gun? gun;

    /// <summary>Shows the ammunition left.</summary>
    public TextLabel? ammo;

    /// <summary>The empty-rifle loss has been reported in this level.</summary>
    public bool once => GameState.Of(Engine).Level.Play.RifleEmptyReported;

    /// <summary>The live controller; the target damage component reports a broken bomb through it.</summary>
    public static Game_Controller? Static
    {
        get => GameState.Current.Controller;
        set => GameState.Current.Controller = value;
    }

    protected override void OnStart()
    {
        Static = this;
        assign_ammo();
        // Stryker disable once Statement : the frame update that follows the start in the same frame writes the same text
        ShowAmmo();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(Static, this)) Static = null;
    }

    protected override void OnFrame()
    {
        ShowAmmo();
        level_win();
        if (gun is not null && gun.Clip == 0 && GameState.Of(Engine).Level.RifleEmptied()) game_lose();
    }

    /// <summary>Writes the level's ammunition into the rifle; outside 1..16 the rifle keeps its own.</summary>
    public void assign_ammo()
    {
        if (gun is not null && AmmoTable.Ammo(StoredProgress.Of(Engine).CurrentLevel) is { } cartridges) gun.Clip = cartridges;
    }

    /// <summary>Wins the level once enough counted targets are broken; a number outside 1..16 never wins.</summary>
    public void level_win()
    {
        if (AmmoTable.WinCount(StoredProgress.Of(Engine).CurrentLevel) is { } needed && GameManager.Instance.Counter >= needed)
            game_win();
    }

    public void game_win()
    {
        // Cleared so the check does not fire again next frame.
        GameManager.Instance.Counter = 0;
        CloseScope();
        GamePlayScript.Static?.LevelWin();
    }

    /// <summary>Loses the level; <paramref name="cause"/> is what the fail panel says lost it.</summary>
    public void game_lose(LevelLoss cause = LevelLoss.OutOfAmmo)
    {
        CloseScope();
        if (GamePlayScript.Static is not { } screen) return;
        screen.LevelFail(cause);
    }

    private void CloseScope()
    {
        if (gun is null) return;
        gun.Zooming = false;
        gun.CrosshairImg = null;
    }

    private void ShowAmmo()
    {
        if (gun is not null && ammo is not null) ammo.text = gun.Clip.ToString(CultureInfo.InvariantCulture);
    }
}
