/*
 * Drives the news tab on the main screen against a running service and counts the getNews requests
 * in the recorded traffic. One test enters the page while the service is down, then expects
 * exactly one more request once it is back and the tab shows. The other moves the host's clock to
 * both sides of ten minutes and checks that a second list replaces the first.
 */
using Quorvane.Client.News;
using Quorvane.Client.Shell;
using Quorvane.Client.Tests.Shell;
using Quorvane.Protocol;

using NewsPage = Quorvane.Client.News.NewsPage;

namespace Quorvane.Client.Tests.News;

/// <summary>The news tab against the real service: when it asks for the posts again.</summary>
public sealed class NewsTabTests : ShellTestBase
{
    protected override IReadOnlyList<IMainScreenFeature> Features => [new NewsFeature()];

    private NewsPage Page => (NewsPage)Menu.newsPageState!;

    private int NewsRequests() => Sent.Count(e => e.EventName == WireEvents.Action && e.Text.Contains("\"getNews\"", StringComparison.Ordinal));

    private void ShowNews()
    {
        Press("tournamentButton");
        Press("newsButton");
        Assert.Same(Page, Menu.currentState);
    }

    [Fact]
    public async Task ARequestThatFailedIsAskedAgainWhenTheTabShowsAgain()
    {
        LogInAsGuest();
        await StopServiceAsync();
        Until(() => Host.IsVisible("connectionErrorScript"), "the notice");
        // Enters the page directly through the menu while the service is stopped, so the list has
        // nothing to show.
        Menu.setMenuState(Page, Menu.currentState);
        Host.StepSeconds(1);
        Assert.Empty(Page.listNews);

        await StartServiceAsync();
        Until(() => !Host.IsVisible("connectionErrorScript"), "the notice to go");
        // Counted just before the tab shows, so earlier requests stay out of the comparison.
        var before = NewsRequests();
        ShowNews();

        Until(() => Page.listNews.Count > 0, "the posts");
        Assert.Equal(before + 1, NewsRequests());
    }

    [Fact]
    public void TheListIsAskedAgainOnlyWhenTheTabShowsTenMinutesAfterItCame()
    {
        LogInAsGuest();
        ShowNews();
        Until(() => Page.listNews.Count > 0, "the posts");
        var first = Page.listNews.ToList();
        var asked = NewsRequests();

        Host.Clock.SetUtcNow(Host.Clock.UtcNow.AddMinutes(9));
        ShowNews();
        Assert.Equal(asked, NewsRequests());

        // 9 + 2 = 11 minutes since the list came, so this showing has to ask again.
        Host.Clock.SetUtcNow(Host.Clock.UtcNow.AddMinutes(2));
        ShowNews();
        Until(() => NewsRequests() == asked + 1 && Page.listNews.Count > 0 && Page.listNews[0] != first[0], "the list asked again");
        Host.Step();

        // The new list replaces the old one: no post twice.
        Assert.Equal(first.Count, Page.listNews.Count);
        // Items of the first list must be destroyed, not just dropped from the list, or they would
        // stay under the parent.
        Assert.All(first, item => Assert.True(item.IsDestroyed));
        Assert.Equal(Page.listNews.Count, Page.parent.Children.Count(c => !c.IsDestroyed));
    }
}
