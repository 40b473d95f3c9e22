/*
 * Publishes the service's counters, histogram and gauges on one meter. Counters and the histogram
 * are pushed by calls to Request and Bet, while the gauges are pulled: each reading calls a
 * delegate given to the constructor. The busy ratio alone keeps state between readings, guarded by
 * a lock, because it compares two points in time.
 */
using System.Diagnostics;
using System.Diagnostics.Metrics;

namespace Quorvane.Server.Admin;

/// <summary>
/// The service's own instruments (meter "Quorvane"), exported by the admin listener as
/// <c>quorvane_connections</c>, <c>quorvane_requests_total</c>, <c>quorvane_request_duration_seconds</c>,
/// <c>quorvane_bets_total</c>, <c>quorvane_settlement_pending_legs</c>, <c>quorvane_leader</c> and
/// <c>quorvane_writer_busy_ratio</c>. Only a host with an admin listener has them.
/// </summary>
public sealed class ServiceMetrics : IDisposable
{
    public const string MeterName = "Quorvane";

    private readonly Meter _meter = new(MeterName);
    private readonly Counter<long> _requests;
    private readonly Histogram<double> _duration;
    private readonly Counter<long> _bets;
    /// <summary>
    /// Minus one means no reading was taken yet.
    /// </summary>
    private long _lastBusyTicks = -1;
    private long _lastWallTicks;
    private double _lastBusyRatio;
    private readonly Lock _busyLock = new();

    // Request durations run from well under a millisecond to seconds.
    private static readonly double[] DurationBuckets = [0.0005, 0.001, 0.0025, 0.005, 0.01, 0.025, 0.05, 0.1, 0.25, 0.5, 1, 2.5, 5, 10];

    /// <summary>
    /// The delegates run at every collection, on the collecting thread, so they must be quick and
    /// callable at any time.
    /// </summary>
    public ServiceMetrics(Func<int> connections, Func<long> pendingLegs, Func<bool> leader, Func<TimeSpan> writerBusy)
    {
        _requests = _meter.CreateCounter<long>("quorvane.requests", description: "Client requests answered, by request and outcome (ok, refused, error).");
        _duration = _meter.CreateHistogram("quorvane.request.duration", "s", "Time from a client request's arrival to its answer.",
            advice: new InstrumentAdvice<double> { HistogramBucketBoundaries = DurationBuckets });
        _bets = _meter.CreateCounter<long>("quorvane.bets", description: "Tickets placed or refused, and decided (won, lost, void).");
        _meter.CreateObservableGauge("quorvane.connections", () => connections(), description: "Open client connections on this node.");
        _meter.CreateObservableGauge("quorvane.settlement.pending_legs", () => pendingLegs(), description: "Open legs of ended matches waiting to be settled.");
        _meter.CreateObservableGauge("quorvane.leader", () => leader() ? 1 : 0, description: "1 on the node that runs the world, else 0.");
        _meter.CreateObservableGauge("quorvane.writer.busy_ratio", () => BusyRatio(writerBusy()),
            description: "Share of time the storage writer spent running and committing writes since the last reading.");
    }

    /// <summary>One answered client request.</summary>
    public void Request(string eventName, string? request, string outcome, TimeSpan elapsed)
    {
        // Falls back to the event name when the message carries no request name. Each distinct
        // value becomes its own time series.
        var name = new KeyValuePair<string, object?>("request", request ?? eventName);
        _requests.Add(1, name, new KeyValuePair<string, object?>("outcome", outcome));
        // Tagged by request only, so durations of all outcomes share one histogram.
        _duration.Record(elapsed.TotalSeconds, name);
    }

    public void Bet(string outcome) => _bets.Add(1, new KeyValuePair<string, object?>("outcome", outcome));

    /// <summary>
    /// Divides the growth of the writer's total busy time by the elapsed time: 0.5 s more busy over
    /// 2 s gives 0.25. The first reading has nothing to compare with, so it stores the baseline and
    /// returns 0.
    /// </summary>
    private double BusyRatio(TimeSpan busy)
    {
        lock (_busyLock)
        {
            long now = Stopwatch.GetTimestamp();
            if (_lastBusyTicks >= 0)
            {
                var wall = Stopwatch.GetElapsedTime(_lastWallTicks, now);
                // Readings 100 ms apart or less repeat the last ratio and leave the baseline
                // alone, so close scrapes do not measure a tiny, noisy window.
                if (wall > TimeSpan.FromMilliseconds(100))
                    _lastBusyRatio = Math.Clamp((busy.Ticks - _lastBusyTicks) / (double)wall.Ticks, 0, 1);
                else return _lastBusyRatio;
            }
            _lastBusyTicks = busy.Ticks;
            _lastWallTicks = now;
            return _lastBusyRatio;
        }
    }

    public void Dispose() => _meter.Dispose();
}
