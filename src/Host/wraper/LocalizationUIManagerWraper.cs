using Engine;

namespace Wraper;

/// <summary>Lets the scripts choose the active language sprite map.</summary>
public static class LocalizationUIManagerWraper
{
    /// <summary>Makes the object's sprite map the active one; an object without one, or none at all, changes nothing.</summary>
    public static void SetLocalizationSprite(GameObject? go)
    {
        if (go is { IsDestroyed: false } && go.GetComponent<LocalizationSpriteMap>() is { } map)
            LocalizationUIManager.Instance.spriteMap = map;
    }
}
