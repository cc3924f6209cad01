namespace Furrow.Bench;

public static class PhysicsBench
{
    public static int Run(string[] args)
    {
        Console.Error.WriteLine("the physics benchmark is not written yet");
        return 2;
    }
}
