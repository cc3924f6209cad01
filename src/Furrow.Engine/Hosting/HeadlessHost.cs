namespace Furrow.Engine.Hosting;

/// <summary>Runs the game with no window, no audio and a fixed frame delta: the same frame every run.</summary>
public static class HeadlessHost
{
    public static int Run(HostSession session, int fps)
    {
        double dt = 1.0 / fps;
        while (session.BeforeFrame())
        {
            session.Runtime.Frame(dt);
            session.AfterFrame();
        }
        return session.Finish();
    }
}
