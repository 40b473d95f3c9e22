/*
 * Runs the profile, shop and news pages on the main screen against a running service, from button
 * press to stored result. Most tests log in as a guest, open a page, act through named elements
 * and wait with Until for the answer; then they compare the recorded exchanges with the shared
 * player state and the screen. Pictures come from a temporary folder, which must be set before the
 * chooser opens.
 */
using Quorvane.Client.News;
using Quorvane.Client.Platform;
using Quorvane.Client.Rewards.Shop;
using Quorvane.Client.Shell;
using Quorvane.Client.Social.Profile;
using Quorvane.Client.State;
using Quorvane.Client.Tests.Shell;
using Quorvane.Protocol;
using StbImageWriteSharp;
using ProfilePage = Quorvane.Client.Social.Profile.ProfilePage;

namespace Quorvane.Client.Tests.Profile;

/// <summary>The profile, shop and news features on the real main screen, signed in as a guest to the real service.</summary>
public sealed class ProfileServiceTests : ShellTestBase
{
    /// <summary>
    /// One folder per test case, deleted after the base class has shut down.
    /// </summary>
    private readonly string _pictures = Directory.CreateTempSubdirectory("qv-pictures").FullName;

    protected override IReadOnlyList<IMainScreenFeature> Features => [new ProfileFeature(), new ShopFeature(), new NewsFeature()];

    private ProfilePage Page => (ProfilePage)Menu.profileState!;

    /// <summary>
    /// Filters the recorded traffic by the request field of its JSON, in the order sent, so [^1] is
    /// the latest exchange of that kind.
    /// </summary>
    private List<Login.RecordingTransport.Exchange> Actions(string request) =>
        Sent.Where(e => e.EventName == WireEvents.Action && (string?)Json(e.Text)["request"] == request).ToList();

    public override async Task DisposeAsync()
    {
        await base.DisposeAsync();
        // An IOException from a file still held open is ignored, so cleanup cannot fail the test.
        try { Directory.Delete(_pictures, recursive: true); } catch (IOException) { }
    }

    /// <summary>A 2400 x 1800 JPEG: red on the left half, blue on the right.</summary>
    private string WritePhoto()
    {
        const int w = 2400, h = 1800;
        var px = new byte[w * h * 3];
        for (var i = 0; i < w * h; i++)
        {
            // i % w is the column: 0 to 1199 are red and 1200 to 2399 blue. The two halves let a
            // later check tell which part was cropped.
            var right = i % w >= w / 2;
            px[i * 3] = (byte)(right ? 20 : 230);
            px[i * 3 + 1] = 30;
            px[i * 3 + 2] = (byte)(right ? 220 : 20);
        }
        var path = Path.Combine(_pictures, "holiday.jpg");
        using var file = File.Create(path);
        new ImageWriter().WriteJpg(px, w, h, ColorComponents.RedGreenBlue, file, 92);
        return path;
    }

    // A tap while the start-up motions still run is ignored, as on a phone: tap again.
    private void OpenProfile()
    {
        // Stops as soon as the profile is current, so a press that worked is not repeated; after
        // five tries the assert fails.
        for (var i = 0; i < 5 && !ReferenceEquals(Menu.currentState, Page); i++) Press("profileButton");
        Assert.Same(Page, Menu.currentState);
    }

    private void OpenCropStage()
    {
        // Needs a picture already written to the folder, since the chooser's pictureFile entry is
        // pressed below.
        PictureFiles.PicturesFolder = _pictures;
        LogInAsGuest();
        OpenProfile();
        Press("buttonProfilePic");
        Assert.True(Host.IsVisible("userPopUp"));
        Press("_getFromNativeGalery");
        Assert.True(Host.IsVisible("pictureChooser"));
        Press("pictureFile");
        // Loading takes a while, so this waits for the stage to open instead of checking at once.
        Until(() => ImageResizer.Instance is { IsOpen: true }, "the crop stage");
    }

