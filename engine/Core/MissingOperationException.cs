namespace Snowline.Engine;

/// <summary>Raised when a delayed call, control binding or animation event names an operation that does not exist.</summary>
public sealed class MissingOperationException(string message) : Exception(message);
