/*
 * Pins the JSON shapes of the tournament and leaderboard records in both directions. Request tests
 * build an envelope and compare the whole serialized string, so member order and written nulls
 * count. Answer tests deserialize sample service replies and check chosen members, including
 * lists, nested records and members the reply leaves out. Each test builds its own data and calls
 * WireJson directly, so they share no state and may run in any order.
 */
namespace Quorvane.Protocol.Tests;

public class TournamentsRecordTests
{
    /// <summary>
    /// The id in the getTournaments row goes unused: that request carries no data, so the
    /// envelope's data stays null and is still written. For joinTournament with 7, the data record
    /// has only its id set, and its unset error is written as null too.
    /// </summary>
    [Theory]
    [InlineData("getTournaments", 0, """{"request":"getTournaments","data":null,"description":null}""")]
    [InlineData("joinTournament", 7, """{"request":"joinTournament","data":{"tournamentId":7,"error":null},"description":null}""")]
    [InlineData("unJoinTournament", 7, """{"request":"unJoinTournament","data":{"tournamentId":7,"error":null},"description":null}""")]
    [InlineData("getTournamentPlayers", 12, """{"request":"getTournamentPlayers","data":{"tournamentId":12,"error":null},"description":null}""")]
    public void TournamentRequestsAreWrittenInOrder(string request, int tournamentId, string expected)
    {
        var envelope = new Tounraments
        {
            request = request,
            data = request == WireRequests.GetTournaments ? null : new TournamentData { tournamentId = tournamentId },
        };

        Assert.Equal(expected, WireJson.Serialize(envelope));
    }

    /// <summary>
    /// leaderBoards is part of the expected text although these requests leave it unset, since the
    /// same LeaderBoard record also reads the answer in LeaderboardAnswerListsTheBoards.
    /// </summary>
    [Theory]
    [InlineData("getLeaderBoard", 0, """{"request":"getLeaderBoard","data":null,"leaderBoards":null,"description":null}""")]
    [InlineData("getLeaderBoardPlayers", 3, """{"request":"getLeaderBoardPlayers","data":{"leaderBoardId":3},"leaderBoards":null,"description":null}""")]
    public void LeaderboardRequestsAreWrittenInOrder(string request, int leaderBoardId, string expected)
    {
        var envelope = new LeaderBoard
        {
            request = request,
            data = request == WireRequests.GetLeaderBoard ? null : new LeaderBoardData { leaderBoardId = leaderBoardId },
        };

        Assert.Equal(expected, WireJson.Serialize(envelope));
    }

    [Fact]
    public void TournamentListAnswerIsRead()
    {
        const string answer = """
            {"tournaments":[{"id":7,"name":"Weekend Cup","entryFee":100,"entryFeeCurrency":"gems",
                             "winnerScheme":[{"chips":100,"gems":0,"vipCoin":0},{"chips":50,"gems":5,"vipCoin":0}],
                             "startDate":"2026-03-05T14:30:00","endDate":"2026-03-05T16:00:00","status":1,"isJoined":true}],
             "error":null}
            """;

        var tournament = Assert.Single(WireJson.Deserialize<TounramentsCallBack>(answer)!.tournaments!);

        Assert.Equal((7, "Weekend Cup", 100, "gems"), (tournament.id, tournament.name, tournament.entryFee, tournament.entryFeeCurrency));
        Assert.Equal([100, 50], tournament.winnerScheme!.Select(p => p.chips));
        Assert.Equal(5, tournament.winnerScheme![1].gems);
        // The date is compared as text, so it must come back character for character with no time
        // zone applied.
        Assert.Equal("2026-03-05T14:30:00", tournament.startDate);
        Assert.Equal(1, tournament.status);
        Assert.True(tournament.isJoined);
    }

    [Fact]
    public void JoinAndLeaveAnswersCarryPlayerOrError()
    {
        var joined = WireJson.Deserialize<TounramentsJoinCallBack>(
            """{"player":{"playerId":4,"chips":900,"gems":3},"code":0,"tournamentId":7}""")!;
        // The refusal has no player member at all, which must read as null rather than as an empty
        // player.
        var refused = WireJson.Deserialize<TounramentsJoinCallBack>("""{"code":3,"description":"Not enough gems"}""")!;
        // TournamentData is the request payload above and also the answer to leaving, where error
        // is filled.
        var leaveRefused = WireJson.Deserialize<TournamentData>("""{"tournamentId":7,"error":{"description":"Too late"}}""")!;

        Assert.Equal((4, 900, 3), (joined.player!.playerId, joined.player.chips, joined.player.gems));
        Assert.Equal((3, "Not enough gems"), (refused.code, refused.description));
        Assert.Null(refused.player);
        Assert.Equal("Too late", leaveRefused.error!.description);
    }

    [Fact]
    public void PlayerListsKeepTheServiceOrder()
    {
        var tour = WireJson.Deserialize<TournamentPlayersData>(
            """{"players":[{"playerId":9,"conValue":200.5,"nickName":"Ana","picture":null},{"playerId":4,"conValue":150}]}""")!;
        var board = WireJson.Deserialize<LeaderBoardTableCallBackData>(
            """{"leaderBoard":{"id":3,"name":"Weekly"},"players":[{"id":9,"nickName":"Ana","level":4,"xp":0.25,"points":70},{"id":4}],"description":""}""")!;

        // Ids 9 then 4 would come out as 4, 9 if reading sorted them.
        Assert.Equal([9, 4], tour.players!.Select(p => p.playerId));
        // 200.5 and 0.25 are exact in binary, so comparing these floats for equality holds.
        Assert.Equal(200.5f, tour.players![0].conValue);
        Assert.Null(tour.players[0].picture);
        Assert.Equal([9, 4], board.players!.Select(p => p.id));
        Assert.Equal((4, 0.25f, 70), (board.players![0].level, board.players![0].xp, board.players![0].points));
        Assert.Equal("Weekly", board.leaderBoard!.name);
    }

    [Fact]
    public void LeaderboardAnswerListsTheBoards()
    {
        var answer = WireJson.Deserialize<LeaderBoard>(
            """{"leaderBoards":[{"id":1,"name":"Daily","orderId":2},{"id":3,"name":"Weekly"}],"description":null}""")!;

        Assert.Equal(["Daily", "Weekly"], answer.leaderBoards!.Select(b => b.name));
        Assert.Equal(2, answer.leaderBoards![0].orderId);
    }
}
