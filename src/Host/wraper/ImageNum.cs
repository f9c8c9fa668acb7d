using System.Numerics;
using Engine;
using Engine.UI;

namespace Wraper;

/// <summary>
/// Shows a number as a row of user-interface images, one digit picture per character, all as tall as
/// the template; the parent's layout places them. Slots are cloned from the template as needed and
/// never removed.
/// </summary>
public class ImageNum : Behaviour
{
    /// <summary>The digit pictures in order: "0"–"9", ".", "+", "-", "*".</summary>
    public Sprite[] numSprites = [];
    /// <summary>The template image the digit slots are cloned from.</summary>
    public Image? baseNumImage;
    /// <summary>The text shown.</summary>
    public string currentValue = "";
    /// <summary>The digit slots, first digit first.</summary>
    public List<Image> numImages = [];

    /// <summary>The template's height, which every digit takes.</summary>
    public float nativeHeight => baseNumImage?.RectTransform.Rect.Height ?? 0;

    protected override void Awake() => KeepTemplate();

    /// <summary>Shows <paramref name="value"/> in its shortest exact form.</summary>
    public virtual void SetNum(double value) => SetNum(DigitCodes.Text(value));

    /// <exception cref="FormatException">A character has no digit picture; the slots keep the previous number.</exception>
    /// <summary>Shows <paramref name="text"/>, one digit picture a character.</summary>
    public virtual void SetNum(string text)
    {
        text ??= "";
        if (text == currentValue)
            return;
        currentValue = text;
        var codes = DigitCodes.Of(text);
        KeepTemplate();
        if (baseNumImage is null)
            return;
        while (numImages.Count < codes.Length)
            numImages.Add(CloneTemplate(baseNumImage));
        // Read before the template, the first slot, takes a picture's size.
        float height = nativeHeight;
        foreach (var slot in numImages)
            slot.GameObject.SetActive(false);
        for (int i = 0; i < codes.Length; i++)
        {
            var slot = numImages[i];
            slot.GameObject.SetActive(true);
            slot.Sprite = codes[i] < numSprites.Length ? numSprites[codes[i]] : null;
            slot.SetNativeSize();
            var native = slot.NativeSize;
            if (native.Y > 0)
                slot.RectTransform.SizeDelta = new Vector2(height * native.X / native.Y, height);
        }
    }

    void KeepTemplate()
    {
        if (baseNumImage is not null && !numImages.Contains(baseNumImage))
            numImages.Insert(0, baseNumImage);
    }

    static Image CloneTemplate(Image template)
    {
        var clone = GameObject.Instantiate(template.GameObject, template.Transform.Parent);
        clone.Transform.LocalScale = template.Transform.LocalScale;
        clone.Transform.LocalPosition = Vector3.Zero;
        return clone.GetComponent<Image>()!;
    }
}
