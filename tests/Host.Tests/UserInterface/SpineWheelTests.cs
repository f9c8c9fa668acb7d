/*
 * Checks the prize wheel by spinning it in a stepped world and reading its angle, its state and
 * what it reports to Lua. The constructor defines the script callback, which appends each finished
 * slot to a global table, and Dispose destroys the Lua environment so the table does not outlive
 * the test. Wheel builds a wheel and runs one step before a spin is asked for.
 */
using Engine;
using Wraper;

namespace Host.Tests.UserInterface;

[Collection("World")]
public sealed class SpineWheelTests : IDisposable
{
    public SpineWheelTests()
    {
        World.Reset();
        LuaEnvSingleton.Instance.DoString("""
            ended = {}
            function SpineWheel_OnWheelEnd_CsharpCall(slot) ended[#ended + 1] = slot end
            """);
    }

    public void Dispose() => LuaEnvSingleton.destroyEnv();

    static SpineWheel Wheel(int slots = 8)
    {
        var wheel = new GameObject("wheel").AddComponent<SpineWheel>();
        wheel.itemCount = slots;
        // Both curves end at 5 seconds, so the 6 seconds stepped after a spin are enough to finish
        // it.
        wheel.animationCurves = [AnimationCurve.Linear(0, 0, 5, 1), AnimationCurve.EaseInOut(0, 0, 5, 1)];
        World.Current.Step(0.1f);
        return wheel;
    }

    [Fact]
    public void ASpinEndsOnFiveTurnsPlusTheSlotAndTellsTheScripts()
    {
        var wheel = Wheel();
        // The clip is 10 seconds long, more than the time simulated, so the sound objects are
        // still there to be counted.
        var tick = AudioClip.FromFile("tick.wav", AudioClip.EncodeWav(new float[44100 * 10], 1, 44100));
        wheel.sounds = [tick];
        wheel.Wheel(3);
        Assert.True(wheel.spinning);
        World.Current.Step(60, 0.1f);

        Assert.False(wheel.spinning);
        // Five turns plus three slots of 45 degrees: 1800 + 135 = 1935, which leaves 135. The
        // outer arithmetic brings a negative angle into 0 to 360.
        Assert.Equal(1935 % 360, ((wheel.Transform.LocalEulerAngles.Z % 360) + 360) % 360, 1);
        // Lua integers arrive as long, hence 3L.
        Assert.Equal(3L, LuaEnvSingleton.Instance.DoString("return ended[1]")[0]);
        int ticks = World.Current.ActiveScene.GetRootGameObjects().Count(g => g.Name == "TempAudio" && g.GetComponent<AudioSource>()?.Clip == tick);
        // At most one tick per slot passed: 1935 / 45 = 43.
        Assert.InRange(ticks, 10, 1935 / 45);
    }

    [Fact]
    public void ASecondSpinDuringASpinIsIgnored()
    {
        var wheel = Wheel();
        wheel.Wheel(2);
        World.Current.Step(5, 0.1f);
        wheel.Wheel(6);
        World.Current.Step(60, 0.1f);
        Assert.Equal(2, wheel.itemNumber);
        Assert.Equal(["2"], ((object?[])LuaEnvSingleton.Instance.DoString("return #ended, ended[1]"))[1..].Select(v => v!.ToString()));
    }

    [Theory]
    [InlineData(8, 45)]
    [InlineData(7, 51)]
    public void TheSlotAngleIsAWholeNumberOfDegrees(int slots, float angle)
    {
        Assert.Equal(angle, Wheel(slots).anglePerItem);
        var wheel = Wheel();
        wheel.init(slots);
        Assert.Equal(angle, wheel.anglePerItem);
    }
}
