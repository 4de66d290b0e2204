using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Running;

// Board benchmarks, headless. Usage, from the repository root (always in Release):
//   dotnet run -c Release --project bench/Tessera.Bench.Board -- --filter '*'
// BenchmarkDotNet's own options apply, such as --job short for a quick look. Its reports go
// beside the build output rather than into the working folder.
var config = DefaultConfig.Instance.WithArtifactsPath(Path.Combine(AppContext.BaseDirectory, "BenchmarkDotNet.Artifacts"));
BenchmarkSwitcher.FromAssembly(typeof(Tessera.Bench.Board.BoardFixture).Assembly).Run(args, config);
