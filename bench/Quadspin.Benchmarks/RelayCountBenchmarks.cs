using System.Diagnostics.Metrics;
using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.DependencyInjection;
using OpenTelemetry;
using OpenTelemetry.Metrics;
using Quadspin.Rooms.Metrics;

namespace Quadspin.Benchmarks;

/// <summary>
/// Counting a relayed event on every core at once while an exporter listens: a counter on the meter
/// against the room service's own count, read at each scrape. Time per count, per thread.
/// </summary>
public class RelayCountBenchmarks
{
    private const int COUNTS = 200_000;

    private ServiceProvider services = null!;
    private MeterProvider exporter = null!;
    private Counter<long> counter = null!;
    private RoomMetrics metrics = null!;
    private KeyValuePair<string, object?> node;

    [Params(1, 8)]
    public int Threads { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        services = new ServiceCollection().AddMetrics().BuildServiceProvider();
        metrics = new RoomMetrics(services.GetRequiredService<IMeterFactory>(), "bench");
        counter = metrics.Meter.CreateCounter<long>("bench.relayed");
        node = metrics.NodeTag;
        exporter = Sdk.CreateMeterProviderBuilder().AddMeter(RoomMetrics.METER)
            .AddReader(new PeriodicExportingMetricReader(new NoExport(), exportIntervalMilliseconds: 60_000)).Build();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        exporter.Dispose();
        services.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = COUNTS)]
    public void CounterOnTheMeter() => OnEveryThread(() => counter.Add(1, node));

    [Benchmark(OperationsPerInvoke = COUNTS)]
    public void RoomServiceCount() => OnEveryThread(metrics.Relayed);

    private void OnEveryThread(Action count)
    {
        Parallel.For(0, Threads, new ParallelOptions { MaxDegreeOfParallelism = Threads }, _ =>
        {
            for (int i = 0; i < COUNTS; i++)
            {
                count();
            }
        });
    }

    private sealed class NoExport : BaseExporter<Metric>
    {
        public override ExportResult Export(in Batch<Metric> batch) => ExportResult.Success;
    }
}
