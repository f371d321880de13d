/*
 * Drives the menus through scripted pad input and checks the result in the focus, the page number
 * and the active scene. Tap presses and releases with steps between, and each test connects the
 * gamepad before its first press.
 */
using Farshot.Game;
using Farshot.Platform;

namespace Farshot.Tests.Game.Menus;

/// <summary>The menus with a gamepad: the d-pad and the left stick move the focus, A presses, B goes back.</summary>
public sealed class GamepadMenuTests
{
    private static MenuFocus Focus(MenuRun run) => run.Engine.FindObjectOfType<MenuFocus>()!;

    /// <summary>
    /// Steps after the press and again after the release, so the menus see both states and the next
    /// tap counts as a new press.
    /// </summary>
    private static void Tap(MenuRun run, GamepadButton button)
    {
        run.Input.PressPad(button);
        run.Step(2);
        run.Input.ReleasePad(button);
        run.Step(2);
    }

    [Fact]
    public void On_the_main_menu_the_first_A_shows_the_focus_the_d_pad_moves_it_and_A_presses_into_the_selection()
    {
        var run = MenuRun.Open(SceneNames.MainMenu, store: p => p.SetInt("Policy", 1));
        run.Input.ConnectGamepad();
        run.Run(4f);
        var focus = Focus(run);

        // Nothing is pressed by this first A: the focus appears and the scene stays the main menu.
        Tap(run, GamepadButton.A);
        Assert.NotNull(focus.Focused);
        Assert.Equal(SceneNames.MainMenu, run.Engine.Scenes.ActiveName);

        // From the privacy button up reaches Rate us, then the left stick pushed right reaches Play.
        focus.Focus(run.Find("Policy").GetComponent<UiButton>());
        Tap(run, GamepadButton.DPadUp);
        Assert.Equal("Rateus", focus.Focused!.Name);
        run.Input.SetPadStick(GamepadStick.Left, new System.Numerics.Vector2(0.9f, 0f));
        run.Step(2);
        // The stick is centred again after the push, so it does not go on steering the focus.
        run.Input.SetPadStick(GamepadStick.Left, System.Numerics.Vector2.Zero);
        run.Step();
        Assert.Equal("Play", focus.Focused!.Name);

        Tap(run, GamepadButton.A);
        Assert.True(run.WaitForScene(SceneNames.Selection, 60));
    }

    [Fact]
    public void On_the_selection_left_and_right_page_and_B_goes_back_to_the_main_menu()
    {
        var run = MenuRun.Open(SceneNames.Selection, store: p => p.SetInt("Level", 16));
        run.Input.ConnectGamepad();
        run.Step();
        var pages = run.Engine.FindObjectOfType<ScrollSnapRect>()!;

        Tap(run, GamepadButton.DPadRight);
        // Lets the page change finish before the number is read; pages count from 0, so 1 is the
        // second.
        run.Run(1.5f);
        Assert.Equal(1, pages._currentPage);
        Tap(run, GamepadButton.DPadLeft);
        run.Run(1.5f);
        Assert.Equal(0, pages._currentPage);

        Tap(run, GamepadButton.B);
        Assert.True(run.WaitForScene(SceneNames.MainMenu, 120));
    }
}
