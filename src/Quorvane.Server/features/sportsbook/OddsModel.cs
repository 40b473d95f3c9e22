/*
 * Turns live match state into selection prices in one pass: Reprice first fills the shared model
 * state, then reads a probability per selection from it, converts that to a price and finally
 * closes markets that are decided. The score model picks the fill step: the grid models leave a
 * completed score grid, while the points model leaves means and deviations and no grid.
 * Probability only reads that state, so its answer belongs to the match filled last, and a fill
 * for another match overwrites it. One instance must therefore not price two matches at the same
 * time.
 */
namespace Quorvane.Server.Features.Sportsbook;

/// <summary>
/// Prices a match's markets from its state: a final-score grid (Poisson goals, best-of sets,
/// match-play holes, boxing rounds) or a normal approximation (high-scoring sports), then a margin.
/// Allocation-free: the caller owns the scratch grids.
/// </summary>
public sealed class OddsModel
{
    /// <summary>Longest price offered; rarer outcomes are suspended.</summary>
    public const float MaxPrice = 151f;

    private readonly ScoreGrid _full = new();
    /// <summary>
    /// Filled by the Goals model alone, and only until the half is done.
    /// </summary>
    private readonly ScoreGrid _half = new();
    private readonly double[] _poissonH = new double[ScoreGrid.MaxSide];
    private readonly double[] _poissonA = new double[ScoreGrid.MaxSide];
    /// <summary>
    /// Chances of unfinished set scores, stored row by row with a stride of SetsToWin + 1; finished
    /// scores go to the full grid.
    /// </summary>
    private readonly double[] _sets = new double[ScoreGrid.MaxSide * ScoreGrid.MaxSide];

    // Normal model of the points sports (mean and sd of the final difference and total).
    private double _meanDiff, _sdDiff, _meanTotal, _sdTotal;

    /// <summary>The grid of the last <see cref="Reprice"/> (for tests).</summary>
    public ScoreGrid FullGrid => _full;

    /// <summary>Expected remaining score of each side for the given remaining share of play.</summary>
    public static (double Home, double Away) ExpectedScores(SportsbookMatch m, double remainingShare)
    {
        var s = m.Sport;
        // The ratio multiplies one side and divides the other. With strengths 1.2 and 1.0 and
        // exponent 1, home scores 1.2 times the mean and away 0.83 times, before home advantage.
        double ratio = Math.Pow(m.HomeStrength / m.AwayStrength, s.StrengthExponent);
        double home = s.MeanScore * ratio * (1 + s.HomeAdvantage) * remainingShare;
        double away = s.MeanScore / ratio * (1 - s.HomeAdvantage) * remainingShare;
        // A sending-off costs a quarter of a side's scoring rate.
        home *= Math.Pow(0.75, m.RedHome) * Math.Pow(1.1, m.RedAway);
        // The factors compound per card: one home sending-off scales home by 0.75 and away by 1.1,
        // two scale them by 0.5625 and 1.21.
        away *= Math.Pow(0.75, m.RedAway) * Math.Pow(1.1, m.RedHome);
        return (home, away);
    }

    /// <summary>Share of the home side in one unit (set, hole, decision), from the strengths.</summary>
    public static double HomeShare(SportsbookMatch m) =>
        Math.Clamp(0.5 + (m.HomeStrength / (m.HomeStrength + m.AwayStrength) - 0.5) * 0.9, 0.05, 0.95);

    /// <summary>Recomputes every price and suspension of the match; marks markets that changed.</summary>
    public void Reprice(SportsbookMatch m, bool suspendAll)
    {
        // Must run before the loop, because the probabilities below are read from the state it
        // leaves.
        FillModel(m);
        foreach (var market in m.Markets)
        {
            // A decided market is closed for good: nothing is left to bet on.
            if (!market.IsVisible) continue;
            bool marketSuspended = suspendAll || m.IsSuspended || market.OperatorSuspended || (market.FirstHalf && m.HalfDone) || m.Phase == MatchPhase.Finished;
            if (market.IsSuspended != marketSuspended)
            {
                market.IsSuspended = marketSuspended;
                market.Changed = true;
            }
            // The half grid is no longer refilled once the half is done, so these selections keep
            // their last prices; the market was suspended just above.
            if (market.FirstHalf && m.HalfDone) continue;
            var grid = market.FirstHalf ? _half : _full;
            foreach (var sel in market.Selections)
            {
                double p = Probability(m, sel.Rule, grid);
                float price = PriceOf(p, market.Margin);
                // A price of 1 (certain) and a price at the cap are both suspended, so an open
                // selection is priced strictly between the two.
                bool suspended = p < 1e-6 || price <= 1f || price >= MaxPrice;
                if (price >= MaxPrice) price = MaxPrice;
                // Stored even when the rounded price stays the same, since IsDecided reads it
                // below; a probability move alone does not mark the market as changed.
                sel.Probability = (float)p;
                if (sel.Price != price || sel.IsSuspended != suspended)
                {
                    sel.Price = price;
                    sel.IsSuspended = suspended;
                    market.Changed = true;
                }
            }
            // Has to follow the selection loop, which refreshes the probabilities it tests. Hiding
            // the market also makes later calls skip it at the top of the loop.
            if (IsDecided(market))
            {
                market.IsVisible = false;
                market.IsSuspended = true;
                market.Changed = true;
            }
        }
    }

