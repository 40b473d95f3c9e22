using System.Globalization;

namespace Quorvane.Protocol;

/// <summary>One quiz or achievement with the player's activity counters that its conditions name.</summary>
public class QuizCallBackData
{
    public string? name;
    public int betSumDay;
    public int betSumWeek;
    public int betSumMonth;
    public int betSumAll;
    public float bet;
    public int betCount;
    public int betCountDay;
    public int betCountWeek;
    public int betCountMonth;
    public int betCountAll;
    public float win;
    public float winSumDay;
    public float winSumWeek;
    public float winSumMonth;
    public float winSumAll;
    public int winCount;
    public int winCountDay;
    public int winCountWeek;
    public int winCountMonth;
    public int winCountAll;
    public int bigWinCountDay;
    public int bigWinCountWeek;
    public int bigWinCountMonth;
    public int bigWinCountAll;
    public int referFriendsDay;
    public int referFriendsWeek;
    public int referFriendsMonth;
    public int referFriendsAll;
    public int joinTourDay;
    public int joinTourWeek;
    public int joinTourMonth;
    public int joinTourAll;
    public int playGameDay;
    public int playGameWeek;
    public int playGameMonth;
    public int playGameAll;
    public int level;
    public float xp;
    public int shop;
    public int bank;
    public float profileUpdate;
    /// <summary>0 claimable now, 1 already claimed, anything else (-1 when absent) not yet earned.</summary>
    public int claim = -1;
    public string? startDate;
    public string? endDate;
    /// <summary>Time left until expiry, in milliseconds.</summary>
    public int expireTime;
    public string? statusId;
    public string? quizzesId;
    public string? description;
    public List<Condition>? conditions;
    public List<QuizBonus>? bonuses;

    /// <summary>
    /// The value of the member named exactly <paramref name="propertyName"/> as a float, or -1 when
    /// there is no such member or its value is not a number.
    /// </summary>
    public float GetPropertyValue(string? propertyName) =>
        TryGetPropertyValue(propertyName, out var value) ? value : -1f;

    /// <summary>Reads a member by its exact (case-sensitive) name; false when absent or not a number.</summary>
    public bool TryGetPropertyValue(string? propertyName, out float value)
    {
        float? found = propertyName switch
        {
            nameof(betSumDay) => betSumDay,
            nameof(betSumWeek) => betSumWeek,
            nameof(betSumMonth) => betSumMonth,
            nameof(betSumAll) => betSumAll,
            nameof(bet) => bet,
            nameof(betCount) => betCount,
            nameof(betCountDay) => betCountDay,
            nameof(betCountWeek) => betCountWeek,
            nameof(betCountMonth) => betCountMonth,
            nameof(betCountAll) => betCountAll,
            nameof(win) => win,
            nameof(winSumDay) => winSumDay,
            nameof(winSumWeek) => winSumWeek,
            nameof(winSumMonth) => winSumMonth,
            nameof(winSumAll) => winSumAll,
            nameof(winCount) => winCount,
            nameof(winCountDay) => winCountDay,
            nameof(winCountWeek) => winCountWeek,
            nameof(winCountMonth) => winCountMonth,
            nameof(winCountAll) => winCountAll,
            nameof(bigWinCountDay) => bigWinCountDay,
            nameof(bigWinCountWeek) => bigWinCountWeek,
            nameof(bigWinCountMonth) => bigWinCountMonth,
            nameof(bigWinCountAll) => bigWinCountAll,
            nameof(referFriendsDay) => referFriendsDay,
            nameof(referFriendsWeek) => referFriendsWeek,
            nameof(referFriendsMonth) => referFriendsMonth,
            nameof(referFriendsAll) => referFriendsAll,
            nameof(joinTourDay) => joinTourDay,
            nameof(joinTourWeek) => joinTourWeek,
            nameof(joinTourMonth) => joinTourMonth,
            nameof(joinTourAll) => joinTourAll,
            nameof(playGameDay) => playGameDay,
            nameof(playGameWeek) => playGameWeek,
            nameof(playGameMonth) => playGameMonth,
            nameof(playGameAll) => playGameAll,
            nameof(level) => level,
            nameof(xp) => xp,
            nameof(shop) => shop,
            nameof(bank) => bank,
            nameof(profileUpdate) => profileUpdate,
            nameof(claim) => claim,
            nameof(expireTime) => expireTime,
            nameof(name) => ParseNumber(name),
            nameof(startDate) => ParseNumber(startDate),
            nameof(endDate) => ParseNumber(endDate),
            nameof(statusId) => ParseNumber(statusId),
            nameof(quizzesId) => ParseNumber(quizzesId),
            nameof(description) => ParseNumber(description),
            _ => null,
        };
        value = found ?? 0f;
        return found.HasValue;
    }

    private static float? ParseNumber(string? text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) ? number : null;
}

/// <summary>One condition: the counter <see cref="condType"/> of the same quiz record must reach <see cref="condValue"/>.</summary>
public class Condition
{
    /// <summary>The exact, case-sensitive name of a counter member of <see cref="QuizCallBackData"/>.</summary>
    public string? condType;
    public string? condWhere;
    public int condValue;
}

/// <summary>The reward of a quiz or achievement.</summary>
public class QuizBonus
{
    /// <summary>"chips", "gems" or "vip".</summary>
    public string? bonusType;
    public int bonusProc;
    public int bonusValue;
}
