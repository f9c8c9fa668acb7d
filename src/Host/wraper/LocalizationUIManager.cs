using Core;

namespace Wraper;

/// <summary>Remembers the active language sprite map across scene loads.</summary>
public class LocalizationUIManager : PersistentSingleton<LocalizationUIManager>
{
    public LocalizationSpriteMap? spriteMap;
}
