using Engine.Assets;

namespace Host;

/// <summary>
/// Puts the town's grid maps, path service, minimap, camera, selection, behaviour-tree and trigger
/// components that prefabs and scenes may carry on the engine's allow-list.
/// </summary>
public static class TownContentTypes
{
    public static void Register()
    {
        SceneObjectTypes.Register<MapInfo>();
        SceneObjectTypes.Register<Map2D.MapInfo2D>();
        SceneObjectTypes.Register<ScenePos>();
        SceneObjectTypes.Register<PathFinder.PathManager>();
        SceneObjectTypes.Register<XMiniMap.Minimap>();
        SceneObjectTypes.Register<XMiniMap.MinimapUI>();

        SceneObjectTypes.Register<XCamera.CameraController>();
        SceneObjectTypes.Register<XCamera.CameraFollow>();
        SceneObjectTypes.Register<XCamera.CameraMirror>();
        SceneObjectTypes.Register<CameraViewCheck>();
        SceneObjectTypes.Register<Wraper.SelectableInterface>();

        SceneObjectTypes.Register<Platform.BehaviorTree.BehaviorTree>();
        SceneObjectTypes.Register<AI.AIInterface>();
        SceneObjectTypes.Register<brin.ExComponent.TriggerHandler>();
    }
}
