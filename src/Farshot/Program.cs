namespace Farshot;

public static class Program
{
    public static int Main(string[] args)
    {
        var cli = CommandLine.Parse(args);
        if (cli.ShouldExit)
        {
            if (cli.Output is not null) Console.Out.Write(cli.Output);
            if (cli.Error is not null) Console.Error.WriteLine(cli.Error);
            return cli.ExitCode;
        }

        var options = cli.Options!;
        if (!options.Headless && !DesktopHost.DisplayAvailable())
        {
            Console.Error.WriteLine(DesktopHost.NoDisplayMessage);
            return CommandLine.UsageError;
        }

        try
        {
            return Launcher.Run(options);
        }
        catch (NoDisplayException)
        {
            Console.Error.WriteLine(DesktopHost.NoDisplayMessage);
            return CommandLine.UsageError;
        }
    }
}
