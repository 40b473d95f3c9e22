/*
 * Checks login form fields, returning null when a value is acceptable and otherwise the message
 * explaining the refusal; the input itself is not changed. CheckLogin should run before KeyOf,
 * because normalising a lone surrogate throws. Lengths count UTF-16 units, so an emoji outside the
 * basic plane takes two.
 */
using System.Globalization;

namespace Quorvane.Server.Features.Accounts;

/// <summary>Bounds on what a player may type into the login form.</summary>
public static class LoginInput
{
    public const int MaxLogin = 64;
    public const int MaxPassword = 128;
    public const int MaxNickName = 32;
    public const int MaxUdid = 256;

    public static string? CheckLogin(string? login)
    {
        if (string.IsNullOrWhiteSpace(login)) return "Login is empty";
        if (login.Length > MaxLogin) return $"Login is too long (at most {MaxLogin} characters)";
        // Outer whitespace is refused, not trimmed: " ann" has 4 characters but trims to 3.
        if (HasControl(login) || login.Trim().Length != login.Length || !IsWellFormed(login))
            return "Login contains characters that are not allowed";
        return null;
    }

    public static string? CheckPassword(string? password)
    {
        // Spaces count as a password, and no character is forbidden, unlike in logins.
        if (string.IsNullOrEmpty(password)) return "Password is empty";
        if (password.Length > MaxPassword) return $"Password is too long (at most {MaxPassword} characters)";
        return null;
    }

    public static string? CheckNickName(string? nickName)
    {
        if (string.IsNullOrWhiteSpace(nickName)) return "Nickname is empty";
        if (nickName.Length > MaxNickName) return $"Nickname is too long (at most {MaxNickName} characters)";
        // Outer spaces are allowed here, unlike in a login.
        if (HasControl(nickName) || !IsWellFormed(nickName)) return "Nickname contains characters that are not allowed";
        return null;
    }

    /// <summary>Logins are unique ignoring case and Unicode form.</summary>
    public static string KeyOf(string login) => login.Normalize(System.Text.NormalizationForm.FormKC).ToUpperInvariant();

    // Lone surrogates cannot be normalised or stored as UTF-8 faithfully.
    private static bool IsWellFormed(string s)
    {
        try
        {
            _ = s.Normalize(System.Text.NormalizationForm.FormKC);
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    private static bool HasControl(string s)
    {
        foreach (var c in s)
        {
            // Format covers invisible characters such as the zero-width joiner, which would let
            // two different names look alike. Surrogate halves pass this test and are left to
            // IsWellFormed.
            var category = char.GetUnicodeCategory(c);
            if (category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator) return true;
        }
        return false;
    }
}
