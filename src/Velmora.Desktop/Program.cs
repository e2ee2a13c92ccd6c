/*
 * Parses the command line, then either prints the error and exits with 2, prints the usage and
 * exits with 0, or returns the chosen run's own code.
 */
namespace Velmora.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        if (!DesktopOptions.TryParse(args, out DesktopOptions options, out string? error))
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        if (options.Help)
        {
            Console.Out.WriteLine(DesktopOptions.Usage);
            return 0;
        }
        return options.Headless ? HeadlessRun.Run(options) : DesktopWindow.Run(options);
    }
}
