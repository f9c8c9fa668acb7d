using Engine;

namespace Wraper;

/// <summary>Lets the scripts choose the active language sprite map.</summary>
public static class LocalizationUIManagerWraper
{
    public static void SetLocalizationSprite(GameObject go)
    {
        if (go.GetComponent<LocalizationSpriteMap>() is { } map)
            LocalizationUIManager.Instance.spriteMap = map;
    }
}
