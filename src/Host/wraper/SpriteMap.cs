using Engine;
using Engine.UI;

namespace Wraper;

/// <summary>Shows one of a list of named pictures on a user-interface image.</summary>
public class SpriteMap : Behaviour
{
    /// <summary>The pictures, found by their names.</summary>
    public Sprite[] Sprites = [];
    /// <summary>The image the pictures are shown on; the one on this object when not set.</summary>
    public Image? _myImg;

    /// <summary>The image the pictures are shown on.</summary>
    public Image? myImg => _myImg ??= GetComponent<Image>();

    /// <summary>Shows the picture named <paramref name="name"/>; none clears the image. False, changing nothing, when there is no such picture or no image.</summary>
    public virtual bool SetSpriteByID(string? name)
    {
        if (name is null)
        {
            if (myImg is { } image)
                image.Sprite = null;
            return true;
        }
        if (Sprites is not { Length: > 0 } || myImg is not { } target)
            return false;
        if (GetSpriteByName(name) is not { } sprite)
            return false;
        target.Sprite = sprite;
        return true;
    }

    /// <summary>The picture named <paramref name="name"/>, or nil.</summary>
    public virtual Sprite? GetSpriteByName(string name) => Sprites?.FirstOrDefault(s => s is not null && s.Name == name);
}
