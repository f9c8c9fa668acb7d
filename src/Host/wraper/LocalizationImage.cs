using Engine;
using Engine.UI;

namespace Wraper;

/// <summary>When it starts, replaces its image's picture by the active language map's variant of it, if the map has one.</summary>
public class LocalizationImage : Behaviour
{
    public Image? img;

    protected override void Start()
    {
        img ??= GetComponent<Image>();
        if (img?.Sprite is not { } current || LocalizationUIManager.Instance.spriteMap is not { IsDestroyed: false } map)
            return;
        if (map.getSpriteByName(current.Name + "_" + map.lan) is { } variant)
            img.Sprite = variant;
    }
}
