using BenchmarkDotNet.Running;

namespace Quadspin.Benchmarks;

public static class Program
{
    /// <summary>BenchmarkDotNet's switcher, or "depth [runs]" for the hard search's depth in its budget.</summary>
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "depth")
        {
            HardDepthReport.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 5);
            return;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
