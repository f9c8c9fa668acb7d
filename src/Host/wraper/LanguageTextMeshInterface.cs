using Engine;

namespace Wraper;

/// <summary>Fills a text in the world with the text for its key when it starts.</summary>
public class LanguageTextMeshInterface : LanguageComponent
{
    public TextMesh? label;

    protected override bool HasTarget => label is not null;

    protected override void FindTarget() => label ??= GetComponent<TextMesh>();

    protected override void Show(string text) => label!.Text = text;
}
