using System.Globalization;
using Quorvane.Client.Diagnostics;
using Quorvane.Protocol;
using Quorvane.Ui.Core;

namespace Quorvane.Client.Platform;

/// <summary>
/// Stands in for the Facebook SDK on the desktop: the login dialog is an in-app "Continue with Facebook"
/// step (<see cref="Prompt"/>), after which the game service's stand-in issues a signed token for this
/// device's stand-in user. Like the SDK's own session, a token saved earlier comes back at <see cref="Init"/>
/// (through the restore function) while it has not expired.
/// </summary>
public sealed class FacebookStandIn : IFacebookSdk
{
    public const string TokenPath = "standin/facebook/token";

    private readonly Func<string> _serviceUrl;
    private readonly Func<string> _userId;
    private readonly HttpClient _http;
    private readonly Func<MainThreadQueue> _queue;
    private readonly Func<FacebookAccessToken?>? _restore;
    private FacebookAccessToken? _token;
    private bool _dialogOpen;

    /// <param name="serviceUrl">Any address of the game service (its origin is used).</param>
    /// <param name="userId">The stand-in user id (letters, digits, '_' and '-', at most 64).</param>
    /// <param name="restore">The saved session, or null; read once at <see cref="Init"/>.</param>
    public FacebookStandIn(Func<string> serviceUrl, Func<string> userId, Func<MainThreadQueue>? queue = null,
        Func<FacebookAccessToken?>? restore = null, HttpMessageHandler? handler = null)
    {
        _restore = restore;
        _serviceUrl = serviceUrl;
        _userId = userId;
        _queue = queue ?? (() => MainThreadQueue.Default);
        _http = handler == null ? new HttpClient() : new HttpClient(handler);
        _http.Timeout = TimeSpan.FromSeconds(20);
    }

    /// <summary>The in-app step; with none, the step continues at once (headless runs).</summary>
    public IFacebookConsentPrompt? Prompt { get; set; }

    /// <summary>The name the step shows.</summary>
    public string DisplayName { get; set; } = "Quorvane Player";

    public bool IsInitialized { get; private set; }

    public void Init(Action onInitComplete)
    {
        // The real SDK completes asynchronously; so does this, on the next frame.
        _queue().Post(() =>
        {
            if (!IsInitialized && _token == null && _restore?.Invoke() is { } saved && saved.ExpirationTime > DateTime.UtcNow) _token = saved;
            IsInitialized = true;
            onInitComplete?.Invoke();
        });
    }

    public void ActivateApp() => ClientLog.Info("facebook app activated");

    public bool IsLoggedIn => _token != null && _token.ExpirationTime > DateTime.UtcNow;

    public FacebookAccessToken? CurrentAccessToken => _token;

    /// <summary>Forgets the session (the SDK's own logout).</summary>
    public void LogOut() => _token = null;

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<FacebookLoginResult> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        // A second press while the step shows would stack dialogs; the real SDK refuses it too.
        if (_dialogOpen)
        {
            callback(FacebookLoginResult.Fail("a login dialog is already open"));
            return;
        }
        _dialogOpen = true;
        void Answer(bool accepted)
        {
            if (!accepted)
            {
                _dialogOpen = false;
                callback(FacebookLoginResult.Cancel());
                return;
            }
            _ = FetchAsync(callback);
        }
        if (Prompt is { } prompt) prompt.Ask(DisplayName, Answer);
        else Answer(true);
    }

    private async Task FetchAsync(Action<FacebookLoginResult> callback)
    {
        FacebookLoginResult result;
        try
        {
            var token = await RequestTokenAsync().ConfigureAwait(false);
            result = FacebookLoginResult.Success(token);
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or InvalidOperationException or UriFormatException
                                       or System.Text.Json.JsonException)
        {
            result = FacebookLoginResult.Fail(ex.GetType().Name);
        }
        _queue().Post(() =>
        {
            _dialogOpen = false;
            if (result.AccessToken != null) _token = result.AccessToken;
            callback(result);
        });
    }

    private async Task<FacebookAccessToken> RequestTokenAsync()
    {
        var userId = _userId();
        var origin = new Uri(new Uri(_serviceUrl()).GetLeftPart(UriPartial.Authority) + "/");
        var uri = new Uri(origin, TokenPath + "?userId=" + Uri.EscapeDataString(userId));
        using var response = await _http.PostAsync(uri, content: null).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode) throw new InvalidOperationException("stand-in answered " + (int)response.StatusCode);
        var text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
        if (text.Length > 16_384) throw new InvalidOperationException("stand-in answer too large");
        var fb = WireJson.Deserialize<FbToken>(text);
        if (fb?.access_token is not { Length: > 0 } access || fb.user_id != userId)
            throw new InvalidOperationException("stand-in answer without a token for this user");
        return new FacebookAccessToken(access, userId, ParseDate(fb.expiration_timestamp) ?? DateTime.UtcNow.AddDays(1), ParseDate(fb.last_refresh));
    }

    /// <summary>The SDK token that a stored wire token stands for, or null when it lacks its parts.</summary>
    public static FacebookAccessToken? FromWire(FbToken? fb) =>
        fb is { access_token: { Length: > 0 } access, user_id: { Length: > 0 } user }
            ? new FacebookAccessToken(access, user, ParseDate(fb.expiration_timestamp) ?? DateTime.MinValue, ParseDate(fb.last_refresh))
            : null;

    private static DateTime? ParseDate(string? text) =>
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var d)
            ? d
            : null;
}
