/*
 * Builds an ad strip on a canvas of its own and attaches the behaviour to that canvas's object.
 * Create returns it hidden, and the owner shows it through Visible, which switches the whole
 * canvas object, strip, button and label together.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Platform.Advertising;

/// <summary>The banner: a strip across the top or bottom of the window that the player can tap.</summary>
public sealed class AdBanner : Behaviour
{
    const int SortingOrder = 31000;
    const float Height = 56;
    static readonly Color s_strip = Color.FromBytes(0x24, 0x2A, 0x38);

    /// <summary>Creates the banner, hidden, at <paramref name="position"/>.</summary>
    internal static AdBanner Create(BannerPosition position, Action onClick)
    {
        var canvas = AdCanvas.Create("_ad_banner_", SortingOrder);
        var banner = canvas.GameObject.AddComponent<AdBanner>();
        // Vertical anchor: 0 is the bottom edge, and any position other than Bottom gives 1, the
        // top.
        float edge = position == BannerPosition.Bottom ? 0 : 1;
        var strip = AdCanvas.Place("Strip", canvas.RectTransform, new Vector2(0.5f, edge), new Vector2(AdCanvas.ReferenceResolution.X, Height), Vector2.Zero);
        strip.AnchorMin = new Vector2(0, edge);
        strip.AnchorMax = new Vector2(1, edge);
        // The anchors now span the full width, so x drops to 0 in place of the reference width
        // passed to Place.
        strip.SizeDelta = new Vector2(0, Height);
        AdCanvas.Button(strip, "", s_strip, onClick);
        AdCanvas.Label(AdCanvas.Stretch("Text", strip, Vector2.Zero, Vector2.One), "Ad  ·  Brass Canyon Deluxe: tap to play", 22, Color.White);
        canvas.GameObject.SetActive(false);
        return banner;
    }

    public bool Visible
    {
        get => GameObject.ActiveSelf;
        set => GameObject.SetActive(value);
    }
}
