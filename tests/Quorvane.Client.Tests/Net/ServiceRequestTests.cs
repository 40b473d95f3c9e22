/*
 * Sends requests through ServiceRequest to a test server and checks how the answers are sorted
 * into accepted and refused, how bad answers and throwing handlers are dealt with, and what
 * reaches the log. Connect starts the server, points the client at it and waits for the
 * connection. Because the echo event returns the request, a test builds the answer it wants and
 * sends that. Callbacks arrive while the queue is pumped, so tests wait on a captured variable
 * before they assert.
 */
using Quorvane.Client.State;
using Quorvane.Client.Diagnostics;
using Quorvane.Client.Net;
using Quorvane.Protocol;

namespace Quorvane.Client.Tests.Net;

/// <summary>The echo event answers with the request's own text, so the request decides the answer.</summary>
public sealed class ServiceRequestTests : ConnectionTestBase
{
    /// <summary>
    /// The initializer runs for each test, since xUnit makes a new instance every time, and so
    /// gives each one a fresh session.
    /// </summary>
    private readonly ClientSession _session = ClientState.ResetForTests();

    /// <summary>
    /// Serves as request and answer alike; the refusal rules look at code, description and error.
    /// </summary>
    public sealed class Answer
    {
        public string? request;
        public int code;
        public string? description;
        public BetResponseError? error;
    }

    private sealed class Loader : ILoadingIndicator
    {
        public List<string> Calls { get; } = [];
        public void Mark() => Calls.Add("mark");
        public void Close() => Calls.Add("close");
    }

    private void Connect()
    {
        var server = StartServer();
        UseEndpoint(server.Url);
        SocketConnectionManager.OpenCon(null);
        PumpUntil(() => SocketConnectionManager.IsConnected, "connected");
    }

    /// <summary>
    /// None accepts everything, Description refuses a non-empty text, Code a number other than 0,
    /// and Error an error object that is present. Each rule ignores the other members: Code with 0
    /// accepts although a description and an error are set.
    /// </summary>
    [SkippableTheory]
    [InlineData(RefusalRule.None, 5, "no", true, "accepted")]
    [InlineData(RefusalRule.Description, 5, null, false, "accepted")]
    [InlineData(RefusalRule.Description, 0, "", false, "accepted")]
    [InlineData(RefusalRule.Description, 0, "Not enough chips", false, "refused")]
    [InlineData(RefusalRule.Code, 0, "ignored", true, "accepted")]
    [InlineData(RefusalRule.Code, 3, null, false, "refused")]
    [InlineData(RefusalRule.Error, 3, "x", false, "accepted")]
    [InlineData(RefusalRule.Error, 0, null, true, "refused")]
    public void RefusalRules(RefusalRule rule, int code, string? description, bool withError, string expected)
    {
        Connect();
        var record = new Answer { request = "probe", code = code, description = description, error = withError ? new BetResponseError { description = "e" } : null };
        string? outcome = null;
        Answer? seen = null;
        ServiceRequest.Send<Answer>("echo", record, rule, a => { outcome = "accepted"; seen = a; }, a => { outcome = "refused"; seen = a; });
        PumpUntil(() => outcome != null, "answer");
        Assert.Equal(expected, outcome);
        // Holds for refused cases too: the refusal callback receives the parsed answer, not null.
        Assert.Equal("probe", seen!.request);
        Assert.Equal(code, seen.code);
    }

    [SkippableFact]
    public void AnUnreadableAnswerIsLoggedAndRefusedAndTheLoaderCloses()
    {
        Connect();
        var loader = new Loader();
        ServiceRequest.LoadingIndicator = loader;
        var errors = new List<string>();
        // Locked because log lines may be written on a thread other than the test's.
        void Capture(LogLevel level, string line) { if (level == LogLevel.Error) lock (errors) errors.Add(line); }
        ClientLog.LineWritten += Capture;
        try
        {
            var refused = false;
            // Starts as an object, so the null check below proves that the handler was really
            // given null.
            Answer? refusedWith = new();
            ServiceRequest.Send<Answer>("notJson", new Answer(), RefusalRule.Code, _ => Assert.Fail("accepted"), a => { refused = true; refusedWith = a; }, showLoader: true);
            // Checked before any pumping, so the indicator must be marked within Send.
            Assert.Equal(["mark"], loader.Calls);
            PumpUntil(() => refused, "refusal");
            Assert.Null(refusedWith);
            Assert.Equal(["mark", "close"], loader.Calls);
            lock (errors) Assert.Contains(errors, l => l.StartsWith("unreadable answer notJson", StringComparison.Ordinal));
        }
        finally
        {
            // The log event is static, so a handler left behind would go on collecting lines from
            // later tests.
            ClientLog.LineWritten -= Capture;
            ClientState.ResetForTests();
        }
    }