    [Fact]
    public void APictureFileGoesThroughTheCropStageAndComesBackAsTheAvatar()
    {
        WritePhoto();
        OpenCropStage();
        var stage = ImageResizer.Instance!;
        // Loaded at most at the screen height, shown as wide as the screen.
        var shown = stage._imgRectTransform.Texture!;
        // 2400 x 1800 is limited to 1920 on the longer side, a factor of 0.8, which gives 1920 x
        // 1440.
        Assert.Equal((1920, 1440), (shown.Width, shown.Height));
        // At a width of 1080 the 4:3 picture is 810 high; centred on 1920 rows it starts at (1920
        // - 810) / 2 = 555.
        Assert.Equal(new Quorvane.Ui.Rect(0, 555, 1080, 810), stage.CropArea);
        // Move the frame onto the red half.
        Host.Drag("cropFrame", new System.Numerics.Vector2(-2000, 0));
        Press("btnConfirmCrop");

        // The list pattern matches only a single exchange that has been answered, so a second
        // upload would let the wait fail.
        Until(() => Actions("editProfile") is [{ Answered: true }] && !string.IsNullOrEmpty(BettingManagerScript.user?.picture), "the avatar answer");
        var request = WireJson.Deserialize<EditAvatar>(Actions("editProfile")[0].Text)!;
        Assert.Equal(BettingManagerScript.user!.nickName, request.data!.nickName);
        Assert.StartsWith("data:image/png;base64,", request.data.encodedAvatarData);
        // 22 is the length of "data:image/png;base64,", after which the Base64 text begins.
        var sentPicture = PictureCodec.Decode(Convert.FromBase64String(request.data.encodedAvatarData![22..]), "sent")!;
        Assert.Equal((128, 128), (sentPicture.Width, sentPicture.Height));
        // Row 64, column 64 of a picture 128 wide, four bytes per pixel: the offset points at the
        // red byte. The photo's red is 230, and the range leaves room for JPEG loss and scaling.
        Assert.InRange(sentPicture.Rgba[64 * 128 * 4 + 64 * 4], 200, 255); // red at the centre

        var answer = WireJson.Deserialize<Player>(Actions("editProfile")[0].Answer!)!;
        Assert.StartsWith(ServiceUrl + "/avatars/", answer.picture);
        Assert.Equal(answer.picture, BettingManagerScript.user!.picture);
        // The page gets its picture separately from the answer, so this waits until a texture with
        // pixels is there.
        Until(() => Page.profilePic.Texture is { Width: 128, Pixels.IsEmpty: false }, "the avatar shown");
        var shownPixels = Page.profilePic.Texture!.Pixels.Span;
        Assert.InRange(shownPixels[64 * 128 * 4 + 64 * 4], 200, 255);
        Assert.False(stage.IsOpen);
    }

    [Fact]
    public void APictureDroppedOntoTheWindowOrATypedPathReachesTheCropStageOnlyWhileTheProfileCanTakeIt()
    {
        var path = WritePhoto();
        // Points the chooser at a subfolder without pictures while the photo lies one level up, so
        // the empty hint shows and the path has to be typed.
        PictureFiles.PicturesFolder = Path.Combine(_pictures, "empty");
        LogInAsGuest();

        // On the sportsbook tab a drop is not for the avatar.
        PictureFiles.Drop(path);
        // Gives a wrongly accepted drop time to open the stage; checking at once would prove
        // little.
        Settle(30);
        Assert.False(ImageResizer.Instance!.IsOpen);

        OpenProfile();
        PictureFiles.Drop(Path.Combine(_pictures, "notes.txt"));
        Settle(10);
        Assert.False(ImageResizer.Instance.IsOpen);
        PictureFiles.Drop(path);
        Until(() => ImageResizer.Instance.IsOpen, "the crop stage after a drop");
        Press("btnCancelCrop");

        Press("buttonProfilePic");
        Press("_getFromNativeGalery");
        Assert.True(Host.Find("txtNoPictures").ActiveSelf);
        Host.Click("inputPicturePath");
        Host.TypeText(path);
        Press("btnOpenPath");
        Until(() => ImageResizer.Instance.IsOpen, "the crop stage after a typed path");
        Assert.False(Host.IsVisible("pictureChooser"));
        Press("btnCancelCrop");
        // Both ways in ended with a cancel, so no avatar may have been sent.
        Assert.Empty(Actions("editProfile"));
    }

