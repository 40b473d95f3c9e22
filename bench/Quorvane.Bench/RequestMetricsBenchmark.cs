using BenchmarkDotNet.Attributes;
using OpenTelemetry;
using OpenTelemetry.Metrics;
using Quorvane.Server.Admin;

namespace Quorvane.Bench;

/// <summary>
/// What the dispatcher pays per answered request for its metrics (a counter and a histogram with the
/// request name): recorded while an OpenTelemetry meter provider aggregates them, as on a host with an
/// admin listener, against the same calls with nobody listening.
/// </summary>
[MemoryDiagnoser]
public class RequestMetricsBenchmark : IDisposable
{
    private ServiceMetrics _metrics = null!;
    private MeterProvider? _provider;
    private static readonly TimeSpan Elapsed = TimeSpan.FromMilliseconds(1.7);

    [Params(false, true)]
    public bool Listened { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _metrics = new ServiceMetrics(() => 0, () => 0, () => true, () => TimeSpan.Zero);
        if (Listened)
            _provider = Sdk.CreateMeterProviderBuilder().AddMeter(ServiceMetrics.MeterName)
                .AddReader(new BaseExportingMetricReader(new NullExporter())).Build();
    }

    [GlobalCleanup]
    public void Dispose()
    {
        _provider?.Dispose();
        _metrics?.Dispose();
        GC.SuppressFinalize(this);
    }

    [Benchmark]
    public void RecordRequest() => _metrics.Request("action", "doBet", "ok", Elapsed);

    private sealed class NullExporter : BaseExporter<Metric>
    {
        public override ExportResult Export(in Batch<Metric> batch) => ExportResult.Success;
    }
}
