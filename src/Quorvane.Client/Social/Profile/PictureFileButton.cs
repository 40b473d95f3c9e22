/*
 * Fills a chooser row from a file's name, size and date, and passes the stored full path to the
 * chooser's callback when clicked.
 */
using Quorvane.Ui;

namespace Quorvane.Client.Social.Profile;

/// <summary>One picture file of the chooser.</summary>
public sealed class PictureFileButton : Behaviour
{
    public required Label txtName { get; init; }
    public required Label txtInfo { get; init; }
    public required Button button { get; init; }
    public string path { get; private set; } = "";

    public void Set(FileInfo file, Action<string> choose)
    {
        ArgumentNullException.ThrowIfNull(file);
        path = file.FullName;
        txtName.Text = file.Name;
        txtInfo.Text = Size(file.Length) + "  ·  " + file.LastWriteTime.ToString("dd MMM yyyy", State.NumberFormat.Culture);
        button.OnClick.Set(() => choose(path));
    }

    /// <summary>
    /// Whole kilobytes round down but never below 1, so 500 bytes shows 1 KB; from 1,048,576 bytes
    /// on it shows megabytes, 1,572,864 giving 1.5 MB.
    /// </summary>
    private static string Size(long bytes) =>
        bytes >= 1024 * 1024 ? (bytes / (1024.0 * 1024)).ToString("0.0", State.NumberFormat.Culture) + " MB"
        : State.NumberFormat.Plain(Math.Max(1, bytes / 1024)) + " KB";
}
