using Tessera.Desktop.Host;

namespace Tessera.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        LaunchOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine("Tessera " + BuildInfo.Version);
            return 0;
        }
        if (options.WriteIconsDir is { } iconFolder) return WriteIcons(iconFolder);
        return new GameHost(options).Run();
    }

    private static int WriteIcons(string folder)
    {
        try
        {
            foreach (var path in AppIcon.WriteAll(folder)) Console.WriteLine(path);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The icons could not be written to {folder}: {e.Message}");
            return 1;
        }
    }
}
