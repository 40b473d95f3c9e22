namespace Quorvane.Client.Social.Friends;

/// <summary>Measures of the friends page, in layout units.</summary>
public static class FriendsMetrics
{
    public const float ItemHeight = 180f;
    public const float ItemExpandedHeight = 285f;
    public const float SearchHeight = 112f;
    public const float TogglesHeight = 96f;
    public const float SidePadding = Metrics.PageInset;
    public const int MinSearchLength = 5;

    /// <summary>One turn of the search spinner, in seconds.</summary>
    public const float SpinnerTurn = 3f;
}