    /// <summary>A market whose outcome is already certain (one selection sure to win).</summary>
    public static bool IsDecided(MarketState market)
    {
        ArgumentNullException.ThrowIfNull(market);
        foreach (var sel in market.Selections)
            if (sel.Probability >= CertainProbability) return true;
        // Impossible outcomes alone do not close a market: a correct-score market stays open while
        // several scores are still possible.
        return false;
    }

    /// <summary>From this probability on an outcome counts as certain (its price would be 1).</summary>
    public const float CertainProbability = 0.999f;

    /// <summary>Decimal price with the margin, rounded to two decimals; 1 when the outcome is certain.</summary>
    public static float PriceOf(double p, float margin)
    {
        if (p >= 0.999) return 1f;
        // Also keeps a zero probability away from the division below.
        if (p <= 1e-6) return MaxPrice;
        // The margin inflates the probability: p = 0.5 with margin 0.05 gives 1 / 0.525 = 1.9048,
        // rounded to 1.90.
        double price = 1 / (p * (1 + margin));
        // Keeps a likely but open outcome off price 1, which Reprice would suspend: p = 0.97 with
        // margin 0.05 gives 0.98 and is raised to 1.01.
        if (price < 1.01) price = 1.01;
        return (float)(Math.Round(price * 100, MidpointRounding.AwayFromZero) / 100);
    }

    private void FillModel(SportsbookMatch m)
    {
        var s = m.Sport;
        switch (s.Model)
        {
            case ScoreModel.Goals:
            {
                double remaining = Math.Clamp(1 - ClockOf(m) / s.ClockMinutes, 0, 1);
                // With nothing remaining both expected scores are 0, so the whole probability
                // lands on the current score.
                if (m.Phase == MatchPhase.Finished) remaining = 0;
                var (lh, la) = ExpectedScores(m, remaining);
                FillPoisson(_full, m.HomeScore, m.AwayScore, lh, la);
                if (!m.HalfDone)
                {
                    // The share is measured against the full match, as ExpectedScores expects: at
                    // minute 30 with the break at 45 and a 90-minute clock it is 15 / 90 = 0.167.
                    // Past the break minute it clamps to 0.
                    double halfShare = Math.Clamp((s.BreakAtMinute - ClockOf(m)) / s.ClockMinutes, 0, 1);
                    var (hh, ha) = ExpectedScores(m, halfShare);
                    FillPoisson(_half, m.HomeScore, m.AwayScore, hh, ha);
                }
                break;
            }
            case ScoreModel.Points:
            {
                double remaining = m.Phase == MatchPhase.Finished ? 0 : Math.Clamp(1 - ClockOf(m) / s.ClockMinutes, 0, 1);
                var (mh, ma) = ExpectedScores(m, remaining);
                // Variance is proportional to the expected remaining points, so it shrinks as the
                // clock runs down. Spread 1, 50 points to come and 2 per event give 100, a
                // deviation of 10 for that side.
                double varH = s.PointsSpread * s.PointsSpread * mh * s.PointsPerEvent;
                double varA = s.PointsSpread * s.PointsSpread * ma * s.PointsPerEvent;
                _meanDiff = m.HomeScore - m.AwayScore + mh - ma;
                _meanTotal = m.HomeScore + m.AwayScore + mh + ma;
                // The small constant keeps the later divisions by the deviation defined at the end
                // of play, when both variances are 0; the curve is then almost a step at the
                // actual score.
                _sdDiff = Math.Sqrt(varH + varA) + 1e-3;
                // The sides are treated as independent, so their sum and their difference have the
                // same variance.
                _sdTotal = _sdDiff;
                break;
            }
            case ScoreModel.Sets:
                FillSets(m);
                break;
            case ScoreModel.Holes:
                FillHoles(m);
                break;
            case ScoreModel.Rounds:
                FillRounds(m);
                break;
        }
    }

