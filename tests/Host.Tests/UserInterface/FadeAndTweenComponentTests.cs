/*
 * Checks effects that run over time: the fades of FadeWaper on materials, images and a camera, the
 * press and loop tweens of TweenExtend, and the tints and variants of FlyItemInterface. A fade
 * sets its start value in the call itself, so a test can read it before any time passes. Tests
 * then advance the world, mostly in steps of 0.03 s, and compare the value with the share of the
 * duration that has gone by. The last test also sets a static Lua callback, which it must clear
 * itself.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Wraper;

namespace Host.Tests.UserInterface;

[Collection("World")]
public sealed class FadeAndTweenComponentTests
{
    readonly UiScene _scene = new();

    [Fact]
    public void AFadeToAFloatShowsOneSmoothValueAFrameAndStopsBeforeTheEnd()
    {
        var material = new Material();
        var seen = new List<float>();
        // Here the start value comes before the end value, 0 and then 1, unlike the colour fades,
        // which take the end first.
        FadeWaper.Instance.FadeToFloat(material, "_Cutoff", 0.1f, 0, 1);
        seen.Add(material.GetFloat("_Cutoff"));
        for (int i = 0; i < 6; i++)
        {
            World.Current.Step(0.03f);
            seen.Add(material.GetFloat("_Cutoff"));
        }
        Assert.Equal(0, seen[0]);
        // Three steps reach t = 0.9, which gives about 0.972. The fourth would pass the end at t =
        // 1.2, so the fade stops without ever writing 1.
        float last = seen[^1];
        Assert.True(last is > 0.9f and < 1, $"stopped at {last}");
        Assert.Equal(seen[3], seen[^1]);
        // The curve is 3t² - 2t³: after one step t is 0.03 / 0.1 = 0.3, which gives 0.27 - 0.054 =
        // 0.216.
        Assert.Equal(3 * 0.09f - 2 * 0.027f, seen[1], 3);
    }

    [Fact]
    public void ColourFadesRunFromTheSecondColourBackAndEndExactlyOnTheFirst()
    {
        var image = UiScene.Rect("flash", _scene.Root, 0, 0, 10, 10).GameObject.AddComponent<Image>();
        var material = new Material();
        FadeWaper.Instance.FadeColorImage(image, 0.1f, Color.White, Color.Red);
        FadeWaper.Instance.FadeColor(material, "_TintColor", 0.1f, Color.Blue, Color.Green);
        Assert.Equal(Color.Red, image.Color);
        Assert.Equal(Color.Green, material.GetColor("_TintColor"));
        // Ten steps make 0.3 s, three times the duration, so both fades are over and must have
        // landed on the exact end colour.
        World.Current.Step(10, 0.03f);
        Assert.Equal(Color.White, image.Color);
        Assert.Equal(Color.Blue, material.GetColor("_TintColor"));
    }

    [Fact]
    public void AFadeOfAnImageDestroyedMidwayEndsQuietlyAndMissingTargetsEndAtOnce()
    {
        using var log = new Engine.Diagnostics.MemoryLogSink();
        var image = UiScene.Rect("gone", _scene.Root, 0, 0, 10, 10).GameObject.AddComponent<Image>();
        FadeWaper.Instance.FadeColorImage(image, 1, Color.White, Color.Black);
        // This camera has no Vortex and the next call has no material; both fades must end without
        // an error.
        FadeWaper.Instance.FadeCameraVortex(new GameObject("cam").AddComponent<Camera>(), 1, 0, 90);
        FadeWaper.Instance.FadeToFloat(null!, "_X", 1, 0, 1);
        World.Current.Step(2, 0.03f);
        EngineObject.Destroy(image.GameObject);
        // Forty steps make 1.2 s, longer than the one-second fade, so a late write to the
        // destroyed image would show up in the log.
        World.Current.Step(40, 0.03f);
        Assert.DoesNotContain(log.Entries, e => e.Level == Engine.Diagnostics.LogLevel.Error);
    }

    [Fact]
    public void ACameraSwirlFadesItsAngle()
    {
        var camera = new GameObject("cam").AddComponent<Camera>();
        var vortex = camera.GameObject.AddComponent<Vortex>();
        FadeWaper.Instance.FadeCameraVortex(camera, 0.3f, 0, 90);
        Assert.Equal(0, vortex.Angle);
        World.Current.Step(5, 0.03f);
        // Five steps are 0.15 s, half of the 0.3 s, and half of 90 is 45.
        Assert.Equal(45, vortex.Angle, 1);
    }

    [Fact]
    public void APressScalesDownAndTheReleaseScalesBackWithoutFighting()
    {
        var rect = UiScene.Rect("button", _scene.Root, 0, 0, 100, 100);
        rect.GameObject.AddComponent<Image>();
        rect.GameObject.AddComponent<TweenExtend>();
        UiScene.Frame(new Vector2(50, 50));
        UiScene.Frame(new Vector2(50, 50), held: true);
        UiScene.Frames(3, new Vector2(50, 50), held: true);
        Assert.True(rect.LocalScale.X < 1);
        UiScene.Frame(new Vector2(50, 50));
        UiScene.Frames(15);
        Assert.Equal(Vector3.One, rect.LocalScale);
        // No tween may be left over: one from the press that was still running would pull the
        // scale away from 1 again.
        Assert.Equal(0, World.Current.Tweens.Count);
    }

    [Fact]
    public void ColourAndPositionLoopsRunBackAndForthForEver()
    {
        var rect = UiScene.Rect("badge", _scene.Root, 0, 0, 20, 20);
        var image = rect.GameObject.AddComponent<Image>();
        // The object is inactive while the component is added, so the tween starts with the
        // settings below and not with the defaults.
        rect.GameObject.SetActive(false);
        var colour = rect.GameObject.AddComponent<TweenExtend>();
        colour.PressTransitionType = TransitionType.Color;
        colour.BeginCol = Color.White;
        colour.EndCol = Color.Red;
        colour.ColLoop = true;
        colour.ColDuration = 0.3f;
        rect.GameObject.SetActive(true);

        Assert.Equal(Color.White, image.Color);
        World.Current.Step(10, 0.03f);
        // Ten steps of 0.03 s are one full run from white to red. Red stays at 1 in both colours,
        // so green shows the progress; ten more steps run it back.
        Assert.Equal((1f, 0f), (image.Color.R, MathF.Round(image.Color.G, 3)));
        World.Current.Step(10, 0.03f);
        Assert.Equal(Color.White.G, image.Color.G, 2);
        Assert.True(Tweens.IsTweening(image));
    }

    [Fact]
    public void AFlyingItemTakesTheChosenTintAndVariantOrTheLastTintAndNoVariant()
    {
        var item = new GameObject("coin").AddComponent<FlyItemInterface>();
        var part = new GameObject("body").AddComponent<MeshRenderer>();
        var variants = new[] { new GameObject("gold"), new GameObject("gem") };
        item.colors = [Color.Yellow, Color.Cyan];
        item.renders = [part];
        item.objs = variants;

        item.setColor(1);
        Assert.Equal(Color.Cyan, part.Material.GetColor(FlyItemInterface.TintColor));
        Assert.Equal([false, true], variants.Select(v => v.ActiveSelf));
        // An index of -1 picks no variant, so both are hidden, while the part keeps the cyan of
        // the call before.
        item.setColor(-1);
        Assert.Equal(Color.Cyan, part.Material.GetColor(FlyItemInterface.TintColor));
        Assert.Equal([false, false], variants.Select(v => v.ActiveSelf));

    }

    [Fact]
    public void AFlyingItemHidesItsExtrasWhenTheScriptsFunctionSaysSo()
    {
        var env = LuaEnvSingleton.Instance;
        try
        {
            env.SetGlobal("item", new GameObject("coin").AddComponent<FlyItemInterface>());
            // The function reads low_quality when it is called, so changing the global later
            // changes the answer without setting the callback again.
            env.DoString("""
                extra = CS.GameObject('sparkles')
                item.hideObjs = { extra }
                low_quality = false
                CS.FlyItemInterface.luaGlobalFun = function() return low_quality end
                item:HideFlyItemObjsByQuality()
                """);
            Assert.Equal(true, env.DoString("return extra.ActiveSelf")[0]);
            Assert.Equal(false, env.DoString("low_quality = true item:HideFlyItemObjsByQuality() return extra.ActiveSelf")[0]);
        }
        finally
        {
            // The callback is static and refers to a function of this Lua environment, so it is
            // cleared before the environment goes.
            FlyItemInterface.luaGlobalFun = null;
            LuaEnvSingleton.destroyEnv();
        }
    }
}
