/*
 * Top is zero, so AdMediation.BannerPosition reads Top before any load.
 */
namespace Platform.Advertising;

public enum BannerPosition
{
    Top,
    Bottom,
}