    [Fact]
    public async Task TheNicknameIsEditedOnTheProfileAndARefusalSaysWhy()
    {
        LogInAsGuest();
        OpenProfile();
        Press("btnEditName");
        Assert.True(Host.IsVisible("panelNickname"));
        var editor = Host.Find("panelNickname").Get<NicknameEditor>()!;
        // The editor opens with the current name filled in, which is why the tests select all
        // before typing.
        Assert.Equal(BettingManagerScript.username, editor.inputNickname.Text);

        // A zero-width space is typed but refused by the service.
        Host.Click("inputNickname");
        Host.Key(Quorvane.Ui.Input.UiKey.SelectAll);
        Host.TypeText("Odd\u200BName");
        Press("btnNicknameSave");
        Until(() => Host.LabelText("txtNicknameError").Length > 0, "the refusal");
        // The message is the description from the service's own answer, shown unchanged.
        Assert.Equal((string?)Json(Actions("editProfile")[^1].Answer!)["error"]!["description"], Host.LabelText("txtNicknameError"));
        Assert.True(Host.IsVisible("panelNickname"));

        Host.Click("inputNickname");
        Host.Key(Quorvane.Ui.Input.UiKey.SelectAll);
        Host.TypeText("Night Owl");
        Press("btnNicknameSave");
        // The label is the sign that the answer has arrived; only then can the window and the
        // shared state be checked.
        Until(() => Page.txtUsername.Text == "Night Owl", "the new name");

        Assert.False(Host.IsVisible("panelNickname"));
        Assert.Equal("Night Owl", BettingManagerScript.username);
        var sent = Json(Actions("editProfile")[^1].Text)["data"]!;
        // A change of name alone sends no picture data.
        Assert.Null((string?)sent["encodedAvatarData"]);
        // Reads the player from the service itself, so the name is known to be stored there and
        // not just shown on the client.
        var stored = await Service!.Services.Profiles.GetPlayerAsync(BettingManagerScript.ID);
        Assert.Equal("Night Owl", stored!.nickName);
    }

    [Theory]
    [InlineData("missing.png", PictureLoader.MissingText)]
    [InlineData("notes.png", PictureLoader.NotPictureText)]
    [InlineData("", PictureLoader.MissingText)]
    public void TheChooserSaysWhyAFileIsRefusedAndStaysOpen(string name, string why)
    {
        var photo = WritePhoto();
        // The name ends in .png but the content is text, so the file exists and the refusal has to
        // come from its content.
        File.WriteAllText(Path.Combine(_pictures, "notes.png"), "not a picture");
        PictureFiles.PicturesFolder = _pictures;
        LogInAsGuest();
        OpenProfile();
        Press("buttonProfilePic");
        Press("_getFromNativeGalery");
        var chooser = Host.Find("pictureChooser").Get<PictureChooser>()!;

        Host.Click("inputPicturePath");
        // The empty case types the folder itself, a path that exists but is no file, and expects
        // the same message as a missing one.
        Host.TypeText(name.Length == 0 ? _pictures : Path.Combine(_pictures, name));
        Press("btnOpenPath");
        Until(() => chooser.IsShowingRefusal, "the refusal");

        Assert.True(Host.IsVisible("pictureChooser"));
        Assert.Equal(why, Host.LabelText("txtHint"));
        Assert.False(ImageResizer.Instance!.IsOpen);

        // Another choice clears the refusal and goes on to the crop stage.
        Host.Click("inputPicturePath");
        Host.Key(Quorvane.Ui.Input.UiKey.SelectAll);
        Host.TypeText(photo);
        Press("btnOpenPath");
        Until(() => ImageResizer.Instance.IsOpen, "the crop stage");
        Assert.False(Host.IsVisible("pictureChooser"));
        // The refusal must be gone after a good choice, not merely hidden with the window.
        Assert.False(chooser.IsShowingRefusal);
    }

