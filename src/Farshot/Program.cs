/*
 * Turns the command line into an exit code in stages that can each end the run: parsing, icon
 * writing, the output-path check and, for a windowed run, the display probe; what passes them goes
 * to Launcher.Run.
 */
namespace Farshot;

public static class Program
{
    public static int Main(string[] args)
    {
        StartupClock.Mark("main");
        // A closed or full standard output or error costs the line, never the run.
        Platform.DroppingWriter.Install();
        var cli = CommandLine.Parse(args);
        if (cli.ShouldExit)
        {
            if (cli.Output is not null) Console.Out.Write(cli.Output);
            // Splitting before escaping keeps the line breaks out of Log.Escape: "a\r\nb" is
            // escaped as "a" and "b".
            if (cli.Error is not null) Console.Error.WriteLine(string.Join('\n', cli.Error.Split('\n').Select(l => Platform.Log.Escape(l.TrimEnd('\r')))));
            return cli.ExitCode;
        }

        var options = cli.Options!;
        if (options.WriteIconPath is { } icon) return IconFile.Write(icon, Console.Error);
        if (Launcher.OutputProblem(options) is { } bad)
        {
            Console.Error.WriteLine(bad);
            return CommandLine.UsageError;
        }
        // Stays null in a headless run, so Launcher.Run then gets no screen size.
        DisplayStatus? display = null;
        if (!options.Headless)
        {
            display = DisplayProbe.Probe();
            StartupClock.Mark("display");
            if (!display.Available)
            {
                Console.Error.WriteLine(display.Problem);
                return CommandLine.UsageError;
            }
        }

        // A display that passed the probe can still fail later; that too ends as a usage error.
        try
        {
            return Launcher.Run(options, display?.ScreenSize);
        }
        catch (NoDisplayException)
        {
            Console.Error.WriteLine(DesktopHost.NoDisplayMessage);
            return CommandLine.UsageError;
        }
    }
}
