/*
 * Checks the record book by itself, with its files whole, damaged or out of reach, and then in
 * played levels, where a RunKeeper records the run, shows the ghost of the best one and compares
 * splits. The file tests offer runs to one RecordBook and mostly read them back through a second
 * on the same folder, so that what was written is tested and not what the first one remembers. The
 * level tests start worlds through GameBoot and step them until the session is won or for a set
 * time. Ghosts are GhostTrack samples numbered by fixed step, and SessionReport.State and
 * RecordBook.RunKeepsRecords are static, shared by all worlds of the process.
 */
using System.Numerics;
using Snowline.Engine;
using Xunit.Abstractions;

namespace Snowline.Game.Tests;

/// <summary>Best times, medals, ghosts and splits: what is kept, what is shown, and what damage costs.</summary>
public class RecordsTests(ITestOutputHelper output)
{
    /// <summary>
    /// A data folder for one test, made on construction and deleted with all its contents on
    /// Dispose; the Guid in its name keeps tests that run at the same time out of each other's
    /// files.
    /// </summary>
    sealed class DataDir : IDisposable
    {
        public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "snowline-records-" + Guid.NewGuid().ToString("N"));
        public DataDir() => Directory.CreateDirectory(Path);
        /// <summary>
        /// Puts the path together without making the folder, so a test can check that the game did
        /// not make it either.
        /// </summary>
        public string Ghosts => System.IO.Path.Combine(Path, RecordBook.GhostFolder);
        public void Dispose() => Directory.Delete(Path, recursive: true);
    }

    static GameMode Campaign => CampaignLevels.Mode;

    /// <summary>
    /// A sample every 5 steps, each different in place and heading. Sample 2, for example, is at
    /// step 10 and position (2, 0.5, -1). The number of samples serves as a mark to tell which
    /// run's ghost was kept.
    /// </summary>
    static GhostTrack Line(int samples, VehicleKind vehicle = VehicleKind.Tractor)
    {
        var track = new GhostTrack(vehicle);
        for (int i = 0; i < samples; i++) track.Add(i * 5, new Vector3(i, 0.5f, -i * 0.5f), Quaternion.CreateFromYawPitchRoll(i * 0.1f, 0f, 0f));
        return track;
    }

    [Theory]
    [InlineData(60f, 50f, true, 50f)]  // faster: the new record
    [InlineData(60f, 70f, false, 60f)] // slower: kept as it was
    [InlineData(60f, 60f, false, 60f)] // as fast: the first stays
    public void A_faster_win_replaces_the_record_and_a_slower_one_does_not(float first, float second, bool newBest, float kept)
    {
        using var dir = new DataDir();
        var book = new RecordBook(dir.Path);
        // With nothing stored, any win is a new best, whatever its time.
        Assert.True(book.Offer(Campaign, 3, first, 30f, Medal.Silver, [10f, 20f], Line(3)));
        // The second run always has the better medal, also when it is slower, so that time and
        // medal are seen to be kept apart.
        Assert.Equal(newBest, book.Offer(Campaign, 3, second, 40f, Medal.Gold, [5f], Line(5)));

        // Read back from the files by a later run.
        var later = new RecordBook(dir.Path);
        var best = later.Best(Campaign, 3)!;
        Assert.Equal(kept, best.Time);
        // The splits and the ghost belong to the run with the best time: they change together with
        // it or not at all.
        Assert.Equal(newBest ? [5f] : [10f, 20f], best.Splits);
        Assert.Equal(newBest ? 5 : 3, later.Ghost(Campaign, 3)!.Count);
        // The medal is the best ever won, whichever run was faster.
        Assert.Equal(Medal.Gold, later.MedalOf(Campaign, 3));
        Assert.Null(later.Best(Campaign, 4));
        // Counts levels with a medal and not wins: two wins on level 3 make one.
        Assert.Equal(1, later.MedalsWon(Campaign));
        Assert.Null(later.Best(GarbageLevels.Mode, 3)); // every mode keeps its own
    }

    /// <summary>
    /// What counts is the part of the countdown left and not the seconds: 48 of 120 is 0.4 and
    /// earns gold just as 40 of 100 does. Both limits belong to the better medal, so exactly 0.4 is
    /// gold and exactly 0.25 silver, while a countdown of 0 gives bronze.
    /// </summary>
    [Theory]
    [InlineData(100f, 100f, Medal.Gold)]
    [InlineData(40f, 100f, Medal.Gold)]
    [InlineData(39.9f, 100f, Medal.Silver)]
    [InlineData(25f, 100f, Medal.Silver)]
    [InlineData(24.9f, 100f, Medal.Bronze)]
    [InlineData(0f, 100f, Medal.Bronze)]   // any win
    [InlineData(-3f, 100f, Medal.Bronze)]  // penalties past the end still won
    [InlineData(48f, 120f, Medal.Gold)]
    [InlineData(10f, 0f, Medal.Bronze)]    // no countdown to share
    public void Medals_go_by_the_share_of_the_countdown_left(float left, float countdown, Medal medal)
        => Assert.Equal(medal, MedalThresholds.Standard.For(left, countdown));

    [Fact]
    public void A_mode_may_set_its_own_thresholds_and_every_table_states_them()
    {
        var strict = new MedalThresholds(Gold: 0.6f, Silver: 0.5f);
        // 55 of 100 is 0.55, between the two limits set here; the standard limits would make it
        // gold.
        Assert.Equal(Medal.Silver, strict.For(55f, 100f));
        foreach (var mode in GameModes.All) Assert.NotNull(mode.Medals);
    }

    /// <summary>
    /// Rounding comes before the split into minutes: 3599.999 becomes 3600.00 and reads 60:00.00,
    /// where rounding the seconds alone would give 59:60.00. Minutes run on past 59, as there is no
    /// hours part.
    /// </summary>
    [Theory]
    [InlineData(0f, "0:00.00")]
    [InlineData(83.456f, "1:23.46")]
    [InlineData(3599.999f, "60:00.00")]
    public void Times_read_as_minutes_seconds_and_hundredths(float seconds, string text) => Assert.Equal(text, MedalLook.Time(seconds));

    /// <summary>
    /// The sign goes by the rounded value, so 0.02 shows as 0.0 without a plus. Ahead is written
    /// with the true minus sign, U+2212, and not with a hyphen.
    /// </summary>
    [Theory]
    [InlineData(-1.24f, "\u22121.2 s")]
    [InlineData(0.76f, "+0.8 s")]
    [InlineData(0.02f, "0.0 s")]
    public void Splits_read_as_tenths_ahead_or_behind(float delta, string text) => Assert.Equal(text, MedalLook.Split(delta));

    /// <summary>
    /// Starts from a sound four-sample ghost and spoils it in one way at a time, so each case has
    /// to be caught by itself.
    /// </summary>
    public static TheoryData<string, byte[]> Damages()
    {
        byte[] good = Line(4).Encode();
        byte[] flipped = (byte[])good.Clone();
        // Changes a single bit and leaves the length as it was, so a check of the size alone would
        // let it through.
        flipped[30] ^= 0x40;
        byte[] version = (byte[])good.Clone();
        version[4] = 9;
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "cut short", good[..(good.Length - 7)] },
            { "one byte changed", flipped },
            { "another version", version },
            { "not a ghost", "{\"values\": {}}"u8.ToArray() },
            { "overlong", [.. good, 0, 0] },
        };
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_ghost_is_set_aside_the_rest_kept_and_the_menu_told_once(string damage, byte[] bytes)
    {
        using var dir = new DataDir();
        var book = new RecordBook(dir.Path);
        book.Offer(Campaign, 2, 50f, 40f, Medal.Gold, [], Line(4));
        book.Offer(Campaign, 3, 50f, 40f, Medal.Gold, [], Line(6));
        // Written over after both offers, so the record and the ghost of level 3 were stored
        // properly before the damage.
        File.WriteAllBytes(book.GhostPath(Campaign, 2)!, bytes);

        using var log = Log.Capture();
        // A new book has to go to the files; the first one could still answer from memory.
        var later = new RecordBook(dir.Path);
        Assert.Null(later.Ghost(Campaign, 2));
        Assert.Equal(6, later.Ghost(Campaign, 3)!.Count);      // the other ghost is kept
        Assert.Equal(50f, later.Best(Campaign, 2)!.Time);        // and the record itself
        Assert.False(File.Exists(book.GhostPath(Campaign, 2)), damage);
        // The file is renamed and not deleted. The star stands for the ending, which varies.
        Assert.Single(Directory.GetFiles(dir.Ghosts, "GamePlay-2.ghost.damaged-*"));
        Assert.Contains(log.Lines, l => l.IsError && l.Text.Contains("GamePlay-2.ghost does not read"));
        string notice = later.TakeNotice()!;
        Assert.Contains("Snow Plough level 2 was damaged", notice);
        // TakeNotice hands the text over and forgets it, so a second call gives null.
        Assert.Null(later.TakeNotice());
        Assert.Null(later.Ghost(Campaign, 2)); // gone for good: asked again, nothing more to tell
        Assert.Null(later.TakeNotice());
    }

    [Fact]
    public void A_ghost_that_cannot_be_opened_is_left_where_it_is()
    {
        using var dir = new DataDir();
        var book = new RecordBook(dir.Path);
        Directory.CreateDirectory(book.GhostPath(Campaign, 5)!); // a folder where the file should be
        // A ghost that cannot be opened says nothing about its contents, so the answer is null and
        // the entry is not moved aside as a damaged one would be.
        Assert.Null(book.Ghost(Campaign, 5));
        Assert.True(Directory.Exists(book.GhostPath(Campaign, 5)));
    }

    /// <summary>
    /// The first text is valid JSON with one time of the wrong type, so the other time survives.
    /// The other two do not parse at all, and nothing can be kept.
    /// </summary>
    [Theory]
    [InlineData("{\"values\": {\"GamePlay.1.time\": {\"float\": 30}, \"GamePlay.2.time\": {\"float\": \"fast\"}}}", true)]
    [InlineData("{\"values\": {\"GamePlay.1.ti", false)]
    [InlineData("\u0000\u0001 not text", false)]
    public void Damaged_records_are_set_aside_and_what_reads_is_kept(string content, bool firstKept)
    {
        using var dir = new DataDir();
        File.WriteAllText(Path.Combine(dir.Path, RecordBook.FileName), content);
        var book = new RecordBook(dir.Path);
        // The pattern is also false when there is no record, so this one line covers both the kept
        // and the lost case.
        Assert.Equal(firstKept, book.Best(Campaign, 1) is { Time: 30f });
        Assert.Null(book.Best(Campaign, 2));
        // The old file is set aside even when part of it could be read, so the unreadable part is
        // not lost at the next save.
        Assert.NotEmpty(Directory.GetFiles(dir.Path, RecordBook.FileName + ".damaged-*"));
        Assert.Contains("best times", book.TakeNotice());
        // The game goes on keeping records.
        Assert.True(book.Offer(Campaign, 2, 44f, 10f, Medal.Bronze, [], null));
        // Read by a new book, which shows that the records file could be written again after the
        // damage.
        Assert.Equal(44f, new RecordBook(dir.Path).Best(Campaign, 2)!.Time);
    }

    [Fact]
    public void Reset_forgets_every_record_and_ghost()
    {
        using var dir = new DataDir();
        var book = new RecordBook(dir.Path);
        book.Offer(Campaign, 1, 50f, 40f, Medal.Gold, [], Line(4));
        // A second mode, so that a reset which cleared just the campaign would fail.
        book.Offer(HelicopterLevels.Mode, 2, 50f, 40f, Medal.Gold, [], Line(4, VehicleKind.Helicopter));
        book.Reset();
        var later = new RecordBook(dir.Path);
        Assert.Null(later.Best(Campaign, 1));
        Assert.Equal(0, later.MedalsWon(HelicopterLevels.Mode));
        // GetFiles throws on a missing folder, so this also needs the ghost folder to stay when it
        // is emptied.
        Assert.Empty(Directory.GetFiles(dir.Ghosts));
    }

    [Fact]
    public void A_track_reads_back_from_its_file_exactly_and_passes_through_its_samples()
    {
        var track = Line(6);
        var copy = GhostTrack.Decode(track.Encode(), out _)!;
        // Six samples end at step 25, so the loop runs to 28: on the samples, between them and
        // past the end.
        for (int step = 0; step <= track.LastStep + 3; step++)
        {
            track.PoseAt(step, out var p, out var q);
            copy.PoseAt(step, out var cp, out var cq);
            // Compared without a tolerance: writing and reading must lose nothing of what the
            // track holds.
            Assert.Equal((p, q), (cp, cq));
        }
        track.PoseAt(10, out var atSample, out _);
        Assert.Equal(new Vector3(2f, 0.5f, -1f), atSample);
        // Steps outside the track give its ends: -5 the first sample, 10,000 the last.
        track.PoseAt(-5, out var before, out _);
        track.PoseAt(10_000, out var after, out _);
        Assert.Equal((new Vector3(0f, 0.5f, 0f), new Vector3(5f, 0.5f, -2.5f)), (before, after));
    }

    // ------------------------------------------------------------------ in a level

    /// <summary>
    /// Plays a campaign level as the player would, with the autopilot writing the player's inputs
    /// (as a replay of recorded input does); or, with <paramref name="bootAutoplay"/>, as
    /// <c>--autoplay</c> plays it. Calls <paramref name="eachFrame"/> after every frame.
    /// </summary>
    static World Play(string dataDir, int level, bool bootAutoplay = false, bool showGhost = true, Action<World>? eachFrame = null)
    {
        var settings = new PlayerSettings();
        settings.SetShowGhost(showGhost);
        var world = new World(new WorldOptions { Prefs = new PrefsStore(dataDir), Settings = settings });
        GameBoot.Start(world, new BootOptions { FirstScene = "GamePlay", Level = level, Autoplay = bootAutoplay });
        var host = new HeadlessHost(world);
        host.Step();
        // Adding the autopilot by hand leaves the boot options those of a normal game, so the run
        // is recorded and its win kept. It needs the session manager, which is there only after
        // the step above.
        if (!bootAutoplay) new GameObject(world, "Autopilot").AddComponent<Autopilot>().gpm = world.FindObjectOfType<GamePlayManager>()!;
        // Runs until the callback returns true, but for 900 s at most; a run that never ends then
        // fails at the check for a win.
        host.RunFor(900, () =>
        {
            eachFrame?.Invoke(world);
            return SessionReport.State is SessionState.Won or SessionState.Lost;
        });
        Assert.Equal(SessionState.Won, SessionReport.State);
        host.RunFor(1); // the panel up a while, the ghost still going
        return world;
    }

    [Fact]
    public void An_autopilot_win_stores_nothing()
    {
        using var dir = new DataDir();
        var world = Play(dir.Path, 1, bootAutoplay: true);
        var keeper = world.FindObjectOfType<RunKeeper>()!;
        Assert.Null(keeper.Recording);
        Assert.False(keeper.NewBest);
        Assert.StartsWith("Time ", keeper.runTime.Text); // timed and shown all the same
        Assert.Null(new RecordBook(dir.Path).Best(Campaign, 1));
        Assert.False(File.Exists(Path.Combine(dir.Path, RecordBook.FileName)));
        // Neither the records file nor the ghost folder may appear: nothing was written, not even
        // something empty.
        Assert.False(Directory.Exists(dir.Ghosts));

        GameBoot.Configure(world, new BootOptions { Guided = true });
        Assert.False(RecordBook.RunKeepsRecords);
        // Plain options switch record keeping on again. The switch is static, so leaving it off
        // would also stop records in tests that run later.
        GameBoot.Configure(world, new BootOptions());
        Assert.True(RecordBook.RunKeepsRecords);
    }

    [Fact]
    public void A_ghost_retraces_the_run_it_was_recorded_from_and_changes_no_state_hash()
    {
        using var dir = new DataDir();
        const int level = 9; // a hospital run: its pickup is a checkpoint
        var first = Play(dir.Path, level);
        var keeper = first.FindObjectOfType<RunKeeper>()!;
        Assert.True(keeper.NewBest);
        Assert.Equal(RunKeeper.NewBestText, keeper.bestLine.Text);
        var record = new RecordBook(dir.Path).Best(Campaign, level)!;
        Assert.NotEmpty(record.Splits);
        // A win has to come before the countdown runs out, so the level's own countdown is the
        // upper limit.
        Assert.InRange(record.Time, 10f, Campaign.Row(level)!.Countdown);
        Assert.NotEqual("", keeper.medalName.Text);

        // Played again beside its ghost: at every step, between samples too, within 5 cm.
        float worst = 0f;
        // Checked below, so that a run which ended after a few frames cannot pass with a small
        // distance.
        int frames = 0;
        var splitsShown = new List<string>();
        // The same inputs over the same level give the same run, so the player can be measured
        // against its own ghost frame by frame. With the record stored by the first run, the ghost
        // must be there from the first frame on.
        var again = Play(dir.Path, level, eachFrame: w =>
        {
            var k = w.FindObjectOfType<RunKeeper>()!;
            var player = w.FindObjectOfType<GamePlayManager>()!.VehicleOf(Campaign.Row(level)!.Vehicle);
            worst = MathF.Max(worst, Vector3.Distance(k.Ghost!.Transform.Position, player.Transform.Position));
            frames++;
            // Keeps each different text once. The split stays up for many frames, and the same
            // text may come at several checkpoints.
            if (k.split.GameObject.ActiveSelf && !splitsShown.Contains(k.split.Text)) splitsShown.Add(k.split.Text);
        });
        output.WriteLine($"farthest from the run: {worst * 100f:F2} cm over {frames} frames; {new RecordBook(dir.Path).Ghost(Campaign, level)!.Count} keys kept");
        Assert.True(frames > 1000);
        Assert.InRange(worst, 0f, 0.05f);
        Assert.Equal(["0.0 s"], splitsShown); // the same run, split for split
        var secondKeeper = again.FindObjectOfType<RunKeeper>()!;
        // The same time again is not faster, so the first record stays and the line shows the old
        // best.
        Assert.False(secondKeeper.NewBest);
        Assert.Equal("Best " + MedalLook.Time(record.Time), secondKeeper.bestLine.Text);

        // The ghost is a picture: nothing of it in the hash, no collider, no body.
        var ghost = secondKeeper.Ghost!;
        Assert.NotEmpty(ghost.GetComponentsInChildren<MeshRenderer>());
        Assert.Empty(ghost.GetComponentsInChildren<Collider>());
        Assert.Empty(ghost.GetComponentsInChildren<Rigidbody>());
        var hidden = Play(dir.Path, level, showGhost: false);
        Assert.Null(hidden.FindObjectOfType<RunKeeper>()!.Ghost);
        // One world has the ghost, the other does not, and the runs are otherwise the same, so a
        // difference in the hash could come only from the ghost.
        Assert.Equal(StateHash.Compute(again), StateHash.Compute(hidden));
    }

    /// <summary>Reports every contact its object takes part in.</summary>
    sealed class ContactLog : Component
    {
        /// <summary>
        /// Filled by solid contacts and by triggers alike, so a ghost that had kept either kind of
        /// collider would be found.
        /// </summary>
        public readonly List<string> Seen = new();
        protected override void OnCollisionEnter(Collision collision) => Seen.Add(collision.GameObject.Name);
        protected override void OnTriggerEnter(Collider other) => Seen.Add(other.GameObject.Name);
    }

    [Fact]
    public void A_vehicle_drives_through_a_ghost_without_a_contact()
    {
        using var dir = new DataDir();
        // A ghost of the tractor standing still 12 m ahead of level 1's start, across the road.
        var probe = new World(new WorldOptions { Prefs = new PrefsStore(null) });
        // This first world is there just to learn where level 1 puts the tractor; the ghost is
        // then placed from that and the level is started anew.
        GameBoot.Start(probe, new BootOptions { FirstScene = "GamePlay", Level = 1 });
        probe.Step(0.02);
        var start = probe.FindObjectOfType<GamePlayManager>()!.player.Transform;
        var stand = new GhostTrack(VehicleKind.Tractor);
        // Turning the offset by the start's rotation makes 12 m along z into 12 m ahead of the
        // tractor; the quarter turn sets the ghost across its path. With a single sample the pose
        // is the same at every step, so the ghost stands still.
        stand.Add(0, start.Position + Vector3.Transform(new Vector3(0f, 0f, 12f), start.Rotation), start.Rotation * Quaternion.CreateFromYawPitchRoll(MathF.PI / 2f, 0f, 0f));
        new RecordBook(dir.Path).Offer(Campaign, 1, 500f, 1f, Medal.Bronze, [], stand);

        var world = new World(new WorldOptions { Prefs = new PrefsStore(dir.Path) });
        GameBoot.Start(world, new BootOptions { FirstScene = "GamePlay", Level = 1 });
        world.Step(0.02);
        var tractor = world.FindObjectOfType<GamePlayManager>()!.player;
        var contacts = tractor.AddComponent<ContactLog>();
        var ghost = world.FindObjectOfType<RunKeeper>()!.Ghost!;
        Vector3 ghostAt = ghost.Transform.Position;
        // The distance to the ghost along the tractor's heading, positive while the ghost is
        // ahead. More than 10 of the 12 m shows that the tractor has still to drive through it.
        float before = Vector3.Dot(ghostAt - tractor.Transform.Position, Vector3.Transform(Vector3.UnitZ, tractor.Transform.Rotation));
        Assert.True(before > 10f);
        // 600 steps of 0.02 s are 12 s at full throttle, with the axis set anew before each step.
        for (int i = 0; i < 50 * 12; i++)
        {
            world.Input.SetAxis(Snowline.Platform.PlayerDriver.Instance.ThrottleAxis, 1f, "test");
            world.Step(0.02);
        }
        // Measured along the heading at the start, as the tractor may have turned on the way;
        // below -3 means it is more than 3 m past the ghost.
        float after = Vector3.Dot(ghostAt - tractor.Transform.Position, Vector3.Transform(Vector3.UnitZ, start.Rotation));
        Assert.True(after < -3f, $"the tractor did not get past the ghost ({after:F1} m short)");
        Assert.DoesNotContain(contacts.Seen, name => name.StartsWith("Ghost"));
        Assert.Equal(ghostAt, ghost.Transform.Position); // and the ghost was not moved either
    }

    public static TheoryData<string, int> FirstLevels()
    {
        // One row for each registered mode, so a new mode is tested without a change here.
        var data = new TheoryData<string, int>();
        foreach (var mode in GameModes.All) data.Add(mode.Scene, 1);
        return data;
    }

    [Theory]
    [MemberData(nameof(FirstLevels))]
    public void Every_modes_player_has_a_ghost_and_a_recording_from_the_start(string scene, int level)
    {
        using var dir = new DataDir();
        var mode = GameModes.ForScene(scene)!;
        var probe = new World(new WorldOptions { Prefs = new PrefsStore(null) });
        GameBoot.Start(probe, new BootOptions { FirstScene = scene, Level = level });
        probe.Step(0.02);
        var start = probe.FindObjectOfType<RunKeeper>()!.Target.Transform;
        var stand = new GhostTrack(mode.Row(level)!.Vehicle);
        // Set 3 m to the side, so that a ghost which merely followed the player would not pass for
        // one standing at its sample.
        stand.Add(0, start.Position + new Vector3(3f, 0f, 0f), start.Rotation);
        new RecordBook(dir.Path).Offer(mode, level, 500f, 1f, Medal.Bronze, [], stand);

        var world = new World(new WorldOptions { Prefs = new PrefsStore(dir.Path) });
        GameBoot.Start(world, new BootOptions { FirstScene = scene, Level = level });
        // Ten fixed steps of 0.02 s, matched by the ten keys expected at the end.
        for (int i = 0; i < 10; i++) world.Step(0.02);
        var keeper = world.FindObjectOfType<RunKeeper>()!;
        Assert.True(keeper.Target.ActiveInHierarchy);
        var ghost = keeper.Ghost!;
        Assert.NotEmpty(ghost.GetComponentsInChildren<MeshRenderer>());
        // Each part has to be see-through and marked as picture only; one missed renderer would
        // fail.
        Assert.All(ghost.GetComponentsInChildren<MeshRenderer>(), r => Assert.True(r.Color.A < 1f && r.GameObject.PictureOnly));
        Assert.Equal(start.Position + new Vector3(3f, 0f, 0f), ghost.Transform.Position, new Vector3Near(0.001f));
        Assert.Equal(10, keeper.Recording!.Count); // a key a fixed step
    }

    /// <summary>
    /// Lets Assert.Equal accept two points no farther apart than the given distance.
    /// </summary>
    sealed class Vector3Near(float within) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= within;
        /// <summary>
        /// Points that count as equal must share a hash code, and with a tolerance no finer hash
        /// can promise that, so all get 0.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    public static TheoryData<string, int> CheckpointLevels() => new()
    {
        { HelicopterLevels.SceneName, 1 },
        { GarbageRunScene.Name, 2 },
        { WildernessScene.Name, 3 },
        { "GamePlay", 10 },
    };

    [Theory]
    [MemberData(nameof(CheckpointLevels))]
    public void Each_checkpoint_shows_its_split_against_the_best_runs(string scene, int level)
    {
        // A best run far slower at every checkpoint: each split this run shows is well ahead.
        var mode = GameModes.ForScene(scene)!;
        var world = new World(new WorldOptions { Prefs = new PrefsStore(null) });
        // Offered before the level starts, so the run finds it as the best. All its splits are 900
        // s: a checkpoint passed at 100 s, for example, shows as 800.0 s ahead.
        RecordBook.Of(world).Offer(mode, level, 999f, 1f, Medal.Bronze, Enumerable.Repeat(900f, 20).ToArray(), null);
        GameBoot.Start(world, new BootOptions { FirstScene = scene, Level = level, Autoplay = true });
        var host = new HeadlessHost(world);
        var shown = new List<string>();
        host.RunFor(900, () =>
        {
            // There may be no keeper yet in the first frames, and then there is nothing to
            // collect.
            var split = world.FindObjectOfType<RunKeeper>()?.split;
            // Seen: on a HUD that is up (a pickup's cut-scene hides it a while).
            if (split != null && split.GameObject.ActiveInHierarchy && (shown.Count == 0 || shown[^1] != split.Text)) shown.Add(split.Text);
            return SessionReport.State is SessionState.Won or SessionState.Lost;
        });
        Assert.Equal(SessionState.Won, SessionReport.State);
        var keeper = world.FindObjectOfType<RunKeeper>()!;
        Assert.NotEmpty(keeper.Splits);
        // Splits are times since the start, so they can only grow from one checkpoint to the next.
        Assert.Equal(keeper.Splits.Order(), keeper.Splits);
        // The whole list is compared in order: a split that was missed, shown twice or worked out
        // from the wrong checkpoint would break it.
        Assert.Equal(keeper.Splits.Select(s => MedalLook.Split(s - 900f)), shown);
        Assert.Null(keeper.Recording); // the autopilot's: shown, not kept
    }

    [Fact]
    public void The_settings_hide_the_ghost_and_reset_the_records_only_once_asked_twice()
    {
        var s = new Session(1);
        // The book belongs to the world and the panel uses the same one, so a reset shows here
        // without reading the files again.
        var book = RecordBook.Of(s.World);
        book.Offer(Campaign, 1, 50f, 40f, Medal.Gold, [], Line(3));
        var panel = s.Gpm.settingsPanel!;
        panel.GameObject.SetActive(true);
        panel.ShowPage(3);
        s.Step();

        panel.press("Ghost0");
        Assert.False(s.World.Settings.ShowGhost);
        panel.press("Ghost1");
        Assert.True(s.World.Settings.ShowGhost);

        panel.press("resetRecords");
        Assert.NotNull(book.Best(Campaign, 1)); // asked, not done
        // A no also takes the question back, which is why the reset has to be asked for anew
        // before the yes below.
        panel.press("resetRecordsNo");
        Assert.NotNull(book.Best(Campaign, 1));
        panel.press("resetRecords");
        panel.press("resetRecordsYes");
        Assert.Null(book.Best(Campaign, 1));
        // The ghost has to go with the time; kept alone, it would be the ghost of a record that no
        // longer exists.
        Assert.Null(book.Ghost(Campaign, 1));
        Assert.Contains("Records reset", panel.Message);
    }
}
