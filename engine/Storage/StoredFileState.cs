namespace Snowline.Engine;

/// <summary>How a stored file turned out when it was read.</summary>
public enum StoredFileState { Missing, Read, Unopenable }
