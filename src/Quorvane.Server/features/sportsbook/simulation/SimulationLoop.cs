using Microsoft.Extensions.Logging;

namespace Quorvane.Server.Features.Sportsbook;

/// <summary>The background loop: one catalogue tick per interval of the injected clock, then pushes and settlements.</summary>
public sealed class SimulationLoop(SportsbookCatalogue catalogue, TimeProvider time, Func<SportsbookMatch, ValueTask> publish,
    Func<SportsbookMatch, Task> ended, ILogger logger, Func<Task>? afterTick = null) : IDisposable
{
    private readonly List<SportsbookMatch> _changed = new(256);
    private readonly List<SportsbookMatch> _ended = new(16);
    private readonly SemaphoreSlim _tickGate = new(1, 1);

    public async Task RunAsync(CancellationToken cancellationToken)
    {
        using var timer = new PeriodicTimer(catalogue.Options.TickInterval, time);
        try
        {
            while (await timer.WaitForNextTickAsync(cancellationToken).ConfigureAwait(false))
                await TickAsync().ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
        }
    }

    /// <summary>One tick at the clock's current time; ticks never overlap.</summary>
    public Task TickAsync() => TickAsync(null);

    /// <summary>
    /// One tick that hands the matches it ends to <paramref name="endedLater"/> instead of settling them
    /// (a restart's catch-up settles them in the background while players are served).
    /// </summary>
    public async Task TickAsync(List<SportsbookMatch>? endedLater)
    {
        await _tickGate.WaitAsync().ConfigureAwait(false);
        try
        {
            _changed.Clear();
            _ended.Clear();
            catalogue.Tick(time.GetUtcNow().UtcDateTime, _changed, _ended);
            foreach (var m in _changed)
            {
                try
                {
                    await publish(m).ConfigureAwait(false);
                }
                catch (Exception ex)
                {
                    logger.LogWarning(ex, "Push for match {MatchId} failed", m.Id);
                }
            }
            if (endedLater is not null)
            {
                endedLater.AddRange(_ended);
                return;
            }
            foreach (var m in _ended)
            {
                try
                {
                    await ended(m).ConfigureAwait(false);
                }
                catch (Exception ex)
                {
                    logger.LogError(ex, "Settlement of match {MatchId} failed", m.Id);
                }
            }
            if (afterTick is not null)
            {
                try
                {
                    await afterTick().ConfigureAwait(false);
                }
                catch (Exception ex)
                {
                    logger.LogWarning(ex, "After-tick work failed");
                }
            }
        }
        finally
        {
            _tickGate.Release();
        }
    }

    /// <summary>Releases the tick gate once the loop has stopped.</summary>
    public void Dispose() => _tickGate.Dispose();
}
