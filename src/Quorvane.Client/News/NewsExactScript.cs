using Quorvane.Protocol;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;

namespace Quorvane.Client.News;

/// <summary>The detail view of one post: picture, full headline, date and body; it clears itself whenever it hides.</summary>
public sealed class NewsExactScript : Behaviour
{
    public const float PictureWidth = 1020;

    private NewsDetailParts? _parts;

    private NewsDetailParts Parts => _parts ?? throw new InvalidOperationException("The news detail was not built by NewsView.");

    /// <summary>Not used by the view; kept for the page's shape.</summary>
    public Element? panelLoading => null;
    public Element? mainPanel => _parts?.MainPanel;
    public Label txtHeader => Parts.Header;
    public Image img => Parts.Picture;
    public Label txtContent => Parts.Body;
    public Label txtDate => Parts.Date;

    /// <summary>The page's list area, hidden while the detail shows.</summary>
    public Element? scroll => page?.scroll;

    /// <summary>The placeholder picture.</summary>
    public ITextureHandle? sprNews { get; private set; }

    /// <summary>The detail's scrolling content.</summary>
    public Element parent => Parts.Content;

    /// <summary>Where the body label waits while the view is closed.</summary>
    public Element parentOut => Parts.Parked;
    public Button? btnClose => Parts.Close;

    /// <summary>Where the body goes in the detail's content (after the picture, headline and date).</summary>
    public int bodyIndex { get; set; } = 3;

    /// <summary>The page that owns the view.</summary>
    public NewsPage? page { get; private set; }

    /// <summary>The post shown, while the view shows.</summary>
    public NewsSimple? shown { get; private set; }

    public bool IsShowing => Element.ActiveSelf;

    /// <summary>Takes the view's elements once, from the view that made them.</summary>
    public void Bind(NewsDetailParts parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        _parts = parts;
        sprNews = parts.Picture.Texture;
    }

    /// <summary>Joins the page: back closes the view through it.</summary>
    internal void Attach(NewsPage owner)
    {
        page = owner;
        btnClose?.OnClick.Set(owner.CloseExact);
    }

    public void Set(NewsSimple newsExact, ITextureHandle? banner)
    {
        ArgumentNullException.ThrowIfNull(newsExact);
        Element.SetAsLastSibling();
        Element.SetActive(true);
        shown = newsExact;
        txtContent.Text = "    " + (newsExact.content ?? "");
        txtContent.Element.SetParent(parent, false);
        txtContent.Element.SiblingIndex = Math.Min(bodyIndex, parent.Children.Count - 1);
        scroll?.SetActive(false);
        txtHeader.Text = (newsExact.title ?? "").ToUpperInvariant();
        txtDate.Text = NewsDates.Shown(newsExact.date_gmt);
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
