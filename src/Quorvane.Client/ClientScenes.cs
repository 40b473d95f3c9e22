using Quorvane.Client.Login;
using Quorvane.Client.State;
using Quorvane.Ui;

namespace Quorvane.Client;

/// <summary>The game's scenes by name, registered in one place for the desktop host and the tests.</summary>
public static class ClientScenes
{
    public const string Login = LoginRegisterScript.SceneName;
    public const string Menu = LoginRegisterScript.MenuSceneName;
    public const string SportBook = LoginRegisterScript.MainSceneName;

    /// <summary>
    /// Registers "LoginScene", "MenuScene" and "SportBookScene" (replacing earlier builders); each scene is handed
    /// <paramref name="session"/>, or the current session when it is built.
    /// </summary>
    public static void Register(SceneManager scenes, ClientSession? session = null)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        scenes.Register(Login, root => LoginSceneView.Build(root, session ?? ClientSession.Current));
        scenes.Register(Menu, root => MenuSceneView.Build(root));
        scenes.Register(SportBook, root => Shell.MainSceneView.Build(root, Shell.MainScreenFeatures.CreateDefault(), session ?? ClientSession.Current));
    }
}
