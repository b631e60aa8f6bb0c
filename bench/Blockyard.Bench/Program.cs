using BenchmarkDotNet.Running;
using Blockyard;

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
