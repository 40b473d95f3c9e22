using System.Collections;
using Quorvane.Client.Diagnostics;
using Quorvane.Client.Net;
using Quorvane.Client.Shell;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;

namespace Quorvane.Client.News;

/// <summary>The news tab: the service's posts as a list, asked for once; a post opens in the detail view, and back closes it first.</summary>
#pragma warning disable IDE1006 // member names are the game's own
public sealed class NewsPage : TabRootPage
{
    public override EnumsHolder.BottomMenus Tab => EnumsHolder.BottomMenus.News;

    public Template<NewsButtonScript> prefNewsExample = null!;
    public Element parent = null!;
    public NewsExactScript panelExact = null!;
    public Element scroll = null!;
    public Element? panelLoading;
    public readonly List<NewsButtonScript> listNews = [];

    private bool _asked;

    protected override void Start()
    {
        if (_asked) return;
        _asked = true;
        SetNews();
    }

    // Pressing the news tab while it shows changes nothing.
    public override void goToNewsPage() { }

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

/// <summary>One post of the list: banner, upper-case headline cut at 65, body cut at 200, date as sent.</summary>
public sealed class NewsButtonScript : Behaviour
{
    public const int HeaderLength = 65;
    public const int ContentLength = 200;
    public const float BannerAspect = 1.7777778f;
    public const float BandThreshold = 1.68f;

    /// <summary>Time limit of one banner download.</summary>
    public static readonly TimeSpan BannerTimeLimit = TimeSpan.FromSeconds(20);

    public Image imgBaner = null!;
    public Label txtHeader = null!;
    public Label txtContent = null!;
    public Label txtDate = null!;
    public Element loadSmallPanel = null!;
    public Element? emblem;
    public NewsExactScript? panelExact;
    public NewsSimple? newsExact;
    public Texture? sprNews;
    public float savedTime;
    public float elapsedTime = 0.15f;

    /// <summary>The picture the template starts with; a post without a banner keeps it.</summary>
    public ITextureHandle? templateBanner;

    protected override void Awake()
    {
        templateBanner = imgBaner.Texture;
        Element.GetOrAdd<Button>().OnClick.Set(ExactNews);
    }

    public void SetNews(NewsSimple news, NewsExactScript panel, Element? panelLoading)
    {
        ArgumentNullException.ThrowIfNull(news);
        loadSmallPanel.SetActive(false);
        panelExact = panel;
        newsExact = news;
        if (!string.IsNullOrEmpty(news.image))
        {
            savedTime = Now();
            try
            {
                StartRoutine(GetSpriteFromLink(imgBaner, news.image));
            }
            catch (InvalidOperationException)
            {
                // A banner that cannot start loading leaves the template picture.
            }
        }
        txtHeader.Text = (news.title ?? "").ToUpperInvariant().Truncate(HeaderLength) ?? "";
        txtContent.Text = (news.content ?? "").Truncate(ContentLength) ?? "";
        txtDate.Text = news.date_gmt ?? "";
    }

    /// <summary>Fetches the banner (http or https, bounded in size and time), showing the item's indicator only for slow loads.</summary>
    public IEnumerator GetSpriteFromLink(Image img, string imageURL)
    {
        ArgumentNullException.ThrowIfNull(img);
        var work = Task.Run(async () => PictureCodec.Decode(await ImageHttp.GetBytesAsync(imageURL, ImageHttp.MaxBytes, BannerTimeLimit).ConfigureAwait(false), imageURL));
        while (!work.IsCompleted)
        {
            if (savedTime != 0 && Now() - savedTime > elapsedTime)
            {
                loadSmallPanel.SetActive(true);
                savedTime = 0;
            }
            yield return null;
        }
        savedTime = 0;
        var picture = work.IsCompletedSuccessfully ? work.Result : null;
        if (picture == null)
        {
            ClientLog.Error("Texture is null", imageURL);
            yield break;
        }
        var cut = CutToBand(picture);
        sprNews = cut.ToTexture();
        img.Texture = sprNews;
        img.Color = Color32.White;
        emblem?.SetActive(false);
        loadSmallPanel.SetActive(false);
        // A detail opened before the banner arrived shows it now.
        if (panelExact is { IsShowing: true } exact && ReferenceEquals(exact.shown, newsExact)) exact.SetImage(sprNews);
    }

    /// <summary>A picture narrower than 1.68:1 gives its centred 16:9 band; a wider one is kept whole.</summary>
    public static DecodedPicture CutToBand(DecodedPicture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        float w = picture.Width, h = picture.Height;
        if (w / h >= BandThreshold) return picture;
        var a = h - w / BannerAspect;
        var height = (int)MathF.Round(h - a);
        var start = (int)MathF.Round(a / 2);
        if (height <= 0) return picture;
        // Centred, so the offset from the top equals the one from the bottom.
        return Social.Profile.PictureLoader.Crop(picture, 0, start, picture.Width, height);
    }

    /// <summary>Opens the detail view with this post and its banner.</summary>
    public void ExactNews()
    {
        if (panelExact == null || newsExact == null) return;
        panelExact.Set(newsExact, sprNews);
    }

    private float Now() => Math.Max((float)Clock.Time, 1e-4f);
}

/// <summary>The detail view of one post: picture, full headline, date and body; it clears itself whenever it hides.</summary>
public sealed class NewsExactScript : Behaviour
{
    public const float PictureWidth = 1020;

    public Element? panelLoading;
    public Element? mainPanel;
    public Label txtHeader = null!;
    public Image img = null!;
    public Label txtContent = null!;
    public Label txtDate = null!;
    public Element scroll = null!;
    public ITextureHandle? sprNews;
    public Element parent = null!;
    public Element parentOut = null!;
    public Button? btnClose;

    /// <summary>Where the body goes in the detail's content (after the picture, headline and date).</summary>
    public int bodyIndex = 3;

    public NewsPage? page;

    /// <summary>The post shown, while the view shows.</summary>
    public NewsSimple? shown;

    public bool IsShowing => Element.ActiveSelf;

    protected override void Awake() => btnClose?.OnClick.Set(() => page?.CloseExact());

    public void Set(NewsSimple newsExact, ITextureHandle? banner)
    {
        ArgumentNullException.ThrowIfNull(newsExact);
        Element.SetAsLastSibling();
        Element.SetActive(true);
        shown = newsExact;
        txtContent.Text = "    " + (newsExact.content ?? "");
        txtContent.Element.SetParent(parent, false);
        txtContent.Element.SiblingIndex = Math.Min(bodyIndex, parent.Children.Count - 1);
        scroll.SetActive(false);
        txtHeader.Text = (newsExact.title ?? "").ToUpperInvariant();
        txtDate.Text = newsExact.date_gmt ?? "";
        SetImage(banner ?? sprNews);
    }

    public void SetImage(ITextureHandle? spr)
    {
        var height = img.Element.SizeDelta.Y;
        img.Texture = spr;
        img.Color = Color32.White;
        img.Element.SizeDelta = new System.Numerics.Vector2(PictureWidth, height);
    }

    protected override void OnDisable() => ClearNewsExact();

    public void ClearNewsExact()
    {
        shown = null;
        txtContent.Text = "";
        txtDate.Text = "";
        txtContent.Element.SetParent(parentOut, false);
        parent.SizeDelta = System.Numerics.Vector2.Zero;
        img.Texture = sprNews;
    }
}
#pragma warning restore IDE1006
