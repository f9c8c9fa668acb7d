using Engine.UI;

namespace Wraper;

/// <summary>Fills a user-interface text with the text for its key when it starts.</summary>
public class LanguageInterface : LanguageComponent
{
    /// <summary>The text it fills; the object's own `Text` when not set.</summary>
    public Text? lable;

    protected override bool HasTarget => lable is not null;

    protected override void FindTarget() => lable ??= GetComponent<Text>();

    protected override void Show(string text) => lable!.Value = text;
}