    [Theory]
    [InlineData("btnCloseUserPopUp")]
    [InlineData("btnCancelChooser")]
    [InlineData("btnCancelCrop")]
    public void CancellingAnywhereSendsNothing(string cancel)
    {
        WritePhoto();
        PictureFiles.PicturesFolder = _pictures;
        LogInAsGuest();
        OpenProfile();
        Press("buttonProfilePic");
        // Each case walks only as far as the window it cancels: popup, then chooser, then crop
        // stage.
        if (cancel != "btnCloseUserPopUp")
        {
            Press("_getFromNativeGalery");
            if (cancel == "btnCancelCrop")
            {
                Press("pictureFile");
                Until(() => ImageResizer.Instance is { IsOpen: true }, "the crop stage");
            }
        }
        Press(cancel);
        // Leaves time for a request that should not be sent to turn up in the traffic.
        Settle(30);

        Assert.Empty(Actions("editProfile"));
        // All three windows must be closed, so cancelling the last one may not uncover an earlier
        // one.
        Assert.False(Host.IsVisible("userPopUp") || Host.IsVisible("pictureChooser") || Host.IsVisible("imageResizer"));
        Assert.Same(Page, Menu.currentState);
    }

    [Fact]
    public void TheShopListsTheServicesPrizesAndTheCoinsButtonOpensThePurchaseWindow()
    {
        LogInAsGuest();
        OpenProfile();
        var shop = (RealShopScript)Menu.realShopState!;
        for (var i = 0; i < 5 && !ReferenceEquals(Menu.currentState, shop); i++) Press("buttonRealShop");
        Until(() => shop.listItems.Count > 0, "the prizes");
        // Uses the latest answer as the expected list, so the test does not depend on which prizes
        // the service offers.
        var answer = WireJson.Deserialize<RealShop>(Actions("getShopProducts")[^1].Answer!)!;
        Assert.Equal(answer.products!.Count, shop.listItems.Count);
        Assert.Equal(BettingManagerScript.GetBigSum(answer.products[0].chips), shop.listItems[0].txtChips.Text);
        // Pictures arrive after the items, so this waits until each one has a texture with pixels.
        Until(() => shop.listItems.All(i => i.imgItem.Texture is { Pixels.IsEmpty: false }), "the prize pictures");

        Press("backButton");
        Assert.Same(Page, Menu.currentState);
        Press("buttonAddCoins");
        Assert.True(Host.IsVisible("panelPurchase"));
        Assert.Equal((int)PurchaseWindowState.Chips, BettingManagerScript.purchaseState);
    }

    [Fact]
    public void TheNewsListTheServicesPostsWith4To3BannersCutTo16To9And2To1BannersWhole()
    {
        LogInAsGuest();
        var page = (Quorvane.Client.News.NewsPage)Menu.newsPageState!;
        // Logging in must not fetch the news; the request is left until the tab shows.
        Assert.Empty(Actions("getNews"));
        for (var i = 0; i < 5 && !ReferenceEquals(Menu.currentState, page); i++) Press("newsButton");
        Until(() => page.listNews.Count > 0, "the posts");
        var withBanner = page.listNews.Where(i => i.newsExact!.image != null).ToList();
        // Banners load after the list, and their sizes can be read only once each sprite is set.
        Until(() => withBanner.All(i => i.sprNews != null), "the banners");

        Assert.All(withBanner, item =>
        {
            var ratio = (float)item.sprNews!.Width / item.sprNews.Height;
            // 16:9 is about 1.78 and 2:1 is 2, so both pass 1.68, while an uncut 4:3 banner at
            // about 1.33 would not.
            Assert.True(ratio >= 1.68f, $"{item.sprNews.Width} x {item.sprNews.Height}");
        });
        var classic = withBanner.First(i => i.newsExact!.id % 7 == 3);
        // 450 is 800 x 9 / 16; at 4:3 a banner of this width would be 600 high, so the height has
        // been cut.
        Assert.Equal((800, 450), (classic.sprNews!.Width, classic.sprNews.Height));
        var panorama = withBanner.FirstOrDefault(i => i.newsExact!.id % 7 == 5);
        // The list may hold no post of this kind, so the check runs only when there is one; 1000 x
        // 500 is still 2:1, so nothing was cut.
        if (panorama != null) Assert.Equal((1000, 500), (panorama.sprNews!.Width, panorama.sprNews.Height));
        var plain = page.listNews.First(i => i.newsExact!.image == null);
        // A post without an image shows the template banner itself, checked by reference.
        Assert.Same(plain.templateBanner, plain.imgBaner.Texture);
    }
}
