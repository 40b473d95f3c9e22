using Quorvane.Protocol;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;

namespace Quorvane.Client.News;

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