    /// <summary>Playing-clock minutes of a live match (breaks excluded).</summary>
    public static double ClockOf(SportsbookMatch m)
    {
        var s = m.Sport;
        double t = m.Elapsed;
        // Time stands still during the break. With a 15-minute break at 45, elapsed 50 gives 45
        // and elapsed 70 gives 55.
        if (s.BreakMinutes > 0 && t > s.BreakAtMinute)
            t = Math.Max(s.BreakAtMinute, t - s.BreakMinutes);
        return Math.Min(t, s.ClockMinutes);
    }

    private void FillPoisson(ScoreGrid grid, int h0, int a0, double lh, double la)
    {
        // Sized to hold nearly all of the distribution: a larger mean of 1.5 gives ceil(11.75) =
        // 12 cells a side. What lies beyond the last cell is dropped, and Complete rescales the
        // rest to sum to 1.
        int n = Math.Min(ScoreGrid.MaxSide, (int)Math.Ceiling(Math.Max(lh, la) * 2.5 + 8));
        Poisson(lh, _poissonH, n);
        Poisson(la, _poissonA, n);
        // Reset comes before the writes because it sets the column count the indexer uses. Cell
        // (0, 0) is the current score, so i and j count further goals.
        grid.Reset(h0, a0, n, n);
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
                grid[i, j] = _poissonH[i] * _poissonA[j];
        grid.Complete();
    }

    private static void Poisson(double lambda, double[] p, int n)
    {
        // Each term follows from the one before, without factorials: for lambda 2 the series
        // starts 0.135, 0.271, 0.271.
        double term = Math.Exp(-lambda);
        for (int k = 0; k < n; k++)
        {
            p[k] = term;
            term *= lambda / (k + 1);
        }
    }

    private void FillSets(SportsbookMatch m)
    {
        var s = m.Sport;
        int need = s.SetsToWin;
        double p = HomeShare(m);
        _full.Reset(0, 0, need + 1, need + 1);
        if (m.Phase == MatchPhase.Finished || m.HomeScore >= need || m.AwayScore >= need)
        {
            // Capped at the target so the index stays inside the grid; a match finished before
            // either side reached the target keeps its actual set score.
            _full[Math.Min(m.HomeScore, need), Math.Min(m.AwayScore, need)] = 1;
            _full.Complete();
            return;
        }
        // The current set leans towards the side ahead in it.
        double lead = (m.UnitHome - m.UnitAway) / (double)s.UnitsPerSet;
        // A 4-1 lead with 6 units per set adds 0.5 * 0.9 = 0.45 to the share. The clamp leaves the
        // trailing side a chance.
        double pNow = Math.Clamp(p + lead * 0.9, 0.02, 0.98);
        int size = need + 1;
        Array.Clear(_sets, 0, size * size);
        _sets[m.HomeScore * size + m.AwayScore] = 1;
        // Goes by sets played, so a score has received all its probability before it is read. The
        // last pass, at 2 * need - 2 sets, is the decider with both sides one set short.
        for (int played = m.HomeScore + m.AwayScore; played <= 2 * need - 2; played++)
        {
            // Only the set in progress uses the adjusted chance; later sets start level.
            double pp = played == m.HomeScore + m.AwayScore ? pNow : p;
            for (int x = 0; x < need; x++)
            {
                int y = played - x;
                if (y < 0 || y >= need) continue;
                double q = _sets[x * size + y];
                if (q == 0) continue;
                // A side reaching the target ends the match, so that probability moves to the
                // final grid and is not played on.
                if (x + 1 == need) _full[x + 1, y] += q * pp; else _sets[(x + 1) * size + y] += q * pp;
                if (y + 1 == need) _full[x, y + 1] += q * (1 - pp); else _sets[x * size + y + 1] += q * (1 - pp);
            }
        }
        _full.Complete();
    }

