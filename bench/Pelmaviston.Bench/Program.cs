using System.Diagnostics;
using BenchmarkDotNet.Running;

namespace Pelmaviston.Bench
{
    /// <summary>
    /// Runs the benchmarks of this assembly; pick with the usual switches, e.g.
    /// <c>dotnet run -c Release --project bench/Pelmaviston.Bench -- --filter '*StepBench*'</c>.
    /// <c>-- --steps N</c> instead runs the step scene N times with a plain stopwatch and allocation counter,
    /// for a quick look without the full harness. <c>-- --agreement SEEDS SWAPS USE_SEEDS</c> counts the seeds on
    /// which the match scene and the board core part (see <see cref="CoreAgreement"/>).
    /// </summary>
    public static class Program
    {
        public static void Main(string[] args)
        {
            if ((args.Length == 3 || args.Length == 4) && args[0] == "--relay-server")
            {
                RelayServer.RunAsync(args[1], args[2], args.Length == 4 ? args[3] : null).GetAwaiter().GetResult();
                return;
            }
            if (args.Length == 2 && args[0] == "--legal-moves")
            {
                Pelmaviston.Runtime.Log.WriteToStderr = false;
                LegalMoves.Run(int.Parse(args[1]));
                return;
            }
            if (args.Length == 6 && args[0] == "--rest-load")
            {
                RestLoad.RunAsync(args[1], args[2], int.Parse(args[3]), int.Parse(args[4]), int.Parse(args[5])).GetAwaiter().GetResult();
                return;
            }
            if (args.Length == 3 && args[0] == "--restore-bench")
            {
                RestoreBench.RunAsync(int.Parse(args[1]), int.Parse(args[2])).GetAwaiter().GetResult();
                return;
            }
            if (args.Length == 4 && args[0] == "--agreement")
            {
                Pelmaviston.Runtime.Log.WriteToStderr = false;
                Environment.Exit(CoreAgreement.Run(int.Parse(args[1]), int.Parse(args[2]), int.Parse(args[3])));
            }
            if (args.Length == 3 && args[0] == "--parting")
            {
                Pelmaviston.Runtime.Log.WriteToStderr = false;
                var p = args[1].StartsWith("swaps") ? CoreAgreement.Swaps(int.Parse(args[2]), 30) : CoreAgreement.Use(int.Parse(args[2]), Enum.Parse<Models.BoosterType>(args[1]));
                Console.WriteLine(p.index + " " + p.input + "\nscene:\n" + p.scene + "\ncore:\n" + p.core + "\n" + p.coreEvents);
                return;
            }
            if (args.Length == 2 && args[0] == "--steps" && int.TryParse(args[1], out int n))
            {
                QuickSteps(n);
                return;
            }
            BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        }

        static void QuickSteps(int n)
        {
            var b = new StepBench { Objects = 1000 };
            b.Setup();
            for (int i = 0; i < 1000; i++) b.Step();
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < n; i++) b.Step();
            sw.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine($"{n} steps: {sw.Elapsed.TotalMicroseconds / n:0.0} us/step, {(double)bytes / n:0.0} bytes/step allocated");
            b.Cleanup();
        }
    }
}
