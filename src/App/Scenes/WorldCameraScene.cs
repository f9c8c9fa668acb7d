using System.Numerics;
using Engine;
using Engine.SceneManagement;

namespace App;

/// <summary>
/// A lit low-poly street seen by a perspective camera under a sky-blue background, with a second,
/// orthographic camera looking straight down drawn into the upper-right corner over a navy background.
/// The directional light shines from the front left, so each house's front is brighter than its right side.
/// </summary>
static class WorldCameraScene
{
    public const string Name = "world-camera";

    static readonly Color Sky = Color.FromBytes(0x87, 0xCE, 0xEB);
    static readonly Color MapBackground = Color.FromBytes(0x14, 0x1E, 0x3C);
    static readonly Color Grass = Color.FromBytes(0x5C, 0xA0, 0x48);

    /// <summary>The top-down camera's part of the window, in viewport units from the lower left.</summary>
    static readonly Rect MapViewport = new(0.7f, 0.62f, 0.28f, 0.35f);

    public static readonly SceneDefinition Definition = new(Name, _ => Build());

    static void Build()
    {
        var main = SceneObjects.MainCamera(Sky, orthographic: false, size: 5);
        main.FieldOfView = 50;
        main.Transform.Position = new Vector3(0, 5, -11);
        main.Transform.EulerAngles = new Vector3(22, 0, 0);

        var light = new GameObject("Sun").AddComponent<Light>();
        light.Transform.EulerAngles = new Vector3(40, 35, 0);

        var ground = new GameObject("Ground");
        ground.AddComponent<MeshFilter>().Mesh = Mesh.CreatePlane(16, 14);
        ground.AddComponent<MeshRenderer>().Material.Color = Grass;

        House("Red house", new Vector3(-4, 0, 1), new Vector3(2, 2, 2), Color.FromBytes(0xC8, 0x3C, 0x32));
        House("Cream house", new Vector3(0, 0, 2), new Vector3(2.4f, 3, 2.4f), Color.FromBytes(0xF0, 0xDC, 0xAA));
        House("Blue house", new Vector3(4, 0, 1), new Vector3(2, 1.6f, 2), Color.FromBytes(0x3C, 0x64, 0xC8));

        var map = new GameObject("Map Camera").AddComponent<Camera>();
        map.Orthographic = true;
        map.OrthographicSize = 8;
        map.BackgroundColor = MapBackground;
        map.Rect = MapViewport;
        map.Depth = 1;
        map.Transform.Position = new Vector3(0, 20, 0);
        map.Transform.EulerAngles = new Vector3(90, 0, 0);
        map.FarClipPlane = 40;
    }

    static void House(string name, Vector3 at, Vector3 size, Color color)
    {
        var house = new GameObject(name);
        house.AddComponent<MeshFilter>().Mesh = Mesh.CreateBox(size);
        house.AddComponent<MeshRenderer>().Material.Color = color;
        house.Transform.Position = at + new Vector3(0, size.Y / 2, 0);
    }
}