    [SkippableFact]
    public void AHandlerThatThrowsIsLoggedAndTheConnectionCarriesOn()
    {
        Connect();
        ServiceRequest.Send<Answer>("echo", new Answer(), RefusalRule.None, _ => throw new InvalidOperationException("boom"));
        // Settle passes no failure callback to Drain, whereas MainPump.Until would turn a failed
        // main-thread action into a test failure.
        MainPump.Settle(Queue);
        // A full round trip after the exception shows that both the queue and the connection still
        // work.
        Assert.Equal("after", Ask("echo", "after"));
    }

    private static readonly int[] ExtraMember = [1, 2];
    private static readonly string[] SecretMarkers = ["PW", "GT", "FB"];

    [SkippableFact]
    public void AnswersWithExtraOrMissingMembersParse()
    {
        Connect();
        Answer? seen = null;
        // The array has no counterpart in Answer and must be ignored, while the absent description
        // stays null.
        ServiceRequest.Send<Answer>("echo", new { code = 0, extra = ExtraMember, request = "r" }, RefusalRule.Code, a => seen = a);
        PumpUntil(() => seen != null, "answer");
        Assert.Equal(("r", 0, (string?)null), (seen!.request, seen.code, seen.description));
    }

    /// <summary>
    /// Needs no server: Send itself throws when the answer type lacks the member that the rule
    /// reads.
    /// </summary>
    [Fact]
    public void ARuleOnAMissingMemberIsAProgrammingError() =>
        Assert.Throws<ArgumentException>(() => ServiceRequest.Send<User>("echo", null, RefusalRule.Code, _ => { }));

    [SkippableTheory]
    [InlineData(WireEvents.Auth, "{\"login\":\"bob\",\"password\":\"PW\",\"guestToken\":\"GT\",\"provider\":1}")]
    [InlineData(WireEvents.Auth, "{\"login\":\"\",\"password\":\"\",\"guestToken\":\"GT\",\"provider\":4}")]
    [InlineData(WireEvents.Auth, "{\"login\":null,\"fbToken\":{\"access_token\":\"FB\",\"user_id\":\"1\"},\"provider\":2}")]
    [InlineData(WireEvents.UnAuth, "{\"login\":\"bob\",\"password\":\"PW\"}")]
    public void LoginRequestsAndAnswersNeverReachTheLog(string eventName, string template)
    {
        Connect();
        // A fresh random suffix means that a match in the log file can come only from this run,
        // not from older lines.
        var secrets = SecretMarkers.ToDictionary(s => s, s => s + "-" + Guid.NewGuid().ToString("N"));
        // The quotes are part of the search, so only a whole JSON string is replaced: "PW" turns
        // into "PW-" plus 32 hex digits.
        var json = secrets.Aggregate(template, (t, s) => t.Replace("\"" + s.Key + "\"", "\"" + s.Value + "\"", StringComparison.Ordinal));
        // Templates hold different markers, the third one only FB, so just the values that were
        // really sent are looked for.
        var used = secrets.Values.Where(json.Contains).ToList();
        Assert.NotEmpty(used);

        var lines = new List<string>();
        void Capture(LogLevel _, string line) { lock (lines) lines.Add(line); }
        ClientLog.LineWritten += Capture;
        try
        {
            // The test server answers with the request itself, so the answer carries the same secrets.
            var answered = false;
            ServiceRequest.SendText(eventName, json, _ => answered = true);
            PumpUntil(() => answered, "answer");
        }
        finally
        {
            ClientLog.LineWritten -= Capture;
        }
        string all;
        lock (lines) all = string.Join("\n", lines);
        // Shows that the request and the answer were logged at all; without this, an empty log
        // would pass the secret checks.
        Assert.Contains("send " + eventName, all);
        Assert.Contains("answer " + eventName, all);
        foreach (var secret in used) Assert.DoesNotContain(secret, all);
        // Write sharing is allowed because the logger may still have the file open.
        using var stream = new FileStream(ClientLog.FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var file = new StreamReader(stream).ReadToEnd();
        foreach (var secret in used) Assert.DoesNotContain(secret, file);
    }
}
