namespace Snowline.Game;

/// <summary>A kept win: its time, the countdown it left, its medal, and the time at each checkpoint.</summary>
public sealed record RunRecord(float Time, float Left, Medal Medal, IReadOnlyList<float> Splits);
