namespace PlankRacers.Fuzz;

/// <summary>
/// Fuzzes every reader of outside or stored data. Usage:
/// <c>dotnet run -c Release --project tools/Fuzz -- [--inputs N] [--seed S] [--only NAME]</c>
/// (default 10,000 inputs a reader). Exit code 0 when every reader held, 1 otherwise.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int inputs = 10_000;
        string? seed = null, only = null;
        for (int i = 0; i < args.Length; i++)
        {
            string? next = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--inputs" when int.TryParse(next, out int n) && n > 0: inputs = n; i++; break;
                case "--seed" when next != null: seed = next; i++; break;
                case "--only" when next != null: only = next; i++; break;
                default:
                    Console.Error.WriteLine("usage: fuzz [--inputs N] [--seed S] [--only " + string.Join("|", Targets.All.Select(t => t.Name)) + "]");
                    return 2;
            }
        }
        bool ok = true;
        foreach (var target in Targets.All.Where(t => only == null || t.Name == only))
        {
            var report = Harness.Run(target, inputs, seed);
            Console.WriteLine(report);
            ok &= report.Failure == null;
        }
        return ok ? 0 : 1;
    }
}
