/*
 * Checks that changing a mesh, its material, its transform or the light between frames shows up
 * just as if the scene had started that way. Shot builds the scene anew, opens a window, steps and
 * presents a number of frames, and applies one entry of Changes before a chosen frame. The test
 * takes three such shots for each entry and compares their raw pixels.
 */
using System.Numerics;
using Engine;
using Engine.Raylib;
using Engine.Rendering;

namespace Window.Tests.Rendering;

/// <summary>Lit meshes drawn frame after frame in a real window.</summary>
public sealed class MeshWindowTests
{
    const int Width = 320, Height = 200;

    sealed record Scene(GameObject Box, MeshRenderer Renderer, Light Light);

    static Scene Build()
    {
        // Clears what the previous shot left, so that each picture starts from the same scene.
        World.Reset();
        Screen.UpdateSize(Width, Height);
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.2f, 0.25f, 0.3f);
        camera.Transform.Position = new Vector3(0, 2, -8);
        camera.Transform.LocalEulerAngles = new Vector3(15, 0, 0);
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Transform.LocalEulerAngles = new Vector3(50, 30, 0);
        var box = new GameObject("Box");
        box.AddComponent<MeshFilter>().Mesh = Mesh.CreateBox(new Vector3(2, 2, 2));
        var renderer = box.AddComponent<MeshRenderer>();
        renderer.Material.Color = new Color(0.8f, 0.6f, 0.3f);
        box.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
        return new Scene(box, renderer, sun);
    }

    /// <summary>
    /// The key also names the window and the screenshot file, where spaces become dashes.
    /// </summary>
    static readonly Dictionary<string, Action<Scene>> Changes = new()
    {
        ["moved"] = s => s.Box.Transform.Position = new Vector3(1, 0.5f, 0),
        ["recoloured"] = s => s.Renderer.Material.Color = new Color(0.2f, 0.7f, 0.4f),
        ["reshaped"] = s =>
        {
            var mesh = s.Box.GetComponent<MeshFilter>()!.Mesh!;
            mesh.Vertices = [.. mesh.Vertices.Select(v => v * new Vector3(1.5f, 0.5f, 1))];
        },
        ["lit from elsewhere"] = s => s.Light.Transform.LocalEulerAngles = new Vector3(20, -60, 0),
    };

    /// <summary>The screenshot of the last of <paramref name="frames"/> frames, <paramref name="change"/> made before frame <paramref name="changeAt"/>.</summary>
    static string Shot(string name, int frames, int changeAt, Action<Scene> change)
    {
        var scene = Build();
        string path = Path.Combine(Path.GetTempPath(), $"townhost-mesh-{name.Replace(' ', '-')}-{Environment.ProcessId}.png");
        using var backend = RaylibBackend.Open(new RaylibWindowOptions { Title = name, Width = Width, Height = Height, ScreenshotPath = path });
        for (int i = 1; i <= frames; i++)
        {
            // Frames count from 1, so a changeAt of 0 leaves the scene unchanged.
            if (i == changeAt)
                change(scene);
            backend.PollInput();
            // A fixed step keeps the pictures independent of the machine's speed.
            World.Current.Step(1 / 30f);
            // The screenshot at path is of the last frame.
            backend.Present(FrameRenderer.Build(), isLastFrame: i == frames);
        }
        return path;
    }

    [WindowFact]
    public void AMeshChangedBetweenFramesLooksAsItDoesWhenDrawnChangedFromTheStart()
    {
        foreach (var (name, change) in Changes)
        {
            var before = Pixels.Load(Shot(name + " unchanged", frames: 3, changeAt: 0, change));
            // Two frames are drawn unchanged and two after the change, so anything kept from the
            // earlier frames would show.
            var changed = Pixels.Load(Shot(name + " later", frames: 4, changeAt: 3, change));
            var fresh = Pixels.Load(Shot(name + " from the start", frames: 2, changeAt: 1, change));

            // Guards the comparison below: a change that made no visible difference would pass it
            // without proving anything.
            Assert.False(before.Data.AsSpan().SequenceEqual(fresh.Data), $"{name}: the change shows");
            Assert.True(fresh.Data.AsSpan().SequenceEqual(changed.Data), $"{name}: drawn as if changed from the start");
        }
    }
}
