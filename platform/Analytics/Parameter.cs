namespace Snowline.Platform.Analytics;

/// <summary>A named parameter of an app-analytics event.</summary>
public readonly record struct Parameter(string Name, string Value);
