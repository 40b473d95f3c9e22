using Quorvane.Client.Net;
using Quorvane.Ui;

namespace Quorvane.Client.Shell;

/// <summary>
/// The delayed loading indicator: armed when a request goes out, shown only when the answer takes longer
/// than <see cref="elapsedTime"/>, so quick answers never flash it.
/// </summary>
public sealed class LoaderScript : Behaviour, ILoadingIndicator
{
    public Element? panel { get; private set; }
    public Element? loadingSmallPanel { get; private set; }

    /// <summary>The time (app clock, seconds) at which the request started; 0 when idle.</summary>
    public float TimeBeforeLoadData { get; private set; }

    /// <summary>Show the small indicator next time.</summary>
    public bool enableSmallLoad { get; set; }

    private float elapsedTime = 0.25f;

    /// <summary>Takes the full and the small indicator, once, as the view builds them.</summary>
    public void Bind(Element panel, Element loadingSmallPanel)
    {
        this.panel = panel;
        this.loadingSmallPanel = loadingSmallPanel;
    }

    /// <summary>Either indicator shows.</summary>
    public bool IsShowing => panel is { ActiveSelf: true } || loadingSmallPanel is { ActiveSelf: true };

    /// <summary>Arms the indicator with the current time.</summary>
    public void Mark() => TimeBeforeLoadData = Now();

    public void Close() => CloseLoading();

    protected override void Update()
    {
        if (TimeBeforeLoadData == 0) return;
        if (Now() - TimeBeforeLoadData <= elapsedTime) return;
        if (enableSmallLoad)
        {
            enableSmallLoad = false;
            Show(loadingSmallPanel);
        }
        else
        {
            Show(panel);
        }
        TimeBeforeLoadData = 0;
    }

    /// <summary>Hides both indicators and disarms.</summary>
    public void CloseLoading()
    {
        TimeBeforeLoadData = 0;
        panel?.SetActive(false);
        loadingSmallPanel?.SetActive(false);
    }

    private static void Show(Element? e)
    {
        if (e == null) return;
        e.SetAsLastSibling();
        e.SetActive(true);
    }

    // 0 means idle, so a request armed at the very first instant is armed a hair later.
    private float Now() => Math.Max((float)Clock.Time, 1e-4f);
}
