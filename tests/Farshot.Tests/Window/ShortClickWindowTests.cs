namespace Farshot.Tests.Window;

/// <summary>A click whose press and release reach the window between two of its frames still presses a button.</summary>
[Collection(QuietProcessCollection.Name)]
public sealed class ShortClickWindowTests : IDisposable
{
    private readonly ProgramRun run = new();

    public void Dispose() => run.Dispose();

    [DisplayFact]
    public void A_click_shorter_than_a_frame_accepts_the_privacy_panel()
    {
        DisplayFactAttribute.RequireDisplay();
        // The first launch opens on the privacy panel. Once the menu has logged its ads manager, xdotool sends one
        // click at Accept (1280 × 720, under the test ads' banner): press and release about 12 ms apart, inside
        // one 16.7 ms frame most of the time, where the window library alone sees neither.
        const string shell = """
            "$@" &
            game=$!
            log="$(dirname "$FARSHOT_PREFS")/farshot.log"
            for i in $(seq 1 200); do grep -qs "Package Name IS" "$log" && break; sleep 0.1; done
            sleep 1.5
            # On top and aimed inside this program's own window, wherever the display put it.
            window=$(xdotool search --pid "$game" | tail -1)
            xdotool windowraise "$window"
            # The pointer rests in the window first, as a player's does: the window has it and the focus.
            xdotool mousemove --window "$window" 800 545
            sleep 0.7
            xdotool click 1
            # The game runs until the store holds the answer (or a minute has gone by), then is stopped as a player
            # would close it: a loaded machine may draw only a few frames a second, so no count of frames is waited.
            for i in $(seq 1 600); do grep -qs '"Policy":1' "$FARSHOT_PREFS" && break; sleep 0.1; done
            kill -TERM $game
            wait $game
            """;
        var result = run.Run([], shell: shell);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Error}");
        var prefs = File.ReadAllText(run.PrefsPath);
        var log = File.Exists(run.PathIn("farshot.log")) ? File.ReadAllText(run.PathIn("farshot.log")) : "";
        Assert.True(System.Text.RegularExpressions.Regex.IsMatch(prefs, "\"Policy\":\\s*1"), $"not accepted: {prefs}\n{result.Error}\n{log[^Math.Min(log.Length, 3000)..]}");
    }
}
