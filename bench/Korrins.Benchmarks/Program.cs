using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

// Run with: dotnet run -c Release --project bench/Korrins.Benchmarks -- --filter '*'
// The benchmarks run in this process: the generated side project cannot build against the repository's
// shared build settings (warnings as errors, analysers), and in-process numbers are just as comparable.
// Add --quick for a short job while iterating (fewer, shorter iterations; the figures are rougher).
var quick = args.Contains("--quick");
var job = (quick ? Job.ShortRun : Job.Default).WithToolchain(InProcessEmitToolchain.Instance);
var config = DefaultConfig.Instance.AddJob(job);
BenchmarkSwitcher.FromAssembly(typeof(Korrins.Benchmarks.BenchmarkMarker).Assembly).Run([.. args.Where(a => a != "--quick")], config);

namespace Korrins.Benchmarks
{
    /// <summary>Names the assembly whose benchmarks the switcher lists.</summary>
    public sealed class BenchmarkMarker;
}
