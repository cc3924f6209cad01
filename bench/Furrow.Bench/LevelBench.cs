namespace Furrow.Bench;

public static class LevelBench
{
    public static int Run(string[] args)
    {
        Console.Error.WriteLine("the level benchmark is not written yet");
        return 2;
    }
}
