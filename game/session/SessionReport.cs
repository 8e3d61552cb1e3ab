namespace Snowline.Game;

/// <summary>
/// How the first level session of the run went, for hosts: a headless run ends at the first end
/// and prints <c>result: won|lost|running level=N time=T</c> from it.
/// </summary>
public static class SessionReport
{
    /// <summary>Running from the session's start; Won or Lost once its panel shows.</summary>
    public static SessionState State { get; private set; }
    /// <summary>The level the session started with (not the advanced one after a win).</summary>
    public static int Level { get; private set; }
    /// <summary>Game seconds (scaled) at which the session's scene started.</summary>
    public static float StartTime { get; private set; }
    /// <summary>Game seconds at the end, when it ended.</summary>
    public static float EndTime { get; private set; }

    public static void Reset()
    {
        State = SessionState.None;
        Level = 0;
        StartTime = EndTime = 0f;
    }

    /// <summary>A session started; only the first session of the run is reported.</summary>
    public static void Started(int level, float sceneStartTime)
    {
        if (State != SessionState.None) return;
        State = SessionState.Running;
        Level = level;
        StartTime = sceneStartTime;
    }

    public static void Ended(bool won, float now)
    {
        if (State != SessionState.Running) return;
        State = won ? SessionState.Won : SessionState.Lost;
        EndTime = now;
    }

    /// <summary>The result line; <paramref name="now"/> is used while the session still runs.</summary>
    public static string ResultLine(float now)
    {
        string state = State switch { SessionState.Won => "won", SessionState.Lost => "lost", _ => "running" };
        float end = State is SessionState.Won or SessionState.Lost ? EndTime : now;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"result: {state} level={Level} time={end - StartTime:F2}");
    }
}
