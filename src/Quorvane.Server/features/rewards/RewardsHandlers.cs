/*
 * Answers the player's reward requests by calling RewardBook and BonusOffers and shaping the
 * results into wire objects. Listings evaluate the book in a database read, while claims and bonus
 * collection run in a database write. Both kinds of claim share ClaimAsync, which turns a refusal
 * into an answer with a description; bonus collection turns it into a GameRefusalException
 * instead.
 */
using System.Globalization;
using Quorvane.Protocol;
using Quorvane.Server.Domain;
using Quorvane.Server.Domain.Wallet;
using Quorvane.Server.Game;

namespace Quorvane.Server.Features.Rewards;

/// <summary>"playerQuizzes", "claimQuizzes", "playerStatuses", "claimStatus" and "collectBonus".</summary>
internal sealed class RewardsHandlers(GameServices services, RewardBook book, RewardsOptions options)
{
    public async ValueTask<object?> PlayerQuizzesAsync(RequestContext ctx)
    {
        // The null transaction fits a plain read. The request's own time decides which day and
        // week the quizzes belong to.
        var view = await services.Database.ReadAsync(c => book.Evaluate(c, null, ctx.PlayerId, ctx.Now)).ConfigureAwait(false);
        return new QuizCallBack { description = "", quizzes = [.. view.Quizzes] };
    }

    /// <summary>
    /// Lists all tiers, including paid and unearned ones; each record's claim value tells them
    /// apart.
    /// </summary>
    public async ValueTask<object?> PlayerStatusesAsync(RequestContext ctx)
    {
        var view = await services.Database.ReadAsync(c => book.Evaluate(c, null, ctx.PlayerId, ctx.Now)).ConfigureAwait(false);
        return new QuizCallBack { description = "", statuses = [.. view.Statuses] };
    }

    public ValueTask<object?> ClaimQuizAsync(RequestContext ctx)
    {
        // Missing data leaves the id null, which ClaimQuiz refuses as an unknown quiz, so the
        // client still gets a normal answer.
        var id = ctx.ReadData<QuizData>()?.quizzesId;
        return ClaimAsync(ctx, scope => book.ClaimQuiz(scope, ctx.PlayerId, id, ctx.Now));
    }

    public ValueTask<object?> ClaimStatusAsync(RequestContext ctx)
    {
        var id = ctx.ReadData<AchievmentData>()?.statusId;
        return ClaimAsync(ctx, scope => book.ClaimStatus(scope, ctx.PlayerId, id, ctx.Now));
    }

    /// <summary>
    /// Runs the claim and builds its answer in one write. The refusal is caught outside WriteAsync,
    /// so the exception passes through the write before it becomes an answer; catching it inside
    /// would make a refused claim look like a completed write.
    /// </summary>
    private async ValueTask<object?> ClaimAsync(RequestContext ctx, Func<Storage.WriteScope, RewardGoal> claim)
    {
        try
        {
            return await services.Database.WriteAsync(scope =>
            {
                var goal = claim(scope);
                // Read after the claim and through the same scope, so the player in the answer
                // reflects the reward just credited. A missing player raises GameRefusalException,
                // which the catch below does not handle.
                var player = services.Profiles.GetPlayer(scope, ctx.PlayerId) ?? throw new GameRefusalException("Unknown player");
                return new ClaimData { description = "", player = ToUser(player), bonuses = Amounts(goal.Currency, goal.Amount) };
            }).ConfigureAwait(false);
        }
        catch (ClaimRefusedException refused)
        {
            // Only the description is set here, while a successful claim leaves it empty and fills
            // in the player and bonuses.
            return new ClaimData { description = refused.Text };
        }
    }

    public async ValueTask<object?> CollectBonusAsync(RequestContext ctx)
    {
        // Unlike the claims, a request without data is refused at once, before a write is opened.
        var data = ctx.ReadData<BonusData>() ?? throw new GameRefusalException("Bonus id is missing");
        try
        {
            return await services.Database.WriteAsync(scope =>
            {
                // The roll is passed as a function, so a number is drawn only if Collect asks for
                // one. It runs from 0 up to, but not including, FreeBetWeightTotal.
                var paid = BonusOffers.Collect(scope, services.Wallet, ctx.PlayerId, data.bonusId, ctx.Now,
                    () => options.Roll(BonusOffers.FreeBetWeightTotal));
                return new ProfileObject
                {
                    player = services.Profiles.GetPlayer(scope, ctx.PlayerId),
                    id = paid.PrizeIndex,
                    value = new BalanceValue { chips = paid.Chips, gems = paid.Gems, vipCoin = paid.VipCoin },
                };
            }).ConfigureAwait(false);
        }
        catch (ClaimRefusedException refused)
        {
            // The answer carries no player, which the client reads as "nothing collected".
            throw new GameRefusalException(refused.Text);
        }
    }

    /// <summary>
    /// Puts the amount under its own currency and "0" under the others: 300 chips gives chips
    /// "300", gems "0" and vipCoin "0".
    /// </summary>
    private static ProfileDataJson Amounts(Currency currency, int amount)
    {
        string text = amount.ToString(CultureInfo.InvariantCulture);
        return new ProfileDataJson
        {
            chips = currency == Currency.Chips ? text : "0",
            gems = currency == Currency.Gems ? text : "0",
            vipCoin = currency == Currency.VipCoin ? text : "0",
        };
    }

    /// <summary>
    /// Copies field by field, so a new player field reaches claim answers only when it is added
    /// here. The bonuses list is left empty because the reward paid travels in ClaimData's own
    /// bonuses.
    /// </summary>
    private static User ToUser(Player p) => new()
    {
        playerId = p.playerId,
        chips = p.chips,
        gems = p.gems,
        vipCoin = p.vipCoin,
        nickName = p.nickName,
        level = p.level,
        xp = p.xp,
        picture = p.picture,
        statusesCount = p.statusesCount,
        quizzesCount = p.quizzesCount,
        bonuses = [],
    };
}
