namespace Quorvane.Client.State;

/// <summary>Remembers the name of the last scene that recorded itself (in the current session).</summary>
public static class StateManagerScript
{
    public const string EmptyScene = "empty scene";

    public static string scene => ClientSession.Current.Scene;

    public static bool CheckScene(string sceneName) => scene == sceneName;

    public static void SetScene(string sceneName) => ClientSession.Current.Scene = sceneName;
}
