namespace Chiselwork.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        bool quick = args.Contains("--quick");
        int preview = Array.IndexOf(args, "--preview");
        if (preview >= 0 && preview + 1 < args.Length) { ContentPreview.Run(args[preview + 1]); return 0; }
        var results = new List<(string name, double value, string unit)>();
        if (args.Contains("--physics"))
        {
            PhysicsBench.Run(quick, results);
            foreach (var (name, value, unit) in results) Console.WriteLine($"{name,-48} {value,12:F3} {unit}");
            return 0;
        }
        CoreBench.Run(quick, results);
        AudioBench.Run(quick, results);
        ParticleBench.Run(quick, results);
        SaveBench.Run(quick, results);
        ContentBench.Run(quick, results);
        UIBench.Run(quick, results);
        PhysicsBench.Run(quick, results);
        KitBench.Run(quick, results);
        GameplayBench.Run(quick, results);
        foreach (var (name, value, unit) in results) Console.WriteLine($"{name,-48} {value,12:F3} {unit}");
        return 0;
    }
}
