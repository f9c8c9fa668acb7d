using Engine;

namespace Wraper;

/// <summary>Fills a text in the world with the text for its key when it starts.</summary>
public class LanguageTextMeshInterface : LanguageComponent
{
    /// <summary>The world text it fills; the object's own `TextMesh` when not set.</summary>
    public TextMesh? label;

    protected override bool HasTarget => label is not null;

    protected override void FindTarget() => label ??= GetComponent<TextMesh>();

    protected override void Show(string text) => label!.Text = text;
}
