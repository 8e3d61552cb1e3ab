namespace Snowline.Platform.Ads;

/// <summary>A banner size in points. The smart banner spans the screen's width.</summary>
public sealed record AdSize(int Width, int Height, bool FullWidth = false)
{
    public static readonly AdSize Banner = new(320, 50);
    public static readonly AdSize SmartBanner = new(320, 50, FullWidth: true);
    public static readonly AdSize MediumRectangle = new(300, 250);
}
