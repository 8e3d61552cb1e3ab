namespace Snowline.Platform.Ads;

/// <summary>Why the consent module could not do what it was asked.</summary>
public sealed class FormError(int errorCode, string message)
{
    public int ErrorCode { get; } = errorCode;
    public string Message { get; } = message;
}
