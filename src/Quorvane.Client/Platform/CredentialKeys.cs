namespace Quorvane.Client.Platform;

/// <summary>The keys that hold credentials; they live only in the protected credential store.</summary>
public static class CredentialKeys
{
    public const string Password = "Password";
    public const string GuestToken = "GuestToken";
    public const string Fbdata = "fbdata";

    public static IReadOnlyList<string> All { get; } = [Password, GuestToken, Fbdata];

    public static bool IsCredential(string key) => All.Contains(key, StringComparer.OrdinalIgnoreCase);
}
