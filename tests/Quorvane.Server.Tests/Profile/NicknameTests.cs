/*
 * Checks what a profile edit does to the player's name and to the "profileUpdate" achievement,
 * against a real service with one signed-in guest. EditAsync sends the edit, StoredNameAsync reads
 * the name back from the service's profiles, and ProfileUpdatedAsync reads the achievement's
 * progress. The tests compare these with the guest record taken at sign-in, so InitializeAsync
 * must complete first.
 */
using Quorvane.Protocol;
using Quorvane.Server.Features.Profile;
using Quorvane.Server.Tests.Rewards;
using Quorvane.Server.Tests.Support;
using StbImageWriteSharp;

namespace Quorvane.Server.Tests.Profile;

/// <summary>"editProfile" with a nickname and no picture renames the player; every stored edit counts for "Profile updated".</summary>
public sealed class NicknameTests : IAsyncLifetime
{
    private TestService _service = null!;
    private TestClient _client = null!;
    /// <summary>
    /// The record as it was at sign-in. It is not refreshed after edits, so its nickName serves as
    /// the "unchanged" value.
    /// </summary>
    private User _user = null!;

    public async Task InitializeAsync()
    {
        _service = await TestService.StartAsync();
        _client = await _service.ConnectAsync();
        _user = await Logins.GuestAsync(_client);
    }

    public async Task DisposeAsync()
    {
        await _client.DisposeAsync();
        await _service.DisposeAsync();
    }

    private Task<Player> EditAsync(string? nickName, string? avatar = null) => _client.RequestAsync<Player>(WireEvents.Action,
        WireRequests.EditProfile, new EditAvatar.Data { encodedAvatarData = avatar, nickName = nickName });

    /// <summary>
    /// Asks the service rather than trusting the edit's answer, so an answer that shows a name
    /// which was not stored is caught.
    /// </summary>
    private async Task<string?> StoredNameAsync() => (await _service.Host.Services.Profiles.GetPlayerAsync(_user.playerId))!.nickName;

    /// <summary>
    /// Finds the achievement by the type of its first condition. Single makes the test fail if no
    /// achievement, or more than one, has that type.
    /// </summary>
    private async Task<QuizCallBackData> ProfileUpdatedAsync() =>
        (await RewardsClient.StatusesAsync(_client)).statuses!.Single(s => s.conditions![0].condType == "profileUpdate");

    [Theory]
    [InlineData("Night Owl", "Night Owl")]
    [InlineData("  Padded  ", "Padded")]
    [InlineData("试试 看看", "试试 看看")]
    public async Task ANicknameWithoutAPictureRenamesThePlayer(string sent, string stored)
    {
        var answer = await EditAsync(sent);

        Assert.Null(answer.error);
        Assert.Equal(stored, answer.nickName);
        Assert.Equal(_user.playerId, answer.playerId);
        Assert.Equal(stored, await StoredNameAsync());
        // The next sign-in sees the new name.
        await using var again = await _service.ConnectAsync();
        // Signing in with the same token on a new connection reaches the same player, so the name
        // comes from a fresh sign-in answer.
        var login = await again.EmitAsync<LogInData>(WireEvents.Auth, Logins.Guest(_user.token));
        Assert.Equal(stored, login.data!.nickName);
    }

    /// <summary>
    /// The three cases are a name that is blank once trimmed, one of 33 characters (one over the
    /// limit) and one holding a control character.
    /// </summary>
    [Theory]
    [InlineData("   ", "Nickname is empty")]
    [InlineData("123456789012345678901234567890123", "Nickname is too long (at most 32 characters)")]
    [InlineData("bad\u0007name", "Nickname contains characters that are not allowed")]
    public async Task ANicknameTheRegistrationWouldRefuseIsRefusedAndNothingChanges(string sent, string why)
    {
        var answer = await EditAsync(sent);

        Assert.Equal(why, answer.error?.description);
        Assert.Equal(ProfileModule.NameRefusalName, answer.error!.name);
        Assert.Equal(_user.nickName, await StoredNameAsync());
        // A refused edit must not move the achievement either.
        Assert.Equal(0f, (await ProfileUpdatedAsync()).profileUpdate);
    }

    [Fact]
    public async Task WithAPictureTheNicknameSentIsNotARename()
    {
        var answer = await EditAsync("Someone Else", AvatarCheck.Prefix + Convert.ToBase64String(Png(16, 16)));

        Assert.Null(answer.error);
        Assert.Equal(_user.nickName, answer.nickName);
        Assert.Equal(_user.nickName, await StoredNameAsync());
    }

    [Fact]
    public async Task ProfileUpdatedCountsEachStoredEditAndBecomesClaimable()
    {
        var before = await ProfileUpdatedAsync();
        // Claim reads -1 while the condition is unmet, 0 once it can be claimed and 1 after it is
        // paid; the test passes through all three.
        Assert.Equal((0f, -1), (before.profileUpdate, before.claim));

        await EditAsync("First Name");
        // The same name again stores nothing and counts nothing.
        await EditAsync("First Name");
        var after = await ProfileUpdatedAsync();
        Assert.Equal((1f, 0), (after.profileUpdate, after.claim));

        // A picture alone counts as an edit, which takes the progress from 1 to 2 although the
        // name stays the same.
        await EditAsync(null, AvatarCheck.Prefix + Convert.ToBase64String(Png(16, 16)));
        Assert.Equal(2f, (await ProfileUpdatedAsync()).profileUpdate);

        var chips = (await _service.Host.Services.Profiles.GetPlayerAsync(_user.playerId))!.chips;
        var claim = await RewardsClient.ClaimStatusAsync(_client, after.statusId);
        // The balance is read just before the claim, so the difference is the bonus alone.
        Assert.Equal(chips + after.bonuses![0].bonusValue, claim.player!.chips);
        Assert.Equal(1, (await ProfileUpdatedAsync()).claim);
    }

    /// <summary>
    /// Encodes a small valid PNG, four bytes per pixel: 16 by 16 takes 1024 bytes.
    /// </summary>
    private static byte[] Png(int w, int h)
    {
        var px = new byte[w * h * 4];
        for (var i = 0; i < px.Length; i++) px[i] = (byte)(i * 7);
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(px, w, h, ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }
}
