namespace Quorvane.Protocol;

/// <summary>"auth" request of the login form, the answer of every "auth", and the empty "unAuth" request.</summary>
public class LogInData
{
    public string? login;
    public string? password;
    public string? nickName;
    public Providers provider;
    public FbToken? fbToken;
    public string? guestToken;
    public string? udid;
    public int platform;
    public int language;
    public LoginType logInType;
    public User? data;
    public string? name;
    public int code;
    public string? message;
    public string? description;

    /// <summary>A bonus offer of the login answer (integer <c>id</c> and <c>type</c>, unlike the player's <see cref="Protocol.Bonus"/>).</summary>
    public class Bonus
    {
        public int id;
        public int type;
        public int priority;
        public string? name;
        public int flag;
        public List<DataJson>? dataJson;
    }

    /// <summary>One prize row of a bonus offer.</summary>
    public class DataJson
    {
        public int chips;
        public int gems;
        public int vipCoin;
    }
}

/// <summary>"auth" request of the Facebook login and of the re-authentication.</summary>
public class LoginSerializer
{
    public string? login;
    public string? password;
    public Providers provider;
    public FbToken? fbToken;
    public string? udid;
    public int platform;
    public int language;
    public LoginType logInType;
    public string? guestToken;
}

public class FbToken
{
    public string? permissions;
    public string? expiration_timestamp;
    public string? access_token;
    public string? user_id;
    public string? last_refresh;
}

/// <summary>Answer of "unAuth".</summary>
public class LogOutData
{
    public int code;
    public string? message;
    public string? description;
}
