/*
 * Checks the components that replace a text or picture with its localized version when they start,
 * and the Lua calls behind them. DefineTexts creates the global Lua functions that turn a key into
 * a text or a name. The components look for them on their first frame, so a test defines them
 * before UiScene.Frames and reads the result after. Pictures are found by name, either through a
 * SpriteMap on the object or through the map held by LocalizationUIManager.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Wraper;

namespace Host.Tests.UserInterface;

[Collection("World")]
public sealed class LanguageComponentTests : IDisposable
{
    readonly UiScene _scene = new();

    public void Dispose() => LuaEnvSingleton.destroyEnv();

    /// <summary>
    /// Only keys 1, 2 and 7 have a text; another key gives nil, which the component turns into an
    /// empty string.
    /// </summary>
    static void DefineTexts() => LuaEnvSingleton.Instance.DoString("""
        local texts = { [1] = "Build", [2] = "Upgrade", [7] = "coin_icon" }
        function GetLanguage_CsharpCall(id) return texts[id] end
        function GetLanguageName_CsharpCall(id) return "name" .. id end
        """);

    /// <summary>
    /// Both the built-in text and the key are set before the first frame, which is when the
    /// component reads the key.
    /// </summary>
    Text Label(int lanID, string built)
    {
        var go = UiScene.Rect("label", _scene.Root, 0, 0, 100, 20).GameObject;
        var text = go.AddComponent<Text>();
        text.Value = built;
        go.AddComponent<LanguageInterface>().lanID = lanID;
        return text;
    }

    [Fact]
    public void ALabelShowsTheTextForItsKeyAndKeyZeroKeepsItsOwnText()
    {
        DefineTexts();
        var build = Label(1, "?");
        var keep = Label(0, "Title");
        UiScene.Frames(1);
        Assert.Equal("Build", build.Value);
        Assert.Equal("Title", keep.Value);
        var component = build.GetComponent<LanguageInterface>()!;
        Assert.Equal("Upgrade", component.GetLanguageByID(2));
        Assert.Equal("name1", component.GetLanguageName());
        Assert.Equal("", component.GetLanguageByID(99));
    }

    [Fact]
    public void WithoutTheScriptsFunctionAtStartTheTextIsEmptyEvenAfterItIsDefined()
    {
        var label = Label(1, "?");
        // Running a chunk makes sure that the environment exists, so what is missing at start is
        // only the function.
        LuaEnvSingleton.Instance.DoString("x = 1");
        UiScene.Frames(1);
        Assert.Equal("", label.Value);
        DefineTexts();
        // The function exists by now, but the component looked for it at start and does not look
        // again.
        Assert.Equal("", label.GetComponent<LanguageInterface>()!.GetLanguageByID(1));
    }

    /// <summary>
    /// Lua writes true in lower case and keeps the ".0" of a float, where C# would write "True" and
    /// "3".
    /// </summary>
    [Theory]
    [InlineData("true", "true")]
    [InlineData("3.0", "3.0")]
    [InlineData("12", "12")]
    [InlineData("nil", "")]
    public void TheScriptsResultIsShownAsLuaWritesIt(string result, string shown)
    {
        LuaEnvSingleton.Instance.DoString($"function GetLanguage_CsharpCall(id) return {result} end");
        var label = Label(1, "?");
        UiScene.Frames(1);
        Assert.Equal(shown, label.Value);
    }

    [Fact]
    public void ScriptsMayChooseNoSpriteMap()
    {
        var map = new GameObject("map").AddComponent<LocalizationSpriteMap>();
        LocalizationUIManagerWraper.SetLocalizationSprite(map.GameObject);
        // Passing nil leaves the current map in place, so it does not clear the choice.
        LuaEnvSingleton.Instance.DoString("CS.LocalizationUIManagerWraper.SetLocalizationSprite(nil)");
        Assert.Same(map, LocalizationUIManager.Instance.spriteMap);
    }

    static Sprite Named(string name)
    {
        var sprite = Sprite.Create(new Texture2D(4, 4), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
        sprite.Name = name;
        return sprite;
    }

    [Fact]
    public void ASpriteMapAndAWorldTextTakeTheirLanguageAtStart()
    {
        DefineTexts();
        var go = UiScene.Rect("icon", _scene.Root, 0, 0, 10, 10).GameObject;
        var image = go.AddComponent<Image>();
        var map = go.AddComponent<SpriteMap>();
        map.Sprites = [Named("gem_icon"), Named("coin_icon")];
        // The text for key 7 is "coin_icon", which serves as the name of the sprite to pick from
        // the map.
        go.AddComponent<LanguageSpriteMapInterface>().lanID = 7;
        var sign = new GameObject("sign");
        var mesh = sign.AddComponent<TextMesh>();
        sign.AddComponent<LanguageTextMeshInterface>().lanID = 2;
        UiScene.Frames(1);
        Assert.Equal("coin_icon", image.Sprite!.Name);
        Assert.Equal("Upgrade", mesh.Text);

        // An unknown name returns false and keeps the picture, while null counts as a valid choice
        // and clears it.
        Assert.False(map.SetSpriteByID("missing"));
        Assert.Equal("coin_icon", image.Sprite!.Name);
        Assert.True(map.SetSpriteByID(null));
        Assert.Null(image.Sprite);
    }

    [Fact]
    public void AnImageTakesTheActiveMapsVariantOfItsPictureIfThereIsOne()
    {
        var maps = new GameObject("maps");
        var english = maps.AddComponent<LocalizationSpriteMap>();
        english.sprites = [Named("banner_en_us")];
        LocalizationUIManagerWraper.SetLocalizationSprite(new GameObject("no map"));
        Assert.Null(LocalizationUIManager.Instance.spriteMap);
        LocalizationUIManagerWraper.SetLocalizationSprite(maps);

        Image Picture(string name)
        {
            var go = UiScene.Rect(name, _scene.Root, 0, 0, 10, 10).GameObject;
            var image = go.AddComponent<Image>();
            image.Sprite = Named(name);
            go.AddComponent<LocalizationImage>();
            return image;
        }
        // "banner" has a variant in the map with "_en_us" added to its name; "logo" has none and
        // keeps its own picture.
        var banner = Picture("banner");
        var logo = Picture("logo");
        UiScene.Frames(1);
        Assert.Equal("banner_en_us", banner.Sprite!.Name);
        Assert.Equal("logo", logo.Sprite!.Name);
    }

    [Fact]
    public void TheScriptsShapeArabicThroughTheExportedShaper()
    {
        var result = LuaEnvSingleton.Instance.DoString("return CS.ArabicFixer.Fix('\u0644\u0627 \u0628\u0628 12', false, true)");
        // The result is in visual order, last word first: Arabic-Indic digits for 12, then the
        // final and initial forms of beh, then lam and alef joined into one ligature.
        Assert.Equal("\u0661\u0662 \uFE90\uFE91 \uFEFB", result[0]);
    }
}
