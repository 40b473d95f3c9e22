using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Quorvane.Client.Diagnostics;

/// <summary>
/// Keeps credentials out of the log: login traffic loses its text entirely, and any other text has
/// the values of secret members blanked, whether it parses as JSON or not.
/// </summary>
public static partial class LogRedactor
{
    public const string Redacted = "[redacted]";

    private static readonly HashSet<string> SecretMembers = new(StringComparer.OrdinalIgnoreCase)
    {
        "password", "guestToken", "token", "fbdata", "fbToken", "accessToken", "access_token", "sessionToken",
    };

    // Words in a label that mark login traffic (requests and answers alike).
    private static readonly HashSet<string> CredentialLabelWords = new(StringComparer.OrdinalIgnoreCase)
    {
        "auth", "unauth", "login", "relogin", "password", "guesttoken", "fbdata", "fbtoken",
    };

    /// <summary>True when a line with this label carries login traffic and must not show its text.</summary>
    public static bool IsCredentialLabel(string? label)
    {
        if (string.IsNullOrEmpty(label)) return false;
        foreach (var word in LabelWords().Split(label))
            if (word.Length > 0 && CredentialLabelWords.Contains(word)) return true;
        return false;
    }

    /// <summary>The text as it may be written under <paramref name="label"/>.</summary>
    public static string? Redact(string? label, string? text)
    {
        if (string.IsNullOrEmpty(text)) return text;
        if (IsCredentialLabel(label)) return Redacted;
        return Scrub(text);
    }

    /// <summary>Blanks the values of secret members in JSON text (or JSON-like text).</summary>
    public static string Scrub(string text)
    {
        var trimmed = text.AsSpan().TrimStart();
        if (trimmed.Length > 0 && (trimmed[0] == '{' || trimmed[0] == '['))
        {
            try
            {
                var node = JsonNode.Parse(text);
                if (node != null)
                {
                    ScrubNode(node);
                    return node.ToJsonString();
                }
            }
            catch (JsonException)
            {
                // Not JSON after all: fall back to the pattern below.
            }
        }
        return SecretPair().Replace(text, m => m.Groups["head"].Value + "\"" + Redacted + "\"");
    }

    private static void ScrubNode(JsonNode node)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (var name in obj.Select(p => p.Key).ToList())
                {
                    var child = obj[name];
                    if (SecretMembers.Contains(name))
                    {
                        if (child != null) obj[name] = Redacted;
                    }
                    else if (child != null)
                    {
                        obj[name] = ScrubChild(child);
                    }
                }
                break;
            case JsonArray arr:
                for (var i = 0; i < arr.Count; i++)
                    if (arr[i] is { } item) arr[i] = ScrubChild(item);
                break;
        }
    }

    // Strings may hold JSON text themselves (the wire form nests records as text).
    private static JsonNode ScrubChild(JsonNode child)
    {
        if (child is JsonValue value && value.GetValueKind() == JsonValueKind.String)
        {
            var s = value.GetValue<string>();
            var scrubbed = Scrub(s);
            return ReferenceEquals(scrubbed, s) || scrubbed == s ? child.DeepClone() : JsonValue.Create(scrubbed);
        }
        var copy = child.DeepClone();
        ScrubNode(copy);
        return copy;
    }

    [GeneratedRegex(@"[^A-Za-z]+")]
    private static partial Regex LabelWords();

    // "name" : "value" or "name":value (also with escaped quotes inside nested JSON text).
    [GeneratedRegex("(?<head>\\\\?\"(?:password|guestToken|token|fbdata|fbToken|accessToken|access_token|sessionToken)\\\\?\"\\s*:\\s*)(?:\\\\?\"(?:[^\"\\\\]|\\\\(?!\"))*\\\\?\"|\\{[^}]*\\}|[^,}\\]\\s]+)", RegexOptions.IgnoreCase)]
    private static partial Regex SecretPair();
}
