using Engine;
using Engine.SceneManagement;

namespace Host;

/// <summary>Sits in the first scene and loads the boot scene when it starts.</summary>
public sealed class LoadUpdateScene : Behaviour
{
    protected override void Start() => SceneManager.LoadScene(CsMain.BootSceneIndex);
}
