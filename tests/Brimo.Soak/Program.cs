using System.Diagnostics;
using System.Globalization;
using Brimo.Game;
using Brimo.Runtime;
using Brimo.Runtime.Data;
using Brimo.Runtime.Diagnostics;
using Brimo.Runtime.Hosting;
using Brimo.Runtime.Timing;

namespace Brimo.Soak;

/// <summary>
/// The soak test: headless runs of every level, one after another in one process, with random
/// input, for a given number of minutes. It counts the runs, the errors the engine logged (every
/// fault inside a hook is caught and logged, so that is where an exception shows) and the
/// exceptions that escaped, and fits the working set after each run to a line, reporting its growth
/// per hour. Exit code 0 when there were no errors and growth is under the bound, 1 otherwise.
/// <code>dotnet run -c Release --project tests/Brimo.Soak -- [minutes] [content folder]</code>
/// </summary>
internal static class Program
{
    private const double GrowthLimitMiBPerHour = 8;
    private const double MaxRunSeconds = 45;

    private static int Main(string[] args)
    {
        double minutes = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 10;
        var content = args.Length > 1 ? args[1] : ContentLibrary.FindContentRoot();
        if (content == null) { Console.Error.WriteLine("soak: content folder not found"); return 2; }
        // Every level of the player's list, the menu (position 0) left out.
        var levels = System.Text.Json.JsonSerializer.Deserialize<string[]>(File.ReadAllText(Path.Combine(content, "scenes", "list.json")))![1..];
        var data = Directory.CreateTempSubdirectory("brimo-soak-").FullName;
        var watch = Stopwatch.StartNew();
        var samples = new List<(double Hours, double MiB)>();
        long runs = 0, frames = 0, errors = 0, escaped = 0;
        string? firstError = null;
        try
        {
            while (watch.Elapsed.TotalMinutes < minutes)
            {
                var level = levels[runs % levels.Length];
                try
                {
                    frames += RunOnce(content, data, level, 1 + (ulong)runs, e => { errors++; firstError ??= $"{level} run {runs}: {e}"; });
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    escaped++;
                    firstError ??= $"{level} run {runs}: {e.GetType().Name}: {e.Message}";
                }
                runs++;
                if (runs % levels.Length == 0) samples.Add((watch.Elapsed.TotalHours, WorkingSetMiB()));
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
        // The first rounds warm caches and the JIT; growth is measured after them.
        var steady = samples.Skip(Math.Min(3, samples.Count / 4)).ToList();
        double growth = Slope(steady);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak: {runs} runs ({frames} frames, {watch.Elapsed.TotalMinutes:0.0} min), {errors} logged errors, {escaped} escaped exceptions, "
            + $"working set {(steady.Count > 0 ? steady[0].MiB : 0):0.0} → {(steady.Count > 0 ? steady[^1].MiB : 0):0.0} MiB, growth {growth:0.00} MiB/hour"));
        if (firstError != null) Console.WriteLine($"soak: first error: {firstError}");
        return errors == 0 && escaped == 0 && growth < GrowthLimitMiBPerHour ? 0 : 1;
    }

    /// <summary>One level from its start until it is won, lost or <see cref="MaxRunSeconds"/> have passed; returns the frames run.</summary>
    private static long RunOnce(string content, string data, string level, ulong seed, Action<string> error)
    {
        var clock = new SimulatedClock();
        using var engine = new Engine(new EngineOptions { Clock = clock, Seed = seed, DataFolder = data, LogToConsole = false });
        engine.Log.Written += e => { if (e.Level == LogLevel.Error) error(e.Message); };
        GameSetup.Install(engine, content, null, new RandomPlayer(seed));
        engine.Scenes.LoadSceneNow(engine.Scenes.IndexOf(level));
        var host = new HeadlessHost(engine, clock);
        long n = 0;
        while (engine.Time.RealSeconds < MaxRunSeconds && !engine.QuitRequested && !GameSetup.RunIsOver(engine))
        {
            host.Step();
            n++;
        }
        return n;
    }

    private static double WorkingSetMiB()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var self = Process.GetCurrentProcess();
        return self.WorkingSet64 / (1024.0 * 1024.0);
    }

    /// <summary>Least-squares slope of MiB over hours.</summary>
    private static double Slope(List<(double Hours, double MiB)> s)
    {
        if (s.Count < 2) return 0;
        double mx = s.Average(p => p.Hours), my = s.Average(p => p.MiB);
        double num = s.Sum(p => (p.Hours - mx) * (p.MiB - my)), den = s.Sum(p => (p.Hours - mx) * (p.Hours - mx));
        return den > 0 ? num / den : 0;
    }
}
