using Quorvane.Client.Diagnostics;
using Quorvane.Client.Net;
using Quorvane.Protocol;
using Quorvane.Ui;

namespace Quorvane.Client.News;

/// <summary>The news tab: the service's posts as a list, asked for once; a post opens in the detail view, and back closes it first.</summary>
public sealed class NewsPage : Shell.NewsPage
{
    public Template<NewsButtonScript> prefNewsExample = null!;
    public Element parent = null!;
    public NewsExactScript panelExact = null!;
    public Element scroll = null!;
    public Element? panelLoading;
    public readonly List<NewsButtonScript> listNews = [];

    private bool _asked;

    /// <summary>The first showing asks for the posts; the list is not asked for again while the app runs.</summary>
    public override void openThisPage()
    {
        base.openThisPage();
        if (_asked) return;
        _asked = true;
        SetNews();
    }

    /// <summary>Asks for the posts with the delayed loading indicator armed.</summary>
    public void SetNews() =>
        ServiceRequest.Send<NewsCallBackData>(WireEvents.Action, new NewsDataScript { request = WireRequests.GetNews },
            RefusalRule.None, OnNewsCallBack, showLoader: true);

    /// <summary>Adds an item per post, in order; an answer with an error adds none.</summary>
    public void OnNewsCallBack(NewsCallBackData answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        if (answer.error == null)
        {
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
