/*
 * Carries the player record in LogInData.data and in ClaimData.player after a claim. Its members
 * are public fields, which System.Text.Json skips unless IncludeFields is on.
 */
using System.Text.Json;

namespace Quorvane.Protocol;

/// <summary>The player as the login answer gives it.</summary>
public class User
{
    public int playerId;
    public string? token;
    public int aliensId;
    public int chips;
    public int gems;
    public int vipCoin;
    public string? nickName;
    public int level;
    public float xp;
    public string? picture;
    public string? sessionToken;
    public int statusesCount;
    public int quizzesCount;
    /// <summary>
    /// Left as raw JSON, so its shape is checked only when a reader parses it.
    /// </summary>
    public JsonElement? todayDailyBonus;
    public JsonElement? fortuneSpin;
    public string? vipExpDay;
    public int vipStatus;
    public List<LogInData.Bonus>? bonuses;
}
