namespace Wraper;

/// <summary>Shows the picture of its sprite map named by the text for its key when it starts.</summary>
public class LanguageSpriteMapInterface : LanguageComponent
{
    public SpriteMap? spriteMap;

    protected override bool HasTarget => spriteMap is not null;

    protected override void FindTarget() => spriteMap ??= GetComponent<SpriteMap>();

    protected override void Show(string text) => spriteMap!.SetSpriteByID(text);
}