    private void FillHoles(SportsbookMatch m)
    {
        int left = m.Phase == MatchPhase.Finished ? 0 : Math.Max(0, m.Sport.Units - m.UnitsPlayed);
        double share = HomeShare(m);
        // Four holes in ten are halved and the rest are split by share: 0.55 gives 0.4 halved,
        // 0.33 home and 0.27 away, which sum to 1.
        double halve = 0.4, ph = (1 - halve) * share, pa = (1 - halve) * (1 - share);
        _full.Reset(m.HomeScore, m.AwayScore, left + 1, left + 1);
        _full[0, 0] = 1;
        // One hole at a time; walk the grid backwards so each hole is counted once.
        for (int hole = 0; hole < left; hole++)
        {
            for (int i = hole; i >= 0; i--)
            {
                // After this many holes the two sides' wins cannot add up to more, so cells beyond
                // that diagonal are still empty. Both targets below were already visited in this
                // pass.
                for (int j = hole - i; j >= 0; j--)
                {
                    double q = _full[i, j];
                    if (q == 0) continue;
                    _full[i, j] = q * halve;
                    _full[i + 1, j] += q * ph;
                    _full[i, j + 1] += q * pa;
                }
            }
        }
        _full.Complete();
    }

    private void FillRounds(SportsbookMatch m)
    {
        int rounds = m.Sport.Units, distance = rounds + 1;
        _full.Reset(0, 0, distance + 1, 3);
        if (m.Phase == MatchPhase.Finished || m.Winner >= 0)
        {
            // A negative winner on a finished bout is stored in column 0, the draw.
            _full[Math.Clamp(m.UnitsPlayed, 0, distance), Math.Max(0, m.Winner)] = 1;
            _full.Complete();
            return;
        }
        double share = HomeShare(m);
        // The two chances add up to 0.09 a round whatever the share; a share of 0.6 gives 0.054
        // and 0.036.
        double koHome = 0.045 * share * 2, koAway = 0.045 * (1 - share) * 2;
        double alive = 1;
        for (int r = m.UnitsPlayed + 1; r <= rounds; r++)
        {
            _full[r, 1] += alive * koHome;
            _full[r, 2] += alive * koAway;
            // Later rounds count only if the bout gets there: over 12 full rounds 0.91^12, about
            // 0.32, is left for the decision.
            alive *= 1 - koHome - koAway;
        }
        // Decision: the judges' lead drifts with the remaining rounds.
        int left = rounds - m.UnitsPlayed;
        // Each remaining round moves the expected lead by twice the share's distance from one
        // half: 10 rounds at 0.6 add 2 points.
        double mean = m.PointsLead + left * (share - 0.5) * 2;
        double sd = Math.Sqrt(left + 0.25);
        // A final lead above 1 is a home decision, below -1 an away one, and between them a draw.
        // A mean of 2 with 10 rounds left gives about 0.62, 0.17 and 0.20. The 0.25 above keeps
        // the deviation positive with no rounds left.
        double pHome = 1 - Normal.Cdf((1 - mean) / sd), pAway = Normal.Cdf((-1 - mean) / sd);
        _full[distance, 1] += alive * pHome;
        _full[distance, 2] += alive * pAway;
        _full[distance, 0] += alive * Math.Max(0, 1 - pHome - pAway);
        _full.Complete();
    }

    /// <summary>Chance that the rule wins, given it is not void (draw-no-bet).</summary>
    public double Probability(SportsbookMatch m, SelectionRule rule, ScoreGrid grid)
    {
        var s = m.Sport;
        if (s.Model == ScoreModel.Points) return PointsProbability(rule, s.AllowsDraw);
        // Where draws are not allowed, a level result is shared equally by the two win rules: 0.45
        // home and 0.10 level price home at 0.50.
        bool tieSplit = !s.AllowsDraw;
        switch (rule.Kind)
        {
            case RuleKind.HomeWin: return grid.HomeWin + (tieSplit ? grid.DrawP / 2 : 0);
            case RuleKind.AwayWin: return grid.AwayWin + (tieSplit ? grid.DrawP / 2 : 0);
            case RuleKind.Draw: return grid.DrawP;
            case RuleKind.HomeOrDraw: return grid.HomeWin + grid.DrawP;
            case RuleKind.HomeOrAway: return grid.HomeWin + grid.AwayWin;
            case RuleKind.DrawOrAway: return grid.AwayWin + grid.DrawP;
            case RuleKind.DnbHome: return NotVoid(grid.HomeWin, grid.DrawP);
            case RuleKind.DnbAway: return NotVoid(grid.AwayWin, grid.DrawP);
            case RuleKind.Over: return grid.TotalOver(rule.Line);
            case RuleKind.Under: return 1 - grid.TotalOver(rule.Line);
            // h + line > a is the same as h - a > -line: a line of -1.5 needs a home win by two.
            case RuleKind.HomeHandicap: return grid.DiffAbove(-rule.Line);
            // Away wins when h - a < line. The small shift puts a difference equal to a whole line
            // on the losing side, as Settle does.
            case RuleKind.AwayHandicap: return 1 - grid.DiffAbove(rule.Line - 0.0001);
            // A 0-0 score is counted in both zero sums, so it is added back once: 0.30, 0.25 and
            // 0.075 give 0.525.
            case RuleKind.BttsYes: return 1 - grid.HomeZero - grid.AwayZero + grid.At(0, 0);
            case RuleKind.BttsNo: return grid.HomeZero + grid.AwayZero - grid.At(0, 0);
            case RuleKind.Exact: return grid.At(rule.H, rule.A);
            case RuleKind.TotalExact: return grid.TotalExactly(rule.H);
            case RuleKind.TotalAtLeast: return grid.TotalOver(rule.H - 0.5);
            // The remaining kinds have no precomputed sum, so the cells are tested one by one.
            default: return SumCells(m, rule, grid);
        }
    }

