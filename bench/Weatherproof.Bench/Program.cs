/*
 * Runs the bench named by the first argument and returns that bench's result as the process exit
 * code. A missing or unknown name writes the usage to standard error and returns 2.
 */
namespace Weatherproof.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        switch (args.Length > 0 ? args[0] : string.Empty)
        {
            case "physics":
                return PhysicsBench.Run();
            case "tweens":
                return TweenBench.Run();
            case "animators":
                return AnimatorBench.Run();
            case "ui":
                return UiBench.Run();
            case "levels":
                return LevelBench.Run();
            // The range drops the bench's own name, so "scale 5 4" reaches ScaleBench as 5 and 4:
            // a level five times as long, in four pairs.
            case "scale":
                return ScaleBench.Run(args[1..]);
            case "trace":
                return TraceBench.Run(args[1..]);
            case "alloc":
                return AllocBench.Run(args[1..]);
            case "human":
                return HumanBench.Run(args[1..]);
            case "replays":
                return GoldenReplays.Run(args[1..]);
            default:
                Console.Error.WriteLine("usage: Weatherproof.Bench <physics|tweens|animators|ui|levels|alloc [LEVEL]|human [SEEDS] [LEVEL ...] [--steady] [--misread=U,R] [--steer=S] [--aim=A] [--trace]|replays [LEVEL ...]>");
                return 2;
        }
    }
}
