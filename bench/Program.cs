/*
 * Turns the command line into one bench run and its exit code. Modes are tested in a fixed order
 * and the first match returns: preview, finish check, engine table, then the game bench, which
 * alone reads the file, piece and thread options. Bad values for those options end the process
 * with 2 before the game bench starts.
 */
namespace Chiselwork.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        bool quick = args.Contains("--quick");
        int preview = Array.IndexOf(args, "--preview");
        // Without a following argument the flag is passed over and the later modes are tried.
        if (preview >= 0 && preview + 1 < args.Length) { ContentPreview.Run(args[preview + 1]); return 0; }
        if (args.Contains("--finish")) return LevelFinishCheck.Run();
        if (args.Contains("--engine") || args.Contains("--physics")) return EngineTable(quick, physicsOnly: args.Contains("--physics"));
        int json = Array.IndexOf(args, "--json");
        string? jsonPath = json >= 0 && json + 1 < args.Length ? args[json + 1] : null;
        if (json >= 0 && jsonPath is null)
        {
            Console.Error.WriteLine("--json needs a file name");
            return 2;
        }
        int piecesAt = Array.IndexOf(args, "--pieces");
        int pieces = 0;
        // The bounds test comes first so that a trailing flag never indexes past the array;
        // "--pieces 0" parses but fails the last test. Without the flag, pieces stays 0.
        if (piecesAt >= 0 && (piecesAt + 1 >= args.Length || !int.TryParse(args[piecesAt + 1], out pieces) || pieces < 1))
        {
            Console.Error.WriteLine("--pieces needs a positive number of pieces");
            return 2;
        }
        int threadsAt = Array.IndexOf(args, "--threads");
        if (threadsAt >= 0)
        {
            // The library's worker pool is one per process: the engine and the bare worlds share it.
            if (threadsAt + 1 >= args.Length || !int.TryParse(args[threadsAt + 1], out int threads) || threads < 1)
            {
                Console.Error.WriteLine("--threads needs a positive number of threads");
                return 2;
            }
            Jitter2.Parallelization.ThreadPool.Instance.ChangeThreadCount(threads);
        }
        return GameBench.Run(quick, jsonPath, curveOnly: args.Contains("--curve"), profile: args.Contains("--profile"), curvePieces: pieces);
    }

    // The engine's own subsystems, one figure a line.
    private static int EngineTable(bool quick, bool physicsOnly)
    {
        // One list is handed to each bench in turn and printed only after the last returns, so an
        // exception midway prints no table.
        var results = new List<(string name, double value, string unit)>();
        if (physicsOnly)
        {
            PhysicsBench.Run(quick, results);
        }
        else
        {
            CoreBench.Run(quick, results);
            AudioBench.Run(quick, results);
            ParticleBench.Run(quick, results);
            SaveBench.Run(quick, results);
            ContentBench.Run(quick, results);
            UIBench.Run(quick, results);
            PhysicsBench.Run(quick, results);
            KitBench.Run(quick, results);
            GameplayBench.Run(quick, results);
        }
        // Names longer than 48 characters are not cut; they push the value column right.
        foreach (var (name, value, unit) in results) Console.WriteLine($"{name,-48} {value,12:F3} {unit}");
        return 0;
    }
}
