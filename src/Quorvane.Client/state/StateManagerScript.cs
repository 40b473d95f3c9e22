namespace Quorvane.Client.State;

/// <summary>Remembers the name of the last scene that recorded itself.</summary>
public static class StateManagerScript
{
    public const string EmptyScene = "empty scene";

    public static string scene { get; private set; } = EmptyScene;

    public static bool CheckScene(string sceneName) => scene == sceneName;

    public static void SetScene(string sceneName) => scene = sceneName;
}
