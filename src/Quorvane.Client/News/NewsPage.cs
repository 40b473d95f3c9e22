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
    public Template<NewsButtonScript> prefNewsExample = null!;
    public Element parent = null!;
    public NewsExactScript panelExact = null!;
    public Element scroll = null!;
    public Element? panelLoading;
    public readonly List<NewsButtonScript> listNews = [];

    /// <summary>How long a list is shown before the next showing asks for it again.</summary>
    public static readonly TimeSpan RefreshAfter = TimeSpan.FromMinutes(10);

    private DateTime? _listedAt;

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
            try
            {
                foreach (var post in answer.news ?? [])
                {
                    var item = prefNewsExample.Instantiate(parent);
                    item.SetNews(post, panelExact, panelLoading);
                    listNews.Add(item);
                }
            }
            catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or NullReferenceException)
            {
                ClientLog.Error("news list", ex.Message);
            }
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
