/*
 * Runs the frame-time report for the lone argument crosspromo-frames, otherwise BenchmarkDotNet's
 * switcher.
 */
using BenchmarkDotNet.Running;

if (args is ["crosspromo-frames"])
{
    Skyhaul.Bench.CrossPromoFrameTimes.Run();
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
