using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

// Run with: dotnet run -c Release --project bench/Korrins.Benchmarks -- --filter '*'
// The benchmarks run in this process: the generated side project cannot build against the repository's
// shared build settings (warnings as errors, analysers), and in-process numbers are just as comparable.
var config = DefaultConfig.Instance.AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance));
BenchmarkSwitcher.FromAssembly(typeof(Korrins.Benchmarks.BenchmarkMarker).Assembly).Run(args, config);

namespace Korrins.Benchmarks
{
    /// <summary>Names the assembly whose benchmarks the switcher lists.</summary>
    public sealed class BenchmarkMarker;
}
