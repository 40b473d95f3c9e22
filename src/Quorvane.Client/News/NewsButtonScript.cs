using System.Collections;
using Quorvane.Client.Diagnostics;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;

namespace Quorvane.Client.News;

/// <summary>One post of the list: banner, upper-case headline cut at 65, body cut at 200, date in device time.</summary>
public sealed class NewsButtonScript : Behaviour
{
    public const int HeaderLength = 65;
    public const int ContentLength = 200;
    public const float BannerAspect = 1.7777778f;
    public const float BandThreshold = 1.68f;

    /// <summary>Time limit of one banner download.</summary>
    public static readonly TimeSpan BannerTimeLimit = TimeSpan.FromSeconds(20);

    private NewsItemParts? _parts;

    private NewsItemParts Parts => _parts ?? throw new InvalidOperationException("The news item was not built by NewsView.Item.");

    public Image imgBaner => Parts.Banner;
    public Label txtHeader => Parts.Header;
    public Label txtContent => Parts.Content;
    public Label txtDate => Parts.Date;
    public Element loadSmallPanel => Parts.Loading;
    public Element? emblem => Parts.Emblem;

    /// <summary>The detail view this item opens.</summary>
    public NewsExactScript? panelExact { get; private set; }

    /// <summary>The post shown.</summary>
    public NewsSimple? newsExact { get; private set; }

    /// <summary>The banner once it loaded.</summary>
    public Texture? sprNews { get; private set; }

    /// <summary>When the banner load started (clock seconds), or 0.</summary>
    public float savedTime { get; private set; }

    /// <summary>How long a banner load runs before the item shows its loading indicator.</summary>
    public float elapsedTime { get; set; } = 0.15f;

    /// <summary>The picture the template starts with; a post without a banner keeps it.</summary>
    public ITextureHandle? templateBanner { get; private set; }

    /// <summary>Takes the item's elements once, from the view that made them; pressing the item opens the post.</summary>
    public void Bind(NewsItemParts parts, Button button, Graphic pressed)
    {
        ArgumentNullException.ThrowIfNull(parts);
        ArgumentNullException.ThrowIfNull(button);
        _parts = parts;
        templateBanner = parts.Banner.Texture;
        button.TargetGraphic = pressed;
        button.OnClick.Set(ExactNews);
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
        txtDate.Text = NewsDates.Shown(news.date_gmt);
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
