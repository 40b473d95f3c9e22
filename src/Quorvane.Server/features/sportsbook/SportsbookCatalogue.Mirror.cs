namespace Quorvane.Server.Features.Sportsbook;

/// <summary>
/// The catalogue of a node that does not lead: loaded from the stored world and kept current from
/// the leader's match images. It never generates or plays a match itself.
/// </summary>
public sealed partial class SportsbookCatalogue
{
    // Market flags: bit 0 visible, bit 1 suspended; selection flags: bit 0 suspended.
    private const byte Visible = 1, MarketSuspended = 2, SelectionSuspended = 1;

    /// <summary>A catalogue of the stored offered and planned matches as they are, without new fixtures or play.</summary>
    public static SportsbookCatalogue Mirror(SportsbookOptions options, IEnumerable<StoredMatch> stored, int nextMatchId)
    {
        var catalogue = new SportsbookCatalogue(options);
        catalogue._nextMatchId = Math.Max(catalogue._nextMatchId, nextMatchId);
        lock (catalogue.Gate)
            foreach (var row in stored.OrderBy(r => r.Kickoff).ThenBy(r => r.Id))
                catalogue.Apply(new MatchImage(row.Id, row.CompetitionId, row.HomeId, row.AwayId, row.Kickoff, row.State, null, null));
        return catalogue;
    }

    /// <summary>The image of a match as it stands. Caller holds <see cref="Gate"/>.</summary>
    public static MatchImage ImageOf(SportsbookMatch m, bool offered)
    {
        float[]? prices = null;
        byte[]? flags = null;
        if (offered)
        {
            int selections = 0;
            foreach (var market in m.Markets) selections += market.Selections.Length;
            prices = new float[selections];
            flags = new byte[m.Markets.Length + selections];
            int p = 0, f = 0;
            foreach (var market in m.Markets)
            {
                flags[f++] = (byte)((market.IsVisible ? Visible : 0) | (market.IsSuspended ? MarketSuspended : 0));
                foreach (var s in market.Selections)
                {
                    prices[p++] = s.Price;
                    flags[f++] = s.IsSuspended ? SelectionSuspended : (byte)0;
                }
            }
        }
        return new MatchImage(m.Id, m.Competition.Id, m.Home.Id, m.Away.Id, m.Kickoff, MatchState.Capture(m, offered), prices, flags);
    }

    /// <summary>True when the catalogue holds the match (offered, recently finished or planned). Caller holds <see cref="Gate"/>.</summary>
    public bool Knows(int matchId)
    {
        if (_matches.ContainsKey(matchId)) return true;
        foreach (var list in _planned.Values)
            if (list.Exists(m => m.Id == matchId)) return true;
        return false;
    }

    /// <summary>
    /// Puts the leader's image of a match in place of what this catalogue held of it: offered and
    /// finished matches in their competition's list, planned ones in its plan. Caller holds <see cref="Gate"/>.
    /// </summary>
    public void Apply(MatchImage image)
    {
        var c = _competitions.Find(x => x.Id == image.CompetitionId);
        var home = c is null ? null : Array.Find(c.Teams, t => t.Id == image.HomeId);
        var away = c is null ? null : Array.Find(c.Teams, t => t.Id == image.AwayId);
        if (c is null || home is null || away is null) return;
        var state = MatchState.Read(image.State);
        var m = new SportsbookMatch(image.Id, c, home, away, DateTime.SpecifyKind(image.Kickoff, DateTimeKind.Utc), state.HomeStrength, state.AwayStrength);
        state.ApplyTo(m);
        var planned = PlannedOf(c);
        planned.RemoveAll(x => x.Id == m.Id);
        if (state.Offered || m.Phase != MatchPhase.Upcoming)
        {
            m.Markets = MarketBuilder.Build(m);
            if (!TryPrice(m, image.Prices, image.Flags)) _simulator.PriceInitial(m);
            foreach (var market in m.Markets) market.Changed = false;
            m.ScoreText = MatchTexts.Score(m);
            m.InfoText = MatchTexts.Info(m);
            int at = c.Matches.FindIndex(x => x.Id == m.Id);
            if (at >= 0)
            {
                c.Matches[at] = m;
            }
            else
            {
                int i = c.Matches.FindIndex(x => x.Kickoff > m.Kickoff || (x.Kickoff == m.Kickoff && x.Id > m.Id));
                c.Matches.Insert(i < 0 ? c.Matches.Count : i, m);
            }
            _matches[m.Id] = m;
            if (m.Phase == MatchPhase.Finished) PruneFinished(c);
        }
        else
        {
            if (_matches.TryRemove(m.Id, out _)) c.Matches.RemoveAll(x => x.Id == m.Id);
            int i = planned.FindIndex(x => x.Kickoff > m.Kickoff || (x.Kickoff == m.Kickoff && x.Id > m.Id));
            planned.Insert(i < 0 ? planned.Count : i, m);
        }
        if (m.Kickoff > c.LastKickoff) c.LastKickoff = m.Kickoff;
        if (m.Pairing >= c.NextPairing) c.NextPairing = m.Pairing + 1;
        if (m.Id >= _nextMatchId) _nextMatchId = m.Id + 1;
    }

    /// <summary>
    /// After a whole image of the leader's offered and finished matches: drops those it no longer holds
    /// (they ended and were pruned). Caller holds <see cref="Gate"/>.
    /// </summary>
    public void KeepOnly(IReadOnlySet<int> shown)
    {
        foreach (var c in _competitions)
            for (int i = c.Matches.Count - 1; i >= 0; i--)
                if (!shown.Contains(c.Matches[i].Id))
                {
                    _matches.TryRemove(c.Matches[i].Id, out _);
                    c.Matches.RemoveAt(i);
                }
    }

    private static bool TryPrice(SportsbookMatch m, float[]? prices, byte[]? flags)
    {
        if (prices is null || flags is null) return false;
        int selections = 0;
        foreach (var market in m.Markets) selections += market.Selections.Length;
        // Images of another build of the markets are priced here instead.
        if (prices.Length != selections || flags.Length != m.Markets.Length + selections) return false;
        int p = 0, f = 0;
        foreach (var market in m.Markets)
        {
            market.IsVisible = (flags[f] & Visible) != 0;
            market.IsSuspended = (flags[f++] & MarketSuspended) != 0;
            foreach (var s in market.Selections)
            {
                s.Price = prices[p++];
                s.IsSuspended = (flags[f++] & SelectionSuspended) != 0;
            }
        }
        return true;
    }
}
