using Quorvane.Client.State;
using Quorvane.Ui;

namespace Quorvane.Client.Shell;

/// <summary>
/// The loading cover: hidden for the first <see cref="timeBeforeLoad"/>, then shown until the shared
/// loading flag is clear and it has been up long enough, after which it hides itself.
/// </summary>
public sealed class LoadingScript : Behaviour
{
    public Element? panel { get; private set; }
    private const float coeficent = 0.2f;
    private const float timeBeforeLoad = 0.06f;
    private float longLoad;

    /// <summary>Takes the cover's panel, once, as the view builds it.</summary>
    public void Bind(Element panel) => this.panel = panel;

    /// <summary>Seconds since the cover was enabled.</summary>
    public float t { get; private set; }

    protected override void OnEnable()
    {
        t = 0;
        panel?.SetActive(false);
    }

    protected override void Update()
    {
        t += DeltaTime;
        if (t > timeBeforeLoad) panel?.SetActive(true);
        if (BettingManagerScript.isLoading) return;
        if (t > timeBeforeLoad / coeficent && t > longLoad)
        {
            longLoad = 0;
            Element.SetActive(false);
        }
    }
}
