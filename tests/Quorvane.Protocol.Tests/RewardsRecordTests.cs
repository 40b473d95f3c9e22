/*
 * Covers the quiz, status, claim and shop messages: requests are compared with exact JSON, and
 * answers are read from literal text. It also fixes how QuizCallBackData looks up a counter by
 * name, which lets a quiz condition point at a value in the same quiz. Two uses of -1 matter here,
 * as the default of an absent claim and as the lookup's result when no number can be given.
 */
namespace Quorvane.Protocol.Tests;

public class RewardsRecordTests
{
    [Theory]
    [InlineData("playerQuizzes", """{"request":"playerQuizzes","data":null,"description":null}""")]
    [InlineData("playerStatuses", """{"request":"playerStatuses","data":null,"description":null}""")]
    [InlineData("claimQuizzes", """{"request":"claimQuizzes","data":{"quizID":0,"quizzesId":"q-17"},"description":null}""")]
    [InlineData("claimStatus", """{"request":"claimStatus","data":{"quizID":0,"statusId":"s-3"},"description":null}""")]
    [InlineData("getShopProducts", """{"request":"getShopProducts","products":null,"description":null}""")]
    public void RequestsAreWrittenInOrder(string request, string expected)
    {
        // Attribute arguments cannot hold records, so the request name picks the one to build.
        // Both playerQuizzes and playerStatuses fall to the last arm and send a Quiz with null
        // data.
        object record = request switch
        {
            WireRequests.ClaimQuizzes => new Quiz { request = request, data = new QuizData { quizzesId = "q-17" } },
            WireRequests.ClaimStatus => new Achievment { request = request, data = new AchievmentData { statusId = "s-3" } },
            WireRequests.GetShopProducts => new RealShop { request = request },
            _ => new Quiz { request = request },
        };

        // The variable is typed as object, so the text is right only if the writer goes by the
        // runtime type. The unset quizID still appears as 0 in both claim requests.
        Assert.Equal(expected, WireJson.Serialize(record));
    }

    /// <summary>
    /// The default of -1 keeps an absent claim apart from a sent 0. The upper-case input shows that
    /// reading ignores letter case.
    /// </summary>
    [Theory]
    [InlineData("""{"name":"A"}""", -1)]
    [InlineData("""{"name":"A","claim":0}""", 0)]
    [InlineData("""{"name":"A","CLAIM":1}""", 1)]
    public void ClaimReadsMinusOneWhenAbsent(string json, int expected) =>
        Assert.Equal(expected, WireJson.Deserialize<QuizCallBackData>(json)!.claim);

    [Theory]
    [InlineData("betCountDay", 5f)]
    [InlineData("winSumDay", 2.5f)]
    [InlineData("level", 12f)]
    [InlineData("xp", 0.75f)]
    [InlineData("profileUpdate", 1f)]
    [InlineData("claim", -1f)]
    [InlineData("quizzesId", 42f)]
    [InlineData("Level", -1f)]
    [InlineData("name", -1f)]
    [InlineData("conditions", -1f)]
    [InlineData("noSuchCounter", -1f)]
    [InlineData(null, -1f)]
    public void CountersAreReadByExactMemberName(string? name, float expected)
    {
        var quiz = WireJson.Deserialize<QuizCallBackData>(
            """{"name":"Busy day","betCountDay":5,"winSumDay":2.5,"level":12,"xp":0.75,"profileUpdate":1,"quizzesId":"42","conditions":[]}""")!;

        // The lookup is case-sensitive, unlike JSON reading: level gives 12 but Level gives -1.
        // Null, unknown names and members without a numeric value also give -1, while the text
        // "42" in quizzesId is converted to 42. The claim case returns -1 because that is the
        // member's own default, so the result alone does not tell an absent claim from a failed
        // lookup.
        Assert.Equal(expected, quiz.GetPropertyValue(name));
    }

    [Fact]
    public void QuizListAnswerIsReadWithConditionsAndBonuses()
    {
        const string answer = """
            {"statuses":null,
             "quizzes":[{"name":"Busy day","betCountDay":3,"claim":0,"expireTime":86400000,"quizzesId":"q-17",
                         "conditions":[{"condType":"betCountDay","condWhere":">","condValue":5},{"condType":"level","condValue":2}],
                         "bonuses":[{"bonusType":"gems","bonusProc":0,"bonusValue":25}]}],
             "description":""}
            """;

        var quiz = Assert.Single(WireJson.Deserialize<QuizCallBack>(answer)!.quizzes!);

        Assert.Equal(("Busy day", "q-17", 0, 86400000), (quiz.name, quiz.quizzesId, quiz.claim, quiz.expireTime));
        // The second condition has no condWhere, and it must still be read and keep its place.
        Assert.Equal(["betCountDay", "level"], quiz.conditions!.Select(c => c.condType));
        Assert.Equal(5, quiz.conditions![0].condValue);
        Assert.Equal(("gems", 25), (quiz.bonuses![0].bonusType, quiz.bonuses[0].bonusValue));
        // A condition names the counter it tests: betCountDay leads to the quiz's own value 3,
        // which can then be held against condValue 5.
        Assert.Equal(3f, quiz.GetPropertyValue(quiz.conditions[0].condType));
    }

    [Fact]
    public void ClaimAnswerCarriesTheUserAndTextAmounts()
    {
        var answer = WireJson.Deserialize<ClaimData>(
            """{"player":{"playerId":4,"chips":1200,"gems":30,"vipCoin":1,"level":3,"xp":0.5,"statusesCount":2,"quizzesCount":1},"bonuses":{"chips":"200","gems":null}}""")!;

        Assert.Equal((1200, 30, 1, 3, 0.5f, 2, 1),
            (answer.player!.chips, answer.player.gems, answer.player.vipCoin, answer.player.level, answer.player.xp,
             answer.player.statusesCount, answer.player.quizzesCount));
        // The claimed amounts are text and may be null, while the player's balances in the same
        // answer are numbers.
        Assert.Equal("200", answer.bonuses!.chips);
        Assert.Null(answer.bonuses.gems);
        Assert.Null(answer.description);
    }

    [Fact]
    public void ShopAnswerListsProductsInOrder()
    {
        var shop = WireJson.Deserialize<RealShop>(
            """{"request":"getShopProducts","products":[{"id":1,"name":"Cap","info":"A cap","chips":15000,"gems":20,"vipCoin":1,"image":"https://img/cap.png"},{"id":2,"name":"Mug"}],"description":""}""")!;

        Assert.Equal(["Cap", "Mug"], shop.products!.Select(p => p.name));
        // The second product has only an id and a name, so leaving out the other members must not
        // stop the list from being read.
        Assert.Equal((15000, 20, 1, "https://img/cap.png"), (shop.products![0].chips, shop.products![0].gems, shop.products![0].vipCoin, shop.products![0].image));
    }
}
