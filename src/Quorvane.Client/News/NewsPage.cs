using Quorvane.Client.Diagnostics;
using Quorvane.Client.Net;
using Quorvane.Protocol;
using Quorvane.Ui;

namespace Quorvane.Client.News;

/// <summary>
/// The news tab: the service's posts as a list, asked for when the tab shows without a list from the last
/// <see cref="RefreshAfter"/>; a post opens in the detail view, and back closes it first.
/// </summary>
public sealed class NewsPage : Shell.NewsPage
{
    private Template<NewsButtonScript>? _template;
    private Element? _parent, _scroll;
    private NewsExactScript? _panelExact;

    /// <summary>The item template.</summary>
    public Template<NewsButtonScript> prefNewsExample => _template ?? throw NotBuilt();

    /// <summary>The list container.</summary>
    public Element parent => _parent ?? throw NotBuilt();

    /// <summary>The detail view.</summary>
    public NewsExactScript panelExact => _panelExact ?? throw NotBuilt();

    /// <summary>The list's area, hidden while the detail shows.</summary>
    public Element scroll => _scroll ?? throw NotBuilt();

    /// <summary>Not used: the list asks with the shared loading indicator.</summary>
    public Element? panelLoading => null;

    public List<NewsButtonScript> listNews { get; } = [];

    /// <summary>How long a list is shown before the next showing asks for it again.</summary>
    public static readonly TimeSpan RefreshAfter = TimeSpan.FromMinutes(10);

    private DateTime? _listedAt;

    /// <summary>Takes the page's parts once, from the view that made them.</summary>
    public void Bind(Template<NewsButtonScript> template, Element listContainer, NewsExactScript detail, Element listArea)
    {
        ArgumentNullException.ThrowIfNull(detail);
        _template = template;
        _parent = listContainer;
        _panelExact = detail;
        _scroll = listArea;
        detail.Attach(this);
    }

    private static InvalidOperationException NotBuilt() => new("The news page was not built by NewsView.");

    /// <summary>
    /// Asks for the posts unless a list came within <see cref="RefreshAfter"/>: a request that failed (or got no
    /// list) is asked again the next time the tab shows, and a long session sees new posts. Without a
    /// connection nothing is sent (no answer could come); the next showing asks.
    /// </summary>
    public override void openThisPage()
    {
        base.openThisPage();
        if (_listedAt is { } at && State.BettingManagerScript.Clock.UtcNow - at < RefreshAfter) return;
        if (!SocketConnectionManager.IsConnected) return;
        SetNews();
    }

    /// <summary>Asks for the posts with the delayed loading indicator armed.</summary>
    public void SetNews() =>
        ServiceRequest.Send<NewsCallBackData>(WireEvents.Action, new NewsDataScript { request = WireRequests.GetNews },
            RefusalRule.None, OnNewsCallBack, showLoader: true);

    /// <summary>Replaces the list with an item per post, in order; an answer with an error keeps the list shown.</summary>
    public void OnNewsCallBack(NewsCallBackData answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        if (answer.error == null && answer.news != null)
        {
            _listedAt = State.BettingManagerScript.Clock.UtcNow;
            Templates.ClearList(listNews);
            Guarded.Each(answer.news, "news list", post =>
            {
                var item = prefNewsExample.Instantiate(parent);
                listNews.Add(item);
                item.SetNews(post, panelExact, panelLoading);
            });
        }
        ServiceRequest.LoadingIndicator?.Close();
    }

    public override void goBack()
    {
        if (panelExact.Element.ActiveSelf)
        {
            CloseExact();
            return;
        }
        base.goBack();
    }

    public void CloseExact()
    {
        panelExact.Element.SetActive(false);
        scroll.SetActive(true);
    }
}
