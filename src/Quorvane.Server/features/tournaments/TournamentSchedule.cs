namespace Quorvane.Server.Features.Tournaments;

/// <summary>Where a tournament is in its life, by the clock; the value is the wire's <c>status</c>.</summary>
public enum TournamentStatus
{
    Announced = 0,
    Open = 1,
    Finished = 2,
}

/// <summary>The rolling programme as pure functions of "now".</summary>
public static class TournamentSchedule
{
    public static TournamentStatus StatusAt(DateTime start, DateTime end, DateTime now) =>
        now < start ? TournamentStatus.Announced : now < end ? TournamentStatus.Open : TournamentStatus.Finished;

    /// <summary>
    /// The instances of a template to show at <paramref name="now"/>: the last finished one (while
    /// it is recent), every running one, and the next one to start.
    /// </summary>
    public static List<(DateTime Start, DateTime End)> InstancesAt(TournamentTemplate t, DateTime now, TimeSpan finishedShownFor)
    {
        var result = new List<(DateTime, DateTime)>();
        long every = t.Every.Ticks;
        long first = TournamentsOptions.Anchor.Ticks + t.Offset.Ticks;
        long k = (long)Math.Floor((now.Ticks - first) / (double)every);
        long back = t.Duration.Ticks / every + 1;
        bool finishedTaken = false;
        for (long i = k + 1; i >= k - back; i--)
        {
            var start = new DateTime(first + i * every, DateTimeKind.Utc);
            var end = start + t.Duration;
            var status = StatusAt(start, end, now);
            if (status == TournamentStatus.Finished)
            {
                if (finishedTaken || now - end > finishedShownFor) continue;
                finishedTaken = true;
            }
            result.Add((start, end));
        }
        result.Reverse();
        return result;
    }
}
