using System.Text.Json.Serialization;

namespace Quorvane.Protocol;

/// <summary>Request "getNews"; it carries no data or description member.</summary>
public class NewsDataScript
{
    public string? request;
}

/// <summary>Answer of "getNews"; a present <see cref="error"/> refuses.</summary>
public class NewsCallBackData
{
    public List<NewsSimple>? news;
    public BetResponseError? error;
    public string? description;
}

/// <summary>One post, shaped like a WordPress REST post.</summary>
public class NewsSimple
{
    public int id;
    public string? date;
    public string? date_gmt;
    public string? title;
    public string? content;
    public Embedded? _embedded;
    public string? image;
}

/// <summary>The embedded-media block of a post.</summary>
public class Embedded
{
    [JsonPropertyName("wp:featuredmedia")]
    public List<WpFeaturedmedia>? Media;
}

/// <summary>One featured picture of a post.</summary>
public class WpFeaturedmedia
{
    public string? source_url;
    public string? code;
}
