using System.Runtime.InteropServices;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;

// The game's release build is compiled ahead of time for this machine's runtime identifier; the project the
// benchmarks are built in is restored and built for the same one.
var config = DefaultConfig.Instance.AddJob(Job.Default.WithArguments([new MsBuildArgument($"/p:RuntimeIdentifier={RuntimeInformation.RuntimeIdentifier}")]));
BenchmarkSwitcher.FromAssembly(typeof(BenchWorld).Assembly).Run(args, config);
