/*
 * Sends avatars through the profile edit request and checks the answer, the avatars table and the
 * picture served over HTTP. Each test gets its own service, client and logged-in guest from
 * InitializeAsync, and EditAsync is the way an avatar goes in. The PNG inputs are built in memory:
 * Pixels and Png make good ones, while DeclaredPng, Bomb and WithTextChunk alter the bytes of a
 * good one, with Crc keeping the changed chunks valid.
 */
using System.Buffers.Binary;
using System.Net;
using Dapper;
using Quorvane.Protocol;
using Quorvane.Server.Features.Profile;
using Quorvane.Server.Tests.Support;
using StbImageWriteSharp;

namespace Quorvane.Server.Tests.Profile;

public sealed class AvatarTests : IAsyncLifetime
{
    private TestService _service = null!;
    private TestClient _client = null!;
    private User _user = null!;
    private readonly HttpClient _http = new();

    public async Task InitializeAsync()
    {
        _service = await TestService.StartAsync();
        _client = await _service.ConnectAsync();
        _user = await Logins.GuestAsync(_client);
    }

    public async Task DisposeAsync()
    {
        _http.Dispose();
        await _client.DisposeAsync();
        await _service.DisposeAsync();
    }

    /// <summary>
    /// Sends the current nickname along, so the avatar is the only thing the edit changes.
    /// </summary>
    private Task<Player> EditAsync(string? encoded) => _client.RequestAsync<Player>(WireEvents.Action, WireRequests.EditProfile,
        new EditAvatar.Data { encodedAvatarData = encoded, nickName = _user.nickName });

