namespace Quorvane.Client.Tournaments;

/// <summary>Measures of the tournaments tab and the leaderboard page, in layout units.</summary>
public static class TournamentsMetrics
{
    /// <summary>A tournament item, collapsed and expanded.</summary>
    public const float ItemHeight = 197.3f;
    public const float ItemExpandedHeight = 675f;

    public const float PlayerRowHeight = 104f;
    public const float HeaderHeight = 180f;
    public const float JoinButtonWidth = 248f;
    public const float JoinButtonHeight = 96f;

    public const float BoardTabsHeight = 112f;
    public const float BoardRowHeight = 168f;
    public const float ListSpacing = 18f;
    public const float SidePadding = Metrics.PageInset;
}
