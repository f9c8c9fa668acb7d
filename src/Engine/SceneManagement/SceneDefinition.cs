namespace Engine.SceneManagement;

/// <summary>A scene of the build list: its name and the code that fills it when it is loaded.</summary>
public sealed record SceneDefinition(string Name, Action<Scene> Build);
