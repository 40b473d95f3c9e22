using Quorvane.Client.Platform;
using Quorvane.Ui;

namespace Quorvane.Client.Social.Profile;

/// <summary>
/// The desktop's gallery: the picture files of the pictures folder, newest first, and a field for a typed
/// path. A choice hands the path on (the chooser closes once it loads, or says why it cannot); cancel hands
/// on nothing.
/// </summary>
public sealed class PictureChooser : Behaviour
{
    public required Label txtTitle { get; init; }
    public required Label txtFolder { get; init; }
    public required Label txtEmpty { get; init; }

    /// <summary>The hint under the title; it says why a chosen file was refused until the next choice.</summary>
    public Label? txtHint { get; init; }
    public string hintText { get; init; } = "";
    public Ui.Rendering.Color32 hintColor { get; init; }
    public Ui.Rendering.Color32 refusalColor { get; init; }
    public required InputField inputPath { get; init; }
    public required Button btnOpenPath { get; init; }
    public required Button btnCancel { get; init; }
    public required Element parentFiles { get; init; }
    public required Template<PictureFileButton> prefFile { get; init; }
    public List<PictureFileButton> listFiles { get; } = [];

    private Action<string>? _chosen;

    public bool IsOpen => Element.ActiveSelf;

    protected override void Awake()
    {
        btnOpenPath.OnClick.Set(() => Choose(inputPath.Text.Trim().Trim('"')));
        inputPath.OnSubmit.AddListener(_ => Choose(inputPath.Text.Trim().Trim('"')));
        btnCancel.OnClick.Set(Close);
    }

    /// <summary>Lists the pictures folder and shows the chooser; <paramref name="chosen"/> gets the path picked.</summary>
    public void Open(string title, Action<string> chosen)
    {
        _chosen = chosen;
        txtTitle.Text = title;
        var folder = PictureFiles.PicturesFolder;
        txtFolder.Text = folder;
        foreach (var item in listFiles) item.Element.Destroy();
        listFiles.Clear();
        foreach (var file in PictureFiles.List(folder, PictureLoader.Extensions))
        {
            var item = prefFile.Instantiate(parentFiles);
            item.Set(file, Choose);
            listFiles.Add(item);
        }
        txtEmpty.Element.SetActive(listFiles.Count == 0);
        inputPath.SetTextWithoutNotify("");
        ShowHint();
        Element.SetAsLastSibling();
        Element.SetActive(true);
        Shell.BackLayer.Shown(this, Close);
    }

    /// <summary>Closes without a choice.</summary>
    public void Close()
    {
        _chosen = null;
        inputPath.DeactivateInputField();
        Element.SetActive(false);
    }

    /// <summary>Hands the path on; the chooser stays until the picture has loaded (or says why it cannot).</summary>
    public void Choose(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return;
        ShowHint();
        _chosen?.Invoke(path);
    }

    public bool IsShowingRefusal { get; private set; }

    /// <summary>Says why the chosen file was refused; the chooser stays open for another choice.</summary>
    public void ShowRefusal(string why)
    {
        IsShowingRefusal = true;
        if (txtHint == null) return;
        txtHint.Text = why;
        txtHint.Color = refusalColor;
    }

    private void ShowHint()
    {
        IsShowingRefusal = false;
        if (txtHint == null) return;
        txtHint.Text = hintText;
        txtHint.Color = hintColor;
    }
}
