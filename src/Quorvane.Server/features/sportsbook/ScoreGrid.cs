namespace Quorvane.Server.Features.Sportsbook;

/// <summary>
/// Probabilities of final scores (h, a), reused between repricings. Totals and differences are
/// summed once per fill so that most rules price in constant time.
/// </summary>
public sealed class ScoreGrid
{
    public const int MaxSide = 48;

    private readonly double[] _cells = new double[MaxSide * MaxSide];
    private readonly double[] _total = new double[2 * MaxSide + 1];
    private readonly double[] _totalTail = new double[2 * MaxSide + 2];
    private readonly double[] _diff = new double[2 * MaxSide + 1];
    private readonly double[] _diffTail = new double[2 * MaxSide + 2];

    public int Rows { get; private set; }
    public int Cols { get; private set; }

    /// <summary>Final score of cell (0, 0).</summary>
    public int OffsetH { get; private set; }
    public int OffsetA { get; private set; }

    public double HomeWin { get; private set; }
    public double DrawP { get; private set; }
    public double AwayWin { get; private set; }
    public double HomeZero { get; private set; }
    public double AwayZero { get; private set; }

    /// <summary>Clears the grid for final scores from (offsetH, offsetA) over rows x cols cells.</summary>
    public void Reset(int offsetH, int offsetA, int rows, int cols)
    {
        if (rows > MaxSide || cols > MaxSide) throw new ArgumentOutOfRangeException(nameof(rows));
        OffsetH = offsetH;
        OffsetA = offsetA;
        Rows = rows;
        Cols = cols;
        Array.Clear(_cells, 0, rows * cols);
    }

    public ref double this[int i, int j] => ref _cells[i * Cols + j];

    /// <summary>Final-score probability; 0 outside the grid.</summary>
    public double At(int h, int a)
    {
        int i = h - OffsetH, j = a - OffsetA;
        return i < 0 || j < 0 || i >= Rows || j >= Cols ? 0 : _cells[i * Cols + j];
    }

    /// <summary>Normalises and sums totals and differences (over the cells, relative to the offsets).</summary>
    public void Complete()
    {
        double sum = 0;
        int n = Rows * Cols;
        for (int k = 0; k < n; k++) sum += _cells[k];
        if (sum <= 0) return;
        double inv = 1 / sum;
        Array.Clear(_total);
        Array.Clear(_diff);
        double hw = 0, dr = 0, aw = 0, hz = 0, az = 0;
        int baseDiff = OffsetH - OffsetA;
        for (int i = 0; i < Rows; i++)
        {
            for (int j = 0; j < Cols; j++)
            {
                ref double c = ref _cells[i * Cols + j];
                c *= inv;
                _total[i + j] += c;
                _diff[i - j + MaxSide] += c;
                int d = baseDiff + i - j;
                if (d > 0) hw += c; else if (d == 0) dr += c; else aw += c;
                if (OffsetH + i == 0) hz += c;
                if (OffsetA + j == 0) az += c;
            }
        }
        HomeWin = hw; DrawP = dr; AwayWin = aw; HomeZero = hz; AwayZero = az;
        _totalTail[_total.Length] = 0;
        for (int t = _total.Length - 1; t >= 0; t--) _totalTail[t] = _totalTail[t + 1] + _total[t];
        _diffTail[_diff.Length] = 0;
        for (int t = _diff.Length - 1; t >= 0; t--) _diffTail[t] = _diffTail[t + 1] + _diff[t];
    }

    /// <summary>P(final total &gt; line).</summary>
    public double TotalOver(double line)
    {
        // Grid totals are relative to OffsetH + OffsetA.
        int first = (int)Math.Floor(line) + 1 - (OffsetH + OffsetA);
        if (first <= 0) return 1;
        return first >= _totalTail.Length ? 0 : _totalTail[first];
    }

    public double TotalExactly(int total)
    {
        int t = total - (OffsetH + OffsetA);
        return t < 0 || t >= _total.Length ? 0 : _total[t];
    }

    /// <summary>P(final h - a &gt; threshold).</summary>
    public double DiffAbove(double threshold)
    {
        int first = (int)Math.Floor(threshold) + 1 - (OffsetH - OffsetA) + MaxSide;
        if (first <= 0) return 1;
        return first >= _diffTail.Length ? 0 : _diffTail[first];
    }
}
