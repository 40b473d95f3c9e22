using System.Collections;
using System.Globalization;
using Quorvane.Client.Diagnostics;
using Quorvane.Client.Net;
using Quorvane.Client.Platform;
using Quorvane.Ui;

namespace Quorvane.Client.State;

/// <summary>
/// Logos by kind and id through the local cache, and pictures by address. Each operation is a
/// routine the caller starts on one of its own elements; downloads, file reads and decoding run on
/// the thread pool and the routine resumes on the main loop when they are done.
/// </summary>
public static partial class BettingManagerScript
{
    public const string RegionsFolder = "Regions";
    public const string CompetetionFolder = "Competetion";
    public const string TeamFolder = "Team";


    /// <summary>Makes the three logo folders under the app's data folder.</summary>
    public static IEnumerator CreateDirectories()
    {
        baseDirectory = PlatformPaths.DataFolder;
        string[] folders = [baseDirectory, .. LogoFolders().Select(f => Path.Combine(baseDirectory, f))];
        try
        {
            foreach (var folder in folders) Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (FileFaults.IsFileFault(ex))
        {
            ClientLog.Error("logo folders", ex.Message);
        }
        foreach (var folder in folders)
            while (!Directory.Exists(folder)) yield return new WaitForSeconds(0.1f);
        isExistDirectory = true;
    }

    private static IEnumerable<string> LogoFolders() => [RegionsFolder, CompetetionFolder, TeamFolder];

    /// <summary>The logo's address on the statistics image server; "" for a kind without logos.</summary>
    public static string GetImageUrl(InfoType iType, int id) => iType switch
    {
        InfoType.Team => sprUrl + "e/b/" + Plain(id / 2000) + "/" + Plain(id) + ".png",
        InfoType.Competition => sprUrl + "c/b/" + Plain(id / 2000) + "/" + Plain(id) + ".png",
        InfoType.Region => sprUrl + "r/m/" + Plain(id / 20000000) + "/" + Plain(id) + ".png",
        _ => "",
    };

    /// <summary>The logo's file in the local cache; "" for a kind without logos. Only the numeric id names the file.</summary>
    public static string GetImageLocalUrl(InfoType iType, int id)
    {
        var folder = iType switch
        {
            InfoType.Region => RegionsFolder,
            InfoType.Competition => CompetetionFolder,
            InfoType.Team => TeamFolder,
            _ => null,
        };
        return folder == null ? "" : baseDirectory + "/" + folder + "/" + Plain(id) + ".png";
    }

    public static bool CheckImageLocalExisting(InfoType iType, int id)
    {
        var path = GetImageLocalUrl(iType, id);
        return path.Length > 0 && File.Exists(path);
    }

    /// <summary>Downloads the logo, shows it in <paramref name="img"/>, stores it and counts it in the batch.</summary>
    public static IEnumerator SetImageFromLink(Image img, InfoType iType, int id, Action? callback)
    {
        isLoading = true;
        S.PicturesInFlight++;
        var url = GetImageUrl(iType, id);
        var path = GetImageLocalUrl(iType, id);
        var work = Task.Run(() => DownloadAndStore(url, path));
        yield return work;
        var picture = Outcome(work, url);
        yield return null; // shown one frame later
        Show(img, picture);
        if (--S.PicturesInFlight <= 0)
        {
            S.PicturesInFlight = 0;
            isLoading = false;
        }
        CountArrival(callback);
    }

    /// <summary>Shows the stored logo in <paramref name="img"/> and counts it in the batch.</summary>
    public static IEnumerator SetImageFromLocalLink(Image img, InfoType iType, int id, Action? callback)
    {
        var path = GetImageLocalUrl(iType, id);
        var url = path;
        var work = Task.Run(() => ReadStored(path));
        yield return work;
        var picture = Outcome(work, url);
        yield return null;
        Show(img, picture);
        CountArrival(callback);
    }

    /// <summary>Downloads any picture by address (http or https, bounded in size and time) and shows it; nothing is stored or counted.</summary>
    public static IEnumerator GetImageFromLink(Image img, string imageURL)
    {
        if (!isLoading) isLoading = true;
        var url = imageURL;
        var work = Task.Run(async () => PictureCodec.Decode(await ImageHttp.GetBytesAsync(imageURL, ImageHttp.MaxBytes, ImageHttp.PictureTimeLimit).ConfigureAwait(false), imageURL));
        yield return work;
        var picture = Outcome(work, url);
        yield return null;
        Show(img, picture);
        isLoading = false;
    }

    /// <summary>The usual pattern of a list item: the stored logo when there is one, else the download.</summary>
    public static IEnumerator LoadLogo(Image img, InfoType iType, int id, Action? callback = null) =>
        CheckImageLocalExisting(iType, id) ? SetImageFromLocalLink(img, iType, id, callback) : SetImageFromLink(img, iType, id, callback);

    // A failed picture is still a finished one: the batch must count it.
    private static DecodedPicture? Outcome(Task<DecodedPicture?> work, string what)
    {
        if (work.IsCompletedSuccessfully) return work.Result;
        ClientLog.Error("picture failed", what + " " + work.Exception?.GetBaseException().Message);
        return null;
    }

    private static void Show(Image img, DecodedPicture? picture)
    {
        if (img.Element is not { IsDestroyed: false }) return;
        img.Texture = picture?.ToTexture() ?? Texture.Placeholder();
        // Views tint the empty slot; a real picture shows in its own colours.
        if (picture != null) img.Color = Quorvane.Ui.Rendering.Color32.White;
    }

    private static void CountArrival(Action? callback)
    {
        sprAlreadyDownloadedCount++;
        if (sprAlreadyDownloadedCount != SprHaveToDownloadCount) return;
        // A batch of logos is complete: the loading indicator may go.
        ServiceRequest.LoadingIndicator?.Close();
        callback?.Invoke();
        SprHaveToDownloadCount = 0;
    }

    private static async Task<DecodedPicture?> DownloadAndStore(string url, string path)
    {
        var bytes = url.Length == 0 ? null : await ImageHttp.GetBytesAsync(url).ConfigureAwait(false);
        var picture = PictureCodec.Decode(bytes, url);
        if (picture != null && path.Length > 0) Store(picture, path);
        return picture;
    }

    private static void Store(DecodedPicture picture, string path)
    {
        // Write beside the file and move it in, so a reader never sees half a logo.
        var temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            File.WriteAllBytes(temp, PictureCodec.EncodePng(picture));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (FileFaults.IsFileFault(ex))
        {
            ClientLog.Error("logo not stored", path + " " + ex.Message);
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static DecodedPicture? ReadStored(string path)
    {
        try
        {
            if (path.Length == 0) return null;
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > ImageHttp.MaxBytes) return null;
            return PictureCodec.Decode(File.ReadAllBytes(path), path);
        }
        catch (Exception ex) when (FileFaults.IsFileFault(ex))
        {
            ClientLog.Error("logo not read", path + " " + ex.Message);
            return null;
        }
    }

    private static string Plain(int value) => value.ToString(CultureInfo.InvariantCulture);
}
