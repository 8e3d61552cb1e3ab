using System.Collections;
using System.Globalization;
using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// The level's countdown, shown as minutes and seconds. At 1 s or less it raises the shared fail
/// flag; the session manager stops it when the session ends. Counts in scaled time, so a pause
/// stops it, and only while its object is on (the opening dialog switches it off).
/// </summary>
public sealed class Timer : Component
{
    public float timeLeft = 300f;
    /// <summary>Seconds counted down so far (penalties not included): the time the run has taken.</summary>
    public float spent;
    public bool stop;
    public float minutes;
    public float seconds;
    public Label text = null!;

    /// <summary>The countdown's start value for a level of the current mode.</summary>
    public static float StartValue(int level) => GameModes.Current.Row(level)?.Countdown ?? LevelRow.StandardCountdown(level);

    protected override void Start() => startTimer(StartValue(GameConstants.activeLevel));

    public void startTimer(float from)
    {
        stop = false;
        timeLeft = from;
        Step();
        StartCoroutine(RefreshDisplay());
    }

    protected override void Update() => Step();

    void Step()
    {
        if (stop) return;
        timeLeft -= Time.DeltaTime;
        spent += Time.DeltaTime;
        minutes = MathF.Floor(timeLeft / 60f);
        seconds = MathF.Min(59f, timeLeft % 60f);
        if (minutes < 0f)
        {
            stop = true;
            minutes = 0f;
            seconds = 0f;
        }
        ShowTime();
        if (timeLeft <= 1f) GameConstants.isLevelFail = true;
    }

    IEnumerator RefreshDisplay()
    {
        while (!stop)
        {
            ShowTime();
            yield return new WaitForSeconds(0.2f);
        }
    }

    void ShowTime() => text.Text = Format(minutes, seconds);

    /// <summary>"{0:0}:{1:00}": whole minutes, a colon, seconds with two digits, both rounded.</summary>
    public static string Format(float minutes, float seconds)
    {
        // The countdown shows a few hundred strings in all, every frame: each is made once. The
        // format rounds half away from zero, as Math.Round does here (a float that prints as
        // x.5 is exactly x.5).
        if (minutes >= 0f && minutes < 1000f && seconds >= 0f && seconds < 60f)
        {
            double m = Math.Round((double)minutes, MidpointRounding.AwayFromZero);
            double sec = Math.Round((double)seconds, MidpointRounding.AwayFromZero);
            int key = (int)m * 61 + (int)sec;
            lock (Shown)
            {
                if (!Shown.TryGetValue(key, out var text))
                    Shown[key] = text = string.Format(CultureInfo.InvariantCulture, "{0:0}:{1:00}", minutes, seconds);
                return text;
            }
        }
        return string.Format(CultureInfo.InvariantCulture, "{0:0}:{1:00}", minutes, seconds);
    }

    static readonly Dictionary<int, string> Shown = new();
}