    /// <summary>
    /// Rescales to the cases where the bet stands: win 0.45 and draw 0.25 give 0.6. A certain draw
    /// returns 0 instead of dividing by zero.
    /// </summary>
    private static double NotVoid(double win, double draw) => draw >= 1 ? 0 : win / (1 - draw);

    private static double SumCells(SportsbookMatch m, SelectionRule rule, ScoreGrid grid)
    {
        double won = 0, voided = 0;
        int distance = m.DistanceRound;
        for (int i = 0; i < grid.Rows; i++)
        {
            for (int j = 0; j < grid.Cols; j++)
            {
                double c = grid[i, j];
                if (c == 0) continue;
                // Uses the settlement rule itself, on the final score with the offsets added back,
                // so price and payout agree on who wins.
                var outcome = rule.Settle(grid.OffsetH + i, grid.OffsetA + j, distance);
                if (outcome == LegOutcome.Won) won += c;
                else if (outcome == LegOutcome.Void) voided += c;
            }
        }
        return NotVoid(won, voided);
    }

    private double PointsProbability(SelectionRule rule, bool allowsDraw)
    {
        // Final scores are whole numbers, so a draw takes the band from -0.5 to 0.5: a mean of 0
        // and deviation of 10 give it about 0.04. Without draws the split is at 0.
        double homeWin = allowsDraw ? 1 - Normal.Cdf((0.5 - _meanDiff) / _sdDiff) : 1 - Normal.Cdf(-_meanDiff / _sdDiff);
        double awayWin = allowsDraw ? Normal.Cdf((-0.5 - _meanDiff) / _sdDiff) : Normal.Cdf(-_meanDiff / _sdDiff);
        double draw = allowsDraw ? Math.Max(0, 1 - homeWin - awayWin) : 0;
        // Kinds not listed get 0, which becomes the maximum price and a suspended selection.
        return rule.Kind switch
        {
            RuleKind.HomeWin => homeWin,
            RuleKind.AwayWin => awayWin,
            RuleKind.Draw => draw,
            RuleKind.HomeOrDraw => homeWin + draw,
            RuleKind.HomeOrAway => homeWin + awayWin,
            RuleKind.DrawOrAway => awayWin + draw,
            RuleKind.DnbHome => NotVoid(homeWin, draw),
            RuleKind.DnbAway => NotVoid(awayWin, draw),
            RuleKind.Over => 1 - Normal.Cdf((rule.Line - _meanTotal) / _sdTotal),
            RuleKind.Under => Normal.Cdf((rule.Line - _meanTotal) / _sdTotal),
            RuleKind.HomeHandicap => 1 - Normal.Cdf((-rule.Line - _meanDiff) / _sdDiff),
            RuleKind.AwayHandicap => Normal.Cdf((rule.Line - _meanDiff) / _sdDiff),
            _ => 0,
        };
    }
}

/// <summary>Standard normal distribution function.</summary>
public static class Normal
{
    public static double Cdf(double x)
    {
        // Abramowitz and Stegun 7.1.26 on erf; plenty for prices with two decimals.
        double z = Math.Abs(x) / Math.Sqrt(2);
        double t = 1 / (1 + 0.3275911 * z);
        double erf = 1 - (((((1.061405429 * t - 1.453152027) * t) + 1.421413741) * t - 0.284496736) * t + 0.254829592) * t * Math.Exp(-z * z);
        // The polynomial works on the absolute value; a negative x is mirrored, so Cdf(-x) and
        // Cdf(x) add up to 1.
        return x >= 0 ? 0.5 * (1 + erf) : 0.5 * (1 - erf);
    }
}
