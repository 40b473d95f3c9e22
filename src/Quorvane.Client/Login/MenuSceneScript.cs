using Quorvane.Ui;

namespace Quorvane.Client.Login;

/// <summary>"MenuScene": a small title screen whose one job is the way back to the login.</summary>
public sealed class MenuSceneScript : Behaviour
{
    public required Button btnPlay { get; init; }

    protected override void Awake() => btnPlay.OnClick.Set(BackToLogin);

    protected override void Update()
    {
        if (App?.BackPressed == true) BackToLogin();
    }

    public void BackToLogin()
    {
        if (App?.Scenes is { } scenes && scenes.Has(LoginRegisterScript.SceneName)) scenes.LoadScene(LoginRegisterScript.SceneName);
    }
}
