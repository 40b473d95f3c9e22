/*
 * Numbers the provider and logInType fields of the auth records; an unset provider is 0, which
 * matches no member.
 */
namespace Quorvane.Protocol;

public enum Providers
{
    LOGIN_PASS = 1,
    FACEBOOK = 2,
    GOOGLE = 3,
    GUEST = 4,
    DEVICE = 5,
}

public enum LoginType
{
    LOGIN = 0,
    REGISTR = 1,
}
