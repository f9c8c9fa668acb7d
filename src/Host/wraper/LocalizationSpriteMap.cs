using Engine;

namespace Wraper;

/// <summary>The language variants of pictures with lettering; each is named by the base picture's name, "_" and <see cref="lan"/>.</summary>
public class LocalizationSpriteMap : Behaviour
{
    public string lan = "en_us";
    public Sprite[] sprites = [];

    public Sprite? getSpriteByName(string name) => sprites?.FirstOrDefault(s => s is not null && s.Name == name);
}
