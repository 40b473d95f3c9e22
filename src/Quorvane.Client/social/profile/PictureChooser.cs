using Quorvane.Client.Platform;
using Quorvane.Ui;

namespace Quorvane.Client.Social.Profile;

/// <summary>
/// The desktop's gallery: the picture files of the pictures folder, newest first, and a field for a typed
/// path. A choice closes the chooser and hands the path on; cancel hands on nothing.
/// </summary>
public sealed class PictureChooser : Behaviour
{
    public Label txtTitle = null!;
    public Label txtFolder = null!;
    public Label txtEmpty = null!;
    public InputField inputPath = null!;
    public Button btnOpenPath = null!;
    public Button btnCancel = null!;
    public Element parentFiles = null!;
    public Template<PictureFileButton> prefFile = null!;
    public readonly List<PictureFileButton> listFiles = [];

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

    public void Choose(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return;
        var chosen = _chosen;
        Close();
        chosen?.Invoke(path);
    }
}
