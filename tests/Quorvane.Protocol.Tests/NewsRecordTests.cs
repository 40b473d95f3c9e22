/*
 * Checks how the news records map to JSON, using WireJson for both directions. Requests are
 * compared as whole strings, while answers are read from literal JSON and checked member by
 * member. The embedded media record is taken both ways, because its wire name differs from its C#
 * name.
 */
namespace Quorvane.Protocol.Tests;

public class NewsRecordTests
{
    /// <summary>
    /// Whole-text comparison means that one more member, even a null one, would fail.
    /// </summary>
    [Theory]
    [InlineData("""{"request":"getNews"}""")]
    public void NewsRequestHasRequestOnly(string expected) =>
        Assert.Equal(expected, WireJson.Serialize(new NewsDataScript { request = "getNews" }));

    [Theory]
    [InlineData("""{"wp:featuredmedia":[{"source_url":"https://img/n1.jpg","code":null}]}""", "https://img/n1.jpg")]
    [InlineData("""{"wp:featuredmedia":[{"source_url":null,"code":"404"}]}""", null)]
    public void FeaturedMediaTravelsUnderItsWireName(string json, string? sourceUrl)
    {
        var embedded = WireJson.Deserialize<Embedded>(json)!;

        // The wire name contains a colon and cannot be a C# identifier, so Media needs a mapping.
        // Writing the record back proves that the mapping holds in both directions and that null
        // members are kept.
        Assert.Equal(sourceUrl, Assert.Single(embedded.Media!).source_url);
        Assert.Equal(json, WireJson.Serialize(embedded));
    }

    [Fact]
    public void NewsAnswerIsReadInDisplayOrder()
    {
        const string answer = """
            {"news":[{"id":1,"date":"2026-01-05T10:00:00","date_gmt":"2026-01-05T09:00:00","title":"Derby day",
                      "content":"<p>Big match</p>","_embedded":{"wp:featuredmedia":[{"source_url":"https://img/n1.jpg","code":"ok"}]},
                      "image":"https://img/n1.jpg"},
                     {"id":2,"title":"Transfer news","image":null}],
             "error":null}
            """;

        var news = WireJson.Deserialize<NewsCallBackData>(answer)!;

        Assert.Null(news.error);
        Assert.Equal(["Derby day", "Transfer news"], news.news!.Select(n => n.title));
        var first = news.news![0];
        Assert.Equal(("2026-01-05T09:00:00", "<p>Big match</p>", "https://img/n1.jpg"), (first.date_gmt, first.content, first.image));
        Assert.Equal("ok", first._embedded!.Media![0].code);
        Assert.Null(news.news[1].image);
    }

    [Fact]
    public void NewsAnswerWithErrorIsRefused()
    {
        // The error does not make reading throw. It arrives as data and the absent list stays
        // null, so callers must look at error before using news.
        var news = WireJson.Deserialize<NewsCallBackData>("""{"error":{"description":"Feed down"}}""")!;

        Assert.Equal("Feed down", news.error!.description);
        Assert.Null(news.news);
    }
}
