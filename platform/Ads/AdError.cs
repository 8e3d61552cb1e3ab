namespace Snowline.Platform.Ads;

/// <summary>Why a load failed. Its text never holds the ad unit id.</summary>
public class AdError(int code, string message)
{
    public int Code { get; } = code;
    public string Message { get; } = message;
    public string GetMessage() => Message;
    public override string ToString() => $"Code: {Code}, Message: {Message}";
}
