/*
 * Checks two counters that show a text as a row of digit pictures: ImageNum, made of UI images in
 * a layout row, and SpriteNum, made of sprite renderers placed in the world. Each test gives its
 * counter the sprites of Pictures, calls SetNum and then reads numImages, the list of digits the
 * counter keeps. The pictures are set before SetNum because it draws from them. Tests that touch
 * the Lua environment, HostSettings or Input change state shared by the whole process, so they put
 * it back in a finally block.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Wraper;

namespace Host.Tests.UserInterface;

[Collection("World")]
public sealed class DigitNumberTests
{
    readonly UiScene _scene = new();

    /// <summary>The fourteen pictures, each 10 pixels wide except "1" (5) and "." (4), 20 high.</summary>
    static Sprite[] Pictures()
    {
        // The fourteen pictures take 12 * 10 + 5 + 4 = 129 of the 200 pixels, so no rectangle runs
        // off the texture.
        var texture = new Texture2D(200, 20);
        var sprites = new Sprite[14];
        int x = 0;
        for (int i = 0; i < 14; i++)
        {
            // The index decides which character a picture serves: 0 to 9 are the digits, 10 is "."
            // and 11 is "+", as the expected names below show.
            int width = i switch { 1 => 5, 10 => 4, _ => 10 };
            sprites[i] = Sprite.Create(texture, new Rect(x, 0, width, 20), new Vector2(0.5f, 0.5f));
            sprites[i].Name = "digit" + i;
            x += width;
        }
        return sprites;
    }

    ImageNum ImageCounter()
    {
        var row = UiScene.Rect("row", _scene.Root, 0, 0, 200, 40);
        row.GameObject.AddComponent<HorizontalLayoutGroup>();
        var template = UiScene.Rect("digit", row, 0, 0, 10, 40).GameObject.AddComponent<Image>();
        var counter = row.GameObject.AddComponent<ImageNum>();
        counter.baseNumImage = template;
        counter.numSprites = Pictures();
        return counter;
    }

    [Fact]
    public void ImageDigitsGrowForLongerNumbersHideTheRestAndNeverShrink()
    {
        var counter = ImageCounter();
        counter.SetNum(7);
        Assert.Single(counter.numImages);

        counter.SetNum("12.5");
        Assert.Equal(4, counter.numImages.Count);
        Assert.All(counter.numImages, i => Assert.True(i.GameObject.ActiveSelf));
        Assert.Equal(["digit1", "digit2", "digit10", "digit5"], counter.numImages.Select(i => i.Sprite!.Name));
        // The row is 40 high and the pictures 20, so each digit is drawn at twice its size: "1"
        // goes from 5 to 10 wide and "." from 4 to 8.
        Assert.Equal([10f, 40f, 8f, 40f], new[] { counter.numImages[0].RectTransform.Rect.Width, counter.numImages[1].RectTransform.Rect.Height, counter.numImages[2].RectTransform.Rect.Width, counter.numImages[3].RectTransform.Rect.Height });

        counter.SetNum(7);
        Assert.Equal(4, counter.numImages.Count);
        Assert.Equal([true, false, false, false], counter.numImages.Select(i => i.GameObject.ActiveSelf));
    }

    [Fact]
    public void ScriptsGiveTheDigitPicturesAsATableAndReadTheDigitsBack()
    {
        var counter = ImageCounter();
        var env = LuaEnvSingleton.Instance;
        try
        {
            env.SetGlobal("counter", counter);
            env.SetGlobal("pictures", Pictures());
            // The C# array counts from 0 and the Lua table from 1. Reversing puts picture 13 - i
            // at index i, so '1' shows digit12 and '2' shows digit11.
            var results = env.DoString("""
                local reversed = {}
                for i = pictures.Length - 1, 0, -1 do reversed[#reversed + 1] = pictures[i] end
                counter.numSprites = reversed
                counter:SetNum('12')
                return counter.numSprites.Length, counter.numImages.Count, counter.numImages[0].Sprite.Name, counter.numImages[1].Sprite.Name
                """);
            Assert.Equal([14L, 2L, "digit12", "digit11"], results);
        }
        finally
        {
            LuaEnvSingleton.destroyEnv();
        }
    }

    [Fact]
    public void TheSameTextTwiceDoesNoWorkAndAnUnknownCharacterFailsKeepingThePicture()
    {
        var counter = ImageCounter();
        counter.SetNum("42");
        // Clearing the picture by hand is the probe: had the second SetNum("42") redrawn anything,
        // digit4 would be back.
        counter.numImages[0].Sprite = null;
        counter.SetNum("42");
        Assert.Null(counter.numImages[0].Sprite);

        counter.SetNum("5");
        Assert.Throws<FormatException>(() => counter.SetNum("9e"));
        // The new text is already stored when the exception leaves, yet even the valid "9" was not
        // drawn, so digit5 is still there.
        Assert.Equal("9e", counter.currentValue);
        Assert.Equal("digit5", counter.numImages[0].Sprite!.Name);
    }

    /// <summary>
    /// Digits step by 0.1, and the narrow "1" counts as a full step, so three take 0.3: Left starts
    /// at 0, Center at minus half of that and Right at minus all of it.
    /// </summary>
    [Theory]
    [InlineData(SpriteNumAlignment.Center, -0.15f)]
    [InlineData(SpriteNumAlignment.Left, 0f)]
    [InlineData(SpriteNumAlignment.Right, -0.3f)]
    public void SpriteDigitsArePlacedFromTheirAlignmentAndCloneTheTemplateWhenShort(SpriteNumAlignment alignment, float start)
    {
        var holder = new GameObject("counter");
        var template = new GameObject("d0");
        template.Transform.SetParent(holder.Transform, false);
        var renderer = template.AddComponent<SpriteRenderer>();
        var number = holder.AddComponent<SpriteNum>();
        number.baseNumImage = renderer;
        number.numSprites = Pictures();
        number.alignmet = alignment;
        number.offset = new Vector3(0, 1, 0);
        Assert.False(renderer.Enabled);

        number.SetNum("3+1");
        Assert.Equal(3, number.numImages.Count);
        // Three children including the template mean that it serves as a digit itself and only two
        // clones were made.
        Assert.Equal(3, holder.Transform.ChildCount);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(start + 0.1f * i, number.numImages[i].Transform.LocalPosition.X, 4);
            Assert.Equal(1, number.numImages[i].Transform.LocalPosition.Y);
        }
        Assert.Equal("digit11", number.numImages[1].Sprite!.Name);

        number.SetNum("8");
        // Spare digits are hidden by switching off their renderer, whereas ImageNum deactivates
        // the whole object.
        Assert.Equal([true, false, false], number.numImages.Select(r => r.Enabled));
    }

    [Theory]
    [InlineData(false, "0")]
    [InlineData(true, null)]
    public void TheSpaceBarShowsARandomNumberOnlyInADevelopmentBuild(bool development, string? shown)
    {
        var settings = HostSettings.Current;
        HostSettings.Current = settings with { Development = development };
        try
        {
            var number = new GameObject("counter").AddComponent<SpriteNum>();
            number.numSprites = Pictures();
            number.SetNum("0");
            // The input must be set before the step, because the counter reads the space bar while
            // the world advances.
            Input.BeginFrame(new InputSnapshot { HeldKeys = new HashSet<KeyCode> { KeyCode.Space }, PressedKeys = new HashSet<KeyCode> { KeyCode.Space } }, 0.1f);
            World.Current.Step(0.1f);

            // A random number cannot be predicted, so null stands for "anything but the 0 set
            // before".
            if (shown is null)
                Assert.NotEqual("0", number.currentValue);
            else
                Assert.Equal(shown, number.currentValue);
        }
        finally
        {
            HostSettings.Current = settings;
            Input.Reset();
        }
    }
}
