using Microsoft.Extensions.Logging;

namespace Quorvane.Server.Features.Sportsbook;

/// <summary>
/// The background loop: one catalogue tick per interval of the injected clock, then pushes. Matches a
/// tick ends are handed to settlement, which runs beside the ticks (one match after another, in the
/// order they ended), so a match with thousands of tickets never silences the other live matches.
/// </summary>
/// <param name="ended">
/// Called for each match a tick ended, right after the tick: takes what settling needs while the match is
/// still held and returns the settlement to run beside the ticks (null: nothing to settle).
/// </param>
public sealed class SimulationLoop(SportsbookCatalogue catalogue, TimeProvider time, Func<SportsbookMatch, ValueTask> publish,
    Func<SportsbookMatch, Func<Task>?> ended, ILogger logger, Func<Task>? afterTick = null) : IDisposable
{
    private readonly List<SportsbookMatch> _changed = new(256);
    private readonly List<SportsbookMatch> _ended = new(16);
    private readonly SemaphoreSlim _tickGate = new(1, 1);
    private readonly object _settlingGate = new();
    private Task _settled = Task.CompletedTask;

    public async Task RunAsync(CancellationToken cancellationToken)
    {
        using var timer = new PeriodicTimer(catalogue.Options.TickInterval, time);
        try
        {
            while (await timer.WaitForNextTickAsync(cancellationToken).ConfigureAwait(false))
                await StepAsync().ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
        }
        finally
        {
            // What ended before the stop is settled before the world is saved for the last time.
            await SettledAsync().ConfigureAwait(false);
        }
    }

    /// <summary>One tick at the clock's current time; returns once it and the settlements it handed over are done.</summary>
    public async Task TickAsync() => await (await StepAsync().ConfigureAwait(false)).ConfigureAwait(false);

    /// <summary>
    /// One tick as the running loop makes it: returns when the tick (and its pushes) is done; the inner task
    /// completes once the settlements handed over so far are done. Ticks never overlap.
    /// </summary>
    public async Task<Task> StepAsync()
    {
        await _tickGate.WaitAsync().ConfigureAwait(false);
        try
        {
            Tick();
            await PublishAsync().ConfigureAwait(false);
            foreach (var m in _ended)
            {
                Func<Task>? work = null;
                try
                {
                    work = ended(m);
                }
                catch (Exception ex)
                {
                    logger.LogError(ex, "Settlement of match {MatchId} failed", m.Id);
                }
                if (work is not null) HandOver(m.Id, work);
            }
            await AfterTickAsync().ConfigureAwait(false);
        }
        finally
        {
            _tickGate.Release();
        }
        return SettledAsync();
    }

    /// <summary>
    /// One tick that hands the matches it ends to <paramref name="endedLater"/> instead of settling them
    /// (a restart's catch-up settles them in the background while players are served).
    /// </summary>
    public async Task TickAsync(List<SportsbookMatch> endedLater)
    {
        ArgumentNullException.ThrowIfNull(endedLater);
        await _tickGate.WaitAsync().ConfigureAwait(false);
        try
        {
            Tick();
            await PublishAsync().ConfigureAwait(false);
            endedLater.AddRange(_ended);
        }
        finally
        {
            _tickGate.Release();
        }
    }

    /// <summary>Completes once every settlement handed over so far is done (failures are logged, not thrown).</summary>
    public Task SettledAsync()
    {
        lock (_settlingGate) return _settled;
    }

    private void Tick()
    {
        _changed.Clear();
        _ended.Clear();
        catalogue.Tick(time.GetUtcNow().UtcDateTime, _changed, _ended);
    }

    private async Task PublishAsync()
    {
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
    }

    private async Task AfterTickAsync()
    {
        if (afterTick is null) return;
        try
        {
            await afterTick().ConfigureAwait(false);
        }
        catch (Exception ex)
        {
            logger.LogWarning(ex, "After-tick work failed");
        }
    }

    // Settlements run one after another, behind the ones handed over before.
    private void HandOver(int matchId, Func<Task> work)
    {
        lock (_settlingGate) _settled = SettleAfterAsync(_settled, matchId, work);
    }

    private async Task SettleAfterAsync(Task before, int matchId, Func<Task> work)
    {
        await before.ConfigureAwait(false);
        // Off the tick's thread: the tick goes on while this match settles.
        await Task.Yield();
        try
        {
            await work().ConfigureAwait(false);
        }
        catch (Exception ex)
        {
            logger.LogError(ex, "Settlement of match {MatchId} failed", matchId);
        }
    }

    /// <summary>Releases the tick gate once the loop has stopped.</summary>
    public void Dispose() => _tickGate.Dispose();
}
