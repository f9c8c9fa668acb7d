/*
 * Boots the sample town offline and checks which camera effects are enabled as the quality level
 * changes. The level is set before the start and then changed while the game runs, with one frame
 * after each change so the game can react. The level is global, so the old one is saved first and
 * restored in Dispose.
 */
using Engine;
using Host.Tests.Support;

namespace Host.Tests.SampleGame;

/// <summary>The sample town's camera effects follow the quality level.</summary>
[Collection("World")]
public sealed class TownEffectsTests : IDisposable
{
    readonly ClosedPort _noServer = new();
    readonly TownBot _bot;
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the level from before the
    /// test changed it.
    /// </summary>
    readonly int _level = QualitySettings.Level;

    public TownEffectsTests() => _bot = new TownBot(_noServer.Port);

    public void Dispose()
    {
        QualitySettings.SetQualityLevel(_level);
        _bot.Dispose();
        _noServer.Dispose();
    }

    [Fact]
    public void VignetteAndAntialiasingRunOnlyAtTheFinestLevels()
    {
        QualitySettings.SetQualityLevel(3);
        _bot.Start();
        // The effects appear some frames after the start. The wait is capped at 200 frames, 50
        // seconds of game time, so a missing component fails the test instead of hanging it.
        for (int i = 0; i < 200 && Camera.Main?.GameObject.GetComponent<Antialiasing>() is null; i++)
            _bot.Frame();
        var camera = Camera.Main!.GameObject;
        Assert.True(camera.GetComponent<Wraper.BloomEffect>()!.Enabled);
        Assert.True(camera.GetComponent<TonemappingColorGrading>()!.Enabled);
        Assert.False(camera.GetComponent<VignetteAndChromaticAberration>()!.Enabled);
        Assert.False(camera.GetComponent<Antialiasing>()!.Enabled);

        // Level 3 leaves vignette and antialiasing off, and level 4 turns both on. Going down to 2
        // afterwards shows that antialiasing is also switched off again.
        QualitySettings.SetQualityLevel(4);
        _bot.Frame();
        Assert.True(camera.GetComponent<VignetteAndChromaticAberration>()!.Enabled);
        Assert.True(camera.GetComponent<Antialiasing>()!.Enabled);

        QualitySettings.SetQualityLevel(2);
        _bot.Frame();
        Assert.False(camera.GetComponent<Antialiasing>()!.Enabled);
    }
}
