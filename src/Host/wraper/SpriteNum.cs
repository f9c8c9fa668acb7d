using System.Numerics;
using Engine;
using Host;

namespace Wraper;

/// <summary>
/// Shows a number as a row of sprites in the world, one digit picture per character, placed
/// <see cref="space"/> apart from the origin as <see cref="alignmet"/> says. Slots are the children's
/// sprite renderers, grown by clones of the template and never removed.
/// </summary>
public class SpriteNum : Behaviour
{
    /// <summary>The digit pictures in order: "0"–"9", ".", "+", "-", "*".</summary>
    public Sprite[] numSprites = [];
    /// <summary>The template sprite renderer the digit slots are cloned from.</summary>
    public SpriteRenderer? baseNumImage;
    /// <summary>Where the row of digits lies against the origin.</summary>
    public SpriteNumAlignment alignmet = SpriteNumAlignment.Left;
    /// <summary>The distance between digits, in world units.</summary>
    public float space = 0.1f;
    /// <summary>The row's shift from the origin.</summary>
    public Vector3 offset;
    /// <summary>The text shown.</summary>
    public string currentValue = "";
    /// <summary>The digit slots, first digit first.</summary>
    public List<SpriteRenderer> numImages = [];

    protected override void Awake()
    {
        foreach (var child in Transform.Children)
        {
            if (child.GameObject.GetComponent<SpriteRenderer>() is { } renderer)
            {
                renderer.Enabled = false;
                numImages.Add(renderer);
            }
        }
    }

    /// <summary>Shows <paramref name="value"/> in its shortest exact form.</summary>
    public virtual void SetNum(double value) => SetNum(DigitCodes.Text(value));

    /// <summary>A development aid, in development builds only: the space bar shows a random number.</summary>
    protected override void Update()
    {
        if (HostSettings.Current.Development && Input.GetKeyDown(KeyCode.Space))
            SetNum(Random.Shared.Next(1, 3000));
    }

    /// <exception cref="FormatException">A character has no digit picture; the slots keep the previous number.</exception>
    /// <summary>Shows <paramref name="text"/>, one digit picture a character.</summary>
    public virtual void SetNum(string text)
    {
        text ??= "";
        if (text == currentValue)
            return;
        currentValue = text;
        var codes = DigitCodes.Of(text);
        while (numImages.Count < codes.Length && baseNumImage is not null)
        {
            var clone = GameObject.Instantiate(baseNumImage.GameObject, baseNumImage.Transform.Parent);
            clone.Transform.LocalScale = baseNumImage.Transform.LocalScale;
            numImages.Add(clone.GetComponent<SpriteRenderer>()!);
        }
        foreach (var slot in numImages)
            slot.Enabled = false;
        int n = Math.Min(codes.Length, numImages.Count);
        float x0 = alignmet switch
        {
            SpriteNumAlignment.Center => -space * codes.Length * 0.5f,
            SpriteNumAlignment.Right => -space * codes.Length,
            _ => 0,
        };
        for (int i = 0; i < n; i++)
        {
            var slot = numImages[i];
            slot.Enabled = true;
            slot.Sprite = codes[i] < numSprites.Length ? numSprites[codes[i]] : null;
            slot.Transform.LocalPosition = new Vector3(x0 + space * i, 0, 0) + offset;
        }
    }
}
