namespace Weatherproof.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        var mode = args.Length > 0 ? args[0] : string.Empty;
        switch (mode)
        {
            case "physics":
                return PhysicsBench.Run();
            case "tweens":
                return TweenBench.Run();
            case "animators":
                return AnimatorBench.Run();
            case "ui":
                return UiBench.Run();
            default:
                Console.Error.WriteLine($"Unknown bench '{mode}'. Usage: Weatherproof.Bench <physics|tweens|animators|ui>");
                return 2;
        }
    }
}
