namespace Wraper;

/// <summary>Shows the picture of its sprite map named by the text for its key when it starts.</summary>
public class LanguageSpriteMapInterface : LanguageComponent
{
    /// <summary>The sprite map it sets by the text; the object's own `SpriteMap` when not set.</summary>
    public SpriteMap? spriteMap;

    protected override bool HasTarget => spriteMap is not null;

    protected override void FindTarget() => spriteMap ??= GetComponent<SpriteMap>();

    protected override void Show(string text) => spriteMap!.SetSpriteByID(text);
}
