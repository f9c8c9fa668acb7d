using Engine.SceneManagement;

namespace App;

/// <summary>
/// The scenes <c>--scene NAME</c> shows instead of the normal start, one per engine area, for looking at
/// what a piece draws. A new scene joins with one line here.
/// </summary>
static class ShowcaseScenes
{
    public static readonly IReadOnlyDictionary<string, SceneDefinition> ByName = new Dictionary<string, SceneDefinition>(StringComparer.Ordinal)
    {
        [TestPatternScene.Name] = TestPatternScene.Definition,
        [UiGalleryScene.Name] = UiGalleryScene.Definition,
        [PlatformServicesScene.Name] = PlatformServicesScene.Definition,
        [WorldCameraScene.Name] = WorldCameraScene.Definition,
        [InputGesturesScene.Name] = InputGesturesScene.Definition,
        [EffectsScene.Name] = EffectsScene.Definition,
        [ParticlesAnimatorsScene.Name] = ParticlesAnimatorsScene.Definition,
        [TweensScene.Name] = TweensScene.Definition,
        [AudioScene.Name] = AudioScene.Definition,
    };
}
