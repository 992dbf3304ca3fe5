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
            default:
                Console.Error.WriteLine($"Unknown bench mode '{mode}'. Usage: Weatherproof.Bench physics");
                return 2;
        }
    }
}
