using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// Keeps the records of one level session: records the player's vehicle's pose every fixed
/// step, plays the ghost of the best run beside it (from the same start: both count fixed steps
/// from the session's first), shows each checkpoint's split against the best run's, and at the
/// win offers the run to the <see cref="RecordBook"/> and fills the complete panel's time, medal
/// and "New best!". A run of the autopilot or a scripted player is timed and shown, never kept.
/// </summary>
public sealed class RunKeeper : Component
{
    public const string NewBestText = "New best!";
    /// <summary>How long a split stays beside the countdown, in game seconds of the HUD being up.</summary>
    public const float SplitSeconds = 3f;

    public GamePlayManager gpm = null!;
    /// <summary>The complete panel's lines: the run's time, its medal (a disc and its name), and "New best!" or the best time.</summary>
    public Label runTime = null!;
    public Image medalDisc = null!;
    public Label medalName = null!;
    public Label bestLine = null!;
    /// <summary>Beside the countdown: the split of the checkpoint just reached.</summary>
    public Label split = null!;

    GameMode mode = null!;
    LevelRow row = null!;
    int level;
    GameObject target = null!;
    RecordBook book = null!;
    RunRecord? best;
    bool keeps;
    GhostTrack? recording;
    GhostTrack? ghostTrack;
    GameObject? ghost;
    Checkpoints? checkpoints;
    bool checkpointsLooked;
    int reached;
    readonly List<float> splits = new();
    float splitShownFor;
    int steps;
    bool ended;

    /// <summary>The ghost being shown, or null (none kept, damaged, or hidden by the settings).</summary>
    public GameObject? Ghost => ghost;
    /// <summary>The pose track this session records (null for a run that keeps no records).</summary>
    public GhostTrack? Recording => recording;
    /// <summary>What the ghost follows and the recording samples: the level's vehicle, animal or helicopter.</summary>
    public GameObject Target => target;
    /// <summary>This run's time at each checkpoint reached so far.</summary>
    public IReadOnlyList<float> Splits => splits;
    /// <summary>Fixed steps since the session's first.</summary>
    public int Steps => steps;
    public bool NewBest { get; private set; }

    protected override void Start()
    {
        mode = gpm.mode;
        level = GameConstants.activeLevel;
        row = mode.Row(level) ?? mode.Rows[mode.LevelToPlay(level) - 1];
        target = row.Vehicle is VehicleKind.Tractor or VehicleKind.QuadBike or VehicleKind.Bulldozer ? gpm.VehicleOf(row.Vehicle) : gpm.player;
        book = RecordBook.Of(World);
        best = book.Best(mode, level);
        keeps = RecordBook.RunKeepsRecords;
        if (keeps)
        {
            // A key a step, room for the whole countdown and a minute over, so recording makes no garbage.
            int expected = (int)((row.Countdown + 60f) / Time.FixedDeltaTime) + 2;
            recording = new GhostTrack(row.Vehicle, expected);
        }
        if (World.Settings.ShowGhost && book.Ghost(mode, level) is { } track && track.Vehicle == row.Vehicle)
        {
            ghostTrack = track;
            ghost = GhostLook.Build(World, target);
            PlaceGhost();
        }
        split.GameObject.SetActive(false);
    }

    protected override void FixedUpdate()
    {
        if (!ended && recording != null) recording.Add(steps, target.Transform.Position, target.Transform.Rotation);
        steps++;
    }

    protected override void LateUpdate()
    {
        if (ghost != null) PlaceGhost();
        if (ended) return;
        if (GameConstants.isLevelComplete) Won();
        else if (gpm.adCheck) ended = true; // lost: nothing to keep
        else FollowCheckpoints();
    }

    void PlaceGhost()
    {
        ghostTrack!.PoseAt(steps, out var position, out var rotation);
        ghost!.Transform.SetPositionAndRotation(position, rotation);
    }

    void FollowCheckpoints()
    {
        if (!checkpointsLooked)
        {
            checkpointsLooked = true;
            checkpoints = Checkpoints.Of(World, row);
        }
        // It counts down only while the HUD is up: a pickup's cut-scene hides it first.
        if (splitShownFor > 0f && split.GameObject.ActiveInHierarchy)
        {
            splitShownFor -= Time.DeltaTime;
            if (splitShownFor <= 0f) split.GameObject.SetActive(false);
        }
        if (checkpoints == null) return;
        int now = checkpoints.Reached;
        while (reached < now)
        {
            float at = gpm.time.spent;
            splits.Add(at);
            if (best is { } b && reached < b.Splits.Count) ShowSplit(at - b.Splits[reached]);
            reached++;
        }
    }

    void ShowSplit(float delta)
    {
        split.Text = MedalLook.Split(delta);
        split.Color = delta <= 0f ? new Color(0.45f, 1f, 0.5f) : new Color(1f, 0.45f, 0.35f);
        split.GameObject.SetActive(true);
        splitShownFor = SplitSeconds;
    }

    void Won()
    {
        ended = true;
        split.GameObject.SetActive(false);
        var timer = gpm.time;
        float time = timer.spent, left = MathF.Max(0f, timer.timeLeft);
        var medal = mode.Medals.For(left, row.Countdown);
        NewBest = keeps && book.Offer(mode, level, time, left, medal, splits, recording?.Simplified());
        runTime.Text = "Time " + MedalLook.Time(time);
        medalDisc.Color = MedalLook.ColorOf(medal);
        medalName.Text = MedalLook.Name(medal);
        medalName.Color = MedalLook.ColorOf(medal);
        bestLine.Text = NewBest ? NewBestText : best is { } b ? "Best " + MedalLook.Time(b.Time) : "";
        bestLine.Color = NewBest ? MedalLook.ColorOf(Medal.Gold) : MenuKit.SoftInk;
        if (!keeps) Log.Info("records: a run not driven by the player is not kept");
    }
}
