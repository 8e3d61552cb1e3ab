namespace Snowline.Platform.Ads;

/// <summary>The fixed screen positions of banner views.</summary>
public enum AdPosition { Top = 0, Bottom = 1, TopLeft = 2, TopRight = 3, BottomLeft = 4, BottomRight = 5, Center = 6 }
