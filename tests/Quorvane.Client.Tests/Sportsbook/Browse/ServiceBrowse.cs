using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Quorvane.Client.Net;
using Quorvane.Protocol;
using Quorvane.Client.Sportsbook;
using Quorvane.Client.State;
using Quorvane.Client.Tests.Login;
using Quorvane.Ui;

namespace Quorvane.Client.Tests.Sportsbook.Browse;

/// <summary>
/// A guest signed in to the real service, then the sportsbook pages alone in the main scene. Picture
/// requests go through a handler that writes their paths down.
/// </summary>
public abstract class ServiceBrowse : LoginTestBase
{
    protected readonly BrowseScene Scene = new();
    protected readonly ConcurrentQueue<string> PictureRequests = new();
    private HttpClient? _pictures;

    protected SportBookScript Book => Scene.Book;
    protected FakeShell Shell => Scene.Shell;

    public override async Task InitializeAsync()
    {
        await base.InitializeAsync();
        BettingManagerScript.sprUrl = ServiceUrl + "/images/";
        _pictures = new HttpClient(new Recording(PictureRequests, new SocketsHttpHandler()));
        ImageHttp.Client = _pictures;
        StartClient();
        WaitForForm();
        AcceptTerms();
        Host.Click("_guestLoginButton");
        WaitForMainScene();
        Until(() => Book.listSports.Count > 0 && !SportBookItem.isTurning, "the sports on the wheel");
    }

    protected override void BuildMainScene(Element root) => Scene.Build(root);

    /// <summary>The getData requests sent with this request name, in order.</summary>
    protected List<RecordingTransport.Exchange> Requests(string request) =>
        Sent.Where(e => e.EventName == WireEvents.GetData && (string?)Json(e.Text)["request"] == request).ToList();

    protected static JsonObject Data(RecordingTransport.Exchange e) => (JsonObject)Json(e.Text)["data"]!;

    /// <summary>Sends through <paramref name="act"/> and waits until the answer to the new request has been applied.</summary>
    protected void AndWait(string request, Action act)
    {
        var before = Requests(request).Count;
        act();
        Until(() => Requests(request).Count > before && Requests(request)[^1].Answered, "the answer to " + request);
        Settle(5);
    }

    protected void WaitForLogos(IEnumerable<Image> images) =>
        Until(() => images.All(i => i.Texture != null), "the logos");

    public override async Task DisposeAsync()
    {
        ImageHttp.Client = new HttpClient();
        _pictures?.Dispose();
        await base.DisposeAsync();
    }

    private sealed class Recording(ConcurrentQueue<string> log, HttpMessageHandler inner) : DelegatingHandler(inner)
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            log.Enqueue(request.RequestUri!.AbsolutePath);
            return base.SendAsync(request, cancellationToken);
        }
    }
}
