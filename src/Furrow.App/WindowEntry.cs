using Furrow.Engine.Hosting;

namespace Furrow.App;

internal static class WindowEntry
{
    public static int Run(HostSession session, CommandLine cl, string dataDir)
    {
        Console.Error.WriteLine("furrow: the window host is not available yet; use --headless");
        return session.Finish() == 0 ? 2 : 2;
    }
}
