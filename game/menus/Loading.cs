using System.Collections;
using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// The loading screen. It waits for the ad mediator's verdict, then moves to the main menu after
/// a fixed wait, asking for the app-open ad on the way when the mediator says so. Advertising
/// never holds the game: without a verdict after <see cref="VerdictTimeout"/> seconds of real
/// time it goes on as it does without the app-open ad, and the mediator keeps retrying behind it.
/// </summary>
public sealed class Loading : Component
{
    public const float SceneChangeDelay = 10f;
    public const float OpenAdDelay = 7f;
    /// <summary>Unscaled, the clock the mediator's retry counts in: three of its retries fit.</summary>
    public const float VerdictTimeout = 15f;

    protected override void Start() => StartCoroutine(GoOnWithoutVerdict());

    IEnumerator GoOnWithoutVerdict()
    {
        yield return new WaitForSecondsRealtime(VerdictTimeout);
        if (IsWaiting) yield break;
        Log.Info("The ads are not ready; the loading screen goes on without the app-open ad.");
        StartWithoutOpenAd();
    }

    // Game time of the first call, for the progress bar; the calls themselves keep no state.
    float? waitStartedAt;

    /// <summary>The mediator's start-up is done and the app-open ad may show at 7 s.</summary>
    public void StartOpenAd()
    {
        NoteWaitStart();
        Invoke(nameof(ShowOpenAd), OpenAdDelay);
        Invoke(nameof(ChangeScene), SceneChangeDelay);
    }

    /// <summary>The mediator cannot show an app-open ad (no network, or no consent).</summary>
    public void StartWithoutOpenAd()
    {
        NoteWaitStart();
        Invoke(nameof(ChangeScene), SceneChangeDelay);
    }

    public void ShowOpenAd() => AdRequests.ShowOpenAd();

    public void ChangeScene() => SceneManager.LoadScene("MainMenu");

    /// <summary>How far the wait for the main menu has gone, 0..1; 0 while still waiting for the mediator.</summary>
    public float WaitProgress => waitStartedAt is float start ? MathX.Clamp01((Time.Elapsed - start) / SceneChangeDelay) : 0f;

    public bool IsWaiting => waitStartedAt != null;

    void NoteWaitStart() => waitStartedAt ??= Time.Elapsed;
}
