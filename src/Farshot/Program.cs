namespace Farshot;

public static class Program
{
    public static int Main(string[] args)
    {
        StartupClock.Mark("main");
        var cli = CommandLine.Parse(args);
        if (cli.ShouldExit)
        {
            if (cli.Output is not null) Console.Out.Write(cli.Output);
            if (cli.Error is not null) Console.Error.WriteLine(cli.Error);
            return cli.ExitCode;
        }

        var options = cli.Options!;
        if (options.WriteIconPath is { } icon) return IconFile.Write(icon, Console.Error);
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
