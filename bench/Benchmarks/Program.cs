namespace Wobble.Benchmarks;

public static class Program
{
    /// <summary>Runs the benchmark named by the first argument ("physics").</summary>
    public static int Main(string[] args)
    {
        var which = args.Length > 0 ? args[0] : string.Empty;
        switch (which)
        {
            case "physics":
                PhysicsBenchmark.Run();
                return 0;
            default:
                Console.Error.WriteLine("usage: Benchmarks <benchmark>   benchmarks: physics");
                return 2;
        }
    }
}