    /// <summary>
    /// The first value is a label that the test maps to the expected reason. Each input aims at one
    /// check: the size rows carry a correct checksum, so their declared size is what is wrong, and
    /// 600 x 16 exceeds 512 on one side only. The 300 KB of added zeros pass the 256 KB limit, and
    /// the truncated file keeps its first 60 bytes, enough for the signature and the whole header.
    /// </summary>
    public static TheoryData<string, string> Refused() => new()
    {
        { "no prefix", Convert.ToBase64String(Png(8, 8)) },
        { "bad base64", AvatarCheck.Prefix + "iVBORw0KGgo@@@not*base64" },
        { "not a png", AvatarCheck.Prefix + Convert.ToBase64String("GIF89a this is no png at all, only some text"u8.ToArray()) },
        { "100000 x 100000", AvatarCheck.Prefix + Convert.ToBase64String(DeclaredPng(100_000, 100_000)) },
        { "600 x 16", AvatarCheck.Prefix + Convert.ToBase64String(DeclaredPng(600, 16)) },
        { "too many bytes", AvatarCheck.Prefix + Convert.ToBase64String([.. Png(8, 8), .. new byte[300 * 1024]]) },
        { "truncated png", AvatarCheck.Prefix + Convert.ToBase64String(Png(32, 32)[..60]) },
        { "compression bomb", AvatarCheck.Prefix + Convert.ToBase64String(Bomb()) },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task AnAvatarThatFailsACheckIsRefusedWithAReasonAndNothingIsStored(string why, string encoded)
    {
        var answer = await EditAsync(encoded);

        Assert.NotNull(answer.error);
        Assert.False(string.IsNullOrWhiteSpace(answer.error!.description), why);
        // The two size rows share the default arm; a new row with another label would land there
        // as well and needs its own arm if it expects a different reason.
        var expected = why switch
        {
            "no prefix" => AvatarCheck.NoPrefix,
            "bad base64" => AvatarCheck.BadBase64,
            "not a png" => AvatarCheck.NotPng,
            "too many bytes" => AvatarCheck.TooManyBytes(256 * 1024),
            "truncated png" or "compression bomb" => AvatarCheck.Unreadable,
            _ => AvatarCheck.TooManyPixels(512),
        };
        Assert.Equal(expected, answer.error.description);
        Assert.Null(answer.picture);
        // Read from the service and not from the answer, to show that the refusal left the player
        // unchanged.
        var player = await _service.Host.Services.Profiles.GetPlayerAsync(_user.playerId);
        Assert.Equal("", player!.picture);
        Assert.Equal(0, await StoredCountAsync());
    }

    [Fact]
    public async Task AnAcceptedAvatarIsReEncodedServedByteForByteWithCachingHeadersAndIsThePlayersPicture()
    {
        // The comment stands for private data in an upload; it must be gone from the served file
        // while the picture stays the same.
        var original = WithTextChunk(Png(128, 128), "Comment", "taken at home, do not share");
        var answer = await EditAsync(AvatarCheck.Prefix + Convert.ToBase64String(original));

        Assert.Null(answer.error);
        Assert.StartsWith(_service.Host.Url + "/avatars/" + _user.playerId + "/", answer.picture);
        using var response = await _http.GetAsync(answer.picture);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("image/png", response.Content.Headers.ContentType!.MediaType);
        Assert.True(response.Headers.CacheControl!.Public);
        Assert.True(response.Headers.CacheControl.MaxAge >= TimeSpan.FromDays(1));
        var served = await response.Content.ReadAsByteArrayAsync();
        // The served bytes are those in the table, so nothing is encoded again on the way out.
        Assert.Equal(await StoredPngAsync(), served);
        Assert.DoesNotContain("tEXt", System.Text.Encoding.ASCII.GetString(served));
        var decoded = StbImageSharp.ImageResult.FromMemory(served, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        // PNG loses nothing, so after decoding and encoding again the pixels must equal the
        // generated ones exactly.
        Assert.Equal(Pixels(128, 128), decoded.Data);

        using var again = new HttpRequestMessage(HttpMethod.Get, answer.picture);
        // Sends the ETag back as If-None-Match; an unchanged picture then answers 304 without a
        // body.
        again.Headers.IfNoneMatch.Add(response.Headers.ETag!);
        using var notModified = await _http.SendAsync(again);
        Assert.Equal(HttpStatusCode.NotModified, notModified.StatusCode);

        // The next login shows it, like every list that reads the player.
        await using var other = await _service.ConnectAsync();
        // Logs in on a second connection with the same token, so the picture is read for an
        // existing player.
        var login = await other.EmitAsync<LogInData>(WireEvents.Auth, Logins.Guest(_user.token));
        Assert.Equal(answer.picture, login.data!.picture);
    }

    [Fact]
    public async Task AnAcceptedAvatarShowsInTheFriendsAndLeaderboardAnswers()
    {
        var answer = await EditAsync(AvatarCheck.Prefix + Convert.ToBase64String(Png(40, 40)));
        await using var friend = await _service.ConnectAsync();
        await Logins.GuestAsync(friend);
        var id = _user.playerId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        await friend.RequestAsync<Friends>(WireEvents.Action, WireRequests.FriendRequest, new FindPlayerData { friendId = id });

        var friends = (await friend.RequestAsync<FriendsCallBack>(WireEvents.Action, WireRequests.GetFriends, null)).friends!;
        // The player may stand on either side of the friendship record, so both ids are tried.
        // Single also fails if the record is listed twice.
        Assert.Equal(answer.picture, friends.Single(f => f.playerId == _user.playerId || f.friendId == _user.playerId).picture);
        var found = (await friend.RequestAsync<FriendsCallBack>(WireEvents.Action, WireRequests.GetPlayerById, new FindPlayerData { findPlayerId = id })).findPlayer;
        Assert.Equal(answer.picture, found!.picture);

        // "Top Levels" lists everyone.
        var board = await friend.RequestAsync<LeaderBoardTableCallBackData>(WireEvents.Action, WireRequests.GetLeaderBoardPlayers, new LeaderBoardData { leaderBoardId = 3 });
        Assert.Equal(answer.picture, board.players!.Single(p => p.id == _user.playerId).picture);
    }

    [Fact]
    public async Task ASecondAvatarGetsANewAddressAndTheOldOneIsGone()
    {
        var first = await EditAsync(AvatarCheck.Prefix + Convert.ToBase64String(Png(16, 16)));
        // A different size gives different bytes, so the second upload is a new picture and not a
        // repeat of the first.
        var second = await EditAsync(AvatarCheck.Prefix + Convert.ToBase64String(Png(20, 20)));

        Assert.NotEqual(first.picture, second.picture);
        Assert.Equal(HttpStatusCode.NotFound, (await _http.GetAsync(first.picture)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await _http.GetAsync(second.picture)).StatusCode);
        // The new avatar replaces the row, so the player has one stored picture and not two.
        Assert.Equal(1, await StoredCountAsync());
    }

    /// <summary>
    /// The rows are a player id that is no number, a negative second part, a wrong extension, and a
    /// well-formed address that has no avatar behind it. All must end in a plain 404 and not in a
    /// server error.
    /// </summary>
    [Theory]
    [InlineData("x/1.png")]
    [InlineData("1/-1.png")]
    [InlineData("1/1.jpg")]
    [InlineData("99999/1.png")]
    public async Task AvatarAddressesThatNameNothingAnswer404(string path)
    {
        using var response = await _http.GetAsync(_service.Host.Url + "/avatars/" + path);
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    [Fact]
    public async Task AfterARestartOnAnotherPortTheStoredAvatarsAddressFollows()
    {
        var answer = await EditAsync(AvatarCheck.Prefix + Convert.ToBase64String(Png(24, 24)));
        var folder = _service.DataFolder;
        await _client.DisposeAsync();
        // Only the host is stopped, and its folder, noted above, is handed to the next service,
        // which reads the avatar from storage.
        await _service.Host.DisposeAsync();

        await using var restarted = await TestService.StartAsync(dataFolder: folder);
        var player = await restarted.Host.Services.Profiles.GetPlayerAsync(_user.playerId);
        Assert.StartsWith(restarted.Host.Url + "/avatars/", player!.picture);
        // The path stays the same while the start of the address follows the new host, so a full
        // address fixed at upload time would fail here.
        Assert.EndsWith(new Uri(answer.picture!).AbsolutePath, player.picture);
        Assert.Equal(HttpStatusCode.OK, (await _http.GetAsync(player.picture)).StatusCode);
        // DisposeAsync disposes whatever this field holds, and the first client is already
        // disposed, so a new one takes its place.
        _client = await restarted.ConnectAsync();
    }

    private Task<long> StoredCountAsync() => _service.Host.Services.Database.ReadAsync(c =>
        c.ExecuteScalar<long>("SELECT COUNT(*) FROM avatars WHERE player_id = @id", new { id = _user.playerId }));

    /// <summary>
    /// Expects a stored row; it is called only after an accepted edit.
    /// </summary>
    private Task<byte[]> StoredPngAsync() => _service.Host.Services.Database.ReadAsync(c =>
        c.ExecuteScalar<byte[]>("SELECT png FROM avatars WHERE player_id = @id", new { id = _user.playerId })!);

    /// <summary>
    /// Builds RGBA rows from top to bottom, with red as twice the column and green as twice the
    /// row, so a shifted or flipped picture is noticed. In a picture 16 wide, pixel 35 is column 3,
    /// row 2, and gets red 6 and green 4. Up to 128 pixels a side the values stay within a byte, at
    /// most 254.
    /// </summary>
    private static byte[] Pixels(int w, int h)
    {
        var px = new byte[w * h * 4];
        for (var i = 0; i < w * h; i++)
        {
            px[i * 4] = (byte)(i % w * 2);
            px[i * 4 + 1] = (byte)(i / w * 2);
            px[i * 4 + 2] = 90;
            px[i * 4 + 3] = 255;
        }
        return px;
    }

    private static byte[] Png(int w, int h)
    {
        using var s = new MemoryStream();
        new ImageWriter().WritePng(Pixels(w, h), w, h, ColorComponents.RedGreenBlueAlpha, s);
        return s.ToArray();
    }

    // A valid signature and IHDR claiming a size, followed by a tiny image body.
    private static byte[] DeclaredPng(int w, int h)
    {
        var png = Png(4, 4);
        // The width sits at byte 16: 8 bytes of signature, 4 of chunk length and 4 of chunk type
        // come first. The height follows at 20.
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), w);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), h);
        // The header checksum at byte 29 covers type and data, 4 + 13 = 17 bytes from byte 12.
        // Without the update a reader could refuse the file for its checksum before looking at the
        // size.
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(29), Crc(png.AsSpan(12, 17)));
        return png;
    }

    // 64 x 64 declared, but the pixel data inflates to 32 MB of zeros.
    private static byte[] Bomb()
    {
        using var packed = new MemoryStream();
        // The inner block must end before the bytes are taken, because disposing the ZLibStream
        // writes its last data; leaveOpen keeps the memory stream usable after that.
        using (var z = new System.IO.Compression.ZLibStream(packed, System.IO.Compression.CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var zeros = new byte[1 << 20];
            // 32 writes of 1 MB. An honest 64 x 64 RGBA picture needs 64 * (1 + 256) = 16448
            // bytes, counting one filter byte per row.
            for (var i = 0; i < 32; i++) z.Write(zeros);
        }
        // The first 33 bytes are the signature (8) and the complete IHDR chunk (25), which are
        // kept unchanged.
        var header = Png(64, 64)[..33];
        return [.. header, .. Chunk("IDAT", packed.ToArray()), .. Chunk("IEND", [])];
    }

    /// <summary>
    /// Lays out a PNG chunk: 4 bytes of length, 4 of type, the body, 4 of checksum. The length
    /// counts the body alone, while the checksum covers type and body. An empty body, as for IEND,
    /// gives 12 bytes.
    /// </summary>
    private static byte[] Chunk(string type, byte[] body)
    {
        var chunk = new byte[12 + body.Length];
        BinaryPrimitives.WriteInt32BigEndian(chunk, body.Length);
        System.Text.Encoding.ASCII.GetBytes(type).CopyTo(chunk, 4);
        body.CopyTo(chunk, 8);
        BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(8 + body.Length), Crc(chunk.AsSpan(4, 4 + body.Length)));
        return chunk;
    }

    // A tEXt chunk after IHDR, as cameras and editors add.
    private static byte[] WithTextChunk(byte[] png, string key, string value)
    {
        // A tEXt body is the keyword, a zero byte and the text, in Latin-1.
        var body = System.Text.Encoding.Latin1.GetBytes(key + "\0" + value);
        var chunk = new byte[12 + body.Length];
        BinaryPrimitives.WriteInt32BigEndian(chunk, body.Length);
        "tEXt"u8.CopyTo(chunk.AsSpan(4));
        body.CopyTo(chunk.AsSpan(8));
        BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(8 + body.Length), Crc(chunk.AsSpan(4, 4 + body.Length)));
        // Goes in at byte 33, right after IHDR, so the header stays the first chunk and the image
        // data follows untouched.
        return [.. png[..33], .. chunk, .. png[33..]];
    }

    /// <summary>
    /// The CRC-32 that PNG uses, computed bit by bit from the lowest bit up. It starts with all
    /// bits set and is inverted at the end; leaving out either step gives checksums that PNG
    /// readers reject. For the four letters IEND the result is AE426082, the checksum that ends a
    /// normal PNG file.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }
}
