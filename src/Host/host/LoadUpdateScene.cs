using Engine;
using Engine.SceneManagement;

namespace Host;

/// <summary>Sits in the first scene and loads the boot scene, build index 1, when it starts.</summary>
public sealed class LoadUpdateScene : Behaviour
{
    public const int BootSceneIndex = 1;

    protected override void Start() => SceneManager.LoadScene(BootSceneIndex);
}
