using Engine;
using Engine.SceneManagement;
using Host;

namespace App;

/// <summary>Scene 0: only the component that loads the boot scene.</summary>
static class LaunchScene
{
    public static readonly SceneDefinition Definition = new("Launch", _ => new GameObject(nameof(LoadUpdateScene)).AddComponent<LoadUpdateScene>());
}
