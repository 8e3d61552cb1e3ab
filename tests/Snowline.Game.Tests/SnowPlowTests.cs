/*
 * Checks how SnowPlow reacts to blade contacts: which tags count, how the hit count becomes the
 * gauge value, when the win is requested and which spray object shows. Each test gets its own
 * session and plow from Make, fires contacts by hand through Contacts, and steps the session where
 * destruction or a delayed call has to take effect. The count, vehicle and percentage live in the
 * static GameConstants, so the tests read results there as well as from the plow and the session's
 * manager.
 */
using Snowline.Engine;

namespace Snowline.Game.Tests;

public class SnowPlowTests
{
    /// <summary>
    /// The vehicle and percentage are written to statics after the session is built and before its
    /// first step, so that the plow starts with them. The tests rely on hitCount being 0 when this
    /// returns.
    /// </summary>
    static (MiniSession s, SnowPlow plow) Make(int character = 1, int percentage = 1, string bladeTag = "spike")
    {
        var s = new MiniSession();
        var blade = new GameObject(s.World, "blade", s.Gpm.player.Transform) { Tag = bladeTag };
        var plow = blade.AddComponent<SnowPlow>();
        plow.gpm = s.Gpm;
        GameConstants.activeCharacter = character;
        GameConstants.levelPercentage = percentage;
        s.Step();
        return (s, plow);
    }

    [Theory]
    [InlineData("Untagged", "snow")]
    [InlineData("spike", "Untagged")]
    [InlineData("spike", "Player")]
    public void Contact_needs_a_spike_blade_and_a_snow_piece(string bladeTag, string pieceTag)
    {
        var (s, plow) = Make(bladeTag: bladeTag);
        var piece = s.Piece(pieceTag);
        Contacts.Enter(plow, piece);
        s.Step();
        Assert.Equal(0, GameConstants.hitCount);
        Assert.False(piece.GameObject.IsDestroyed);
        Assert.False(s.Gpm.playerSnow.ActiveSelf);
        Assert.Equal(0f, plow.val);
    }

    [Fact]
    public void Effects_start_off_and_gauge_shows_the_count_before_each_contact()
    {
        var (s, plow) = Make(percentage: 8);
        Assert.False(s.Gpm.playerSnow.ActiveSelf || s.Gpm.quadSnow.ActiveSelf || s.Gpm.buldozerSnow.ActiveSelf);
        for (int k = 1; k <= 5; k++)
        {
            var piece = s.Piece();
            Contacts.Enter(plow, piece);
            Assert.Equal(k, GameConstants.hitCount);
            // The gauge value is worked out from the count before this contact is added. With a
            // percentage of 8, the third contact leaves hitCount at 3 but val at 2 / 8 = 0.25.
            Assert.Equal((k - 1) / 8f, plow.val);
            Assert.Equal((k - 1) / 8f, s.Gpm.snowCountSlider.Value);
            s.Step();
            Assert.True(piece.GameObject.IsDestroyed);
        }
    }

    [Fact]
    public void Two_pieces_in_one_frame_count_separately_and_both_go()
    {
        var (s, plow) = Make(percentage: 2);
        var a = s.Piece();
        var b = s.Piece();
        // No step comes between the two contacts, so both land in one frame. The first gives 0 / 2
        // and the second 1 / 2, which is the 0.5 expected below.
        Contacts.Enter(plow, a);
        Contacts.Enter(plow, b);
        s.Step();
        Assert.Equal(2, GameConstants.hitCount);
        Assert.Equal(0.5f, plow.val);
        Assert.True(a.GameObject.IsDestroyed && b.GameObject.IsDestroyed);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    public void Level_completes_one_second_after_the_contact_following_exactly_100_and_only_once(int percentage)
    {
        var (s, plow) = Make(percentage: percentage);
        // Since val is (k - 1) / percentage, it reads exactly 100 on contact 100 * percentage + 1:
        // contact 101 for a percentage of 1, 801 for 8. The loop stops one short, at 99 and
        // 99.875.
        int showing100 = 100 * percentage + 1;
        for (int k = 1; k < showing100; k++)
        {
            Contacts.Enter(plow, s.Piece());
            // Not one contact before the gauge reads 100 asks for the win, not even at 99 and more.
            Assert.False(plow.IsInvoking(nameof(SnowPlow.levelcomplete)), $"asked at {plow.val}");
        }
        Contacts.Enter(plow, s.Piece());
        Assert.Equal(100f, plow.val);
        s.Step(100); // stopping with the gauge at 100 completes nothing
        Assert.False(plow.IsInvoking(nameof(SnowPlow.levelcomplete)));
        Assert.False(GameConstants.isLevelComplete);

        Contacts.Enter(plow, s.Piece());
        Assert.True(plow.IsInvoking(nameof(SnowPlow.levelcomplete)));
        double asked = s.Now;
        for (int k = 0; k < 20; k++) Contacts.Enter(plow, s.Piece()); // past 100 now: no second request
        // One 0.02 s frame short of the full second the call must still be pending; the next
        // check, at 1.0, must find it done.
        s.StepUntil(asked + 0.98);
        Assert.True(plow.IsInvoking(nameof(SnowPlow.levelcomplete)));
        s.StepUntil(asked + 1.0);
        Assert.False(plow.IsInvoking(nameof(SnowPlow.levelcomplete)));
        Assert.True(GameConstants.isLevelComplete);
        Assert.True(s.Gpm.levelCompletePanel.ActiveSelf);
    }

    /// <summary>
    /// Vehicle 1 shows playerSnow, 2 shows buldozerSnow and 3 shows quadSnow. The flags say which
    /// object must be on, in the order playerSnow, quadSnow, buldozerSnow.
    /// </summary>
    [Theory]
    [InlineData(1, true, false, false)]
    [InlineData(2, false, false, true)]
    [InlineData(3, false, true, false)]
    public void Contact_shows_the_current_vehicles_spray_and_leaving_hides_all(int character, bool tractor, bool quad, bool dozer)
    {
        var (s, plow) = Make(character);
        // Another spray left on must be switched off, except by the tractor, which touches only its own.
        s.Gpm.quadSnow.SetActive(true);
        Contacts.Enter(plow, s.Piece());
        Assert.Equal(tractor, s.Gpm.playerSnow.ActiveSelf);
        Assert.Equal(quad || character == 1, s.Gpm.quadSnow.ActiveSelf);
        Assert.Equal(dozer, s.Gpm.buldozerSnow.ActiveSelf);

        // The leaving collider is not tagged as snow, which shows that an exit hides the sprays
        // without looking at the tag.
        Contacts.Exit(plow, s.Piece("Untagged"));
        Assert.False(s.Gpm.playerSnow.ActiveSelf || s.Gpm.quadSnow.ActiveSelf || s.Gpm.buldozerSnow.ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void Unknown_vehicle_still_counts_and_removes_but_shows_nothing_and_never_completes(int character)
    {
        var (s, plow) = Make(character);
        // With a percentage of 1, 105 contacts bring val to 104, well past the point where a known
        // vehicle asks for the win. The 60 steps after that last 1.2 s, longer than the one-second
        // delay, so a request would have shown.
        for (int k = 0; k < 105; k++) Contacts.Enter(plow, s.Piece());
        s.Step(60);
        Assert.Equal(105, GameConstants.hitCount);
        Assert.Equal(104f, plow.val);
        Assert.False(s.Gpm.playerSnow.ActiveSelf || s.Gpm.quadSnow.ActiveSelf || s.Gpm.buldozerSnow.ActiveSelf);
        Assert.False(GameConstants.isLevelComplete);
    }

    [Fact]
    public void Without_a_gauge_divisor_the_value_is_not_finite_and_the_gauge_keeps_its_last_value()
    {
        // Dividing by a zero percentage does not throw in floating point: 0 / 0 is NaN on the
        // first contact and 2 / 0 is infinite on the third. The slider must be spared such values
        // and stay at 42.
        var (s, plow) = Make(percentage: 0);
        s.Gpm.snowCountSlider.Value = 42f;
        for (int k = 0; k < 3; k++) Contacts.Enter(plow, s.Piece());
        Assert.False(float.IsFinite(plow.val));
        Assert.Equal(42f, s.Gpm.snowCountSlider.Value);
    }

    [Fact]
    public void Spray_stops_a_moment_after_the_last_cleared_piece()
    {
        var (s, plow) = Make(character: 3);
        var spray = plow.GameObject.AddComponent<BladeSpray>();
        spray.gpm = s.Gpm;
        s.Step();
        for (int k = 0; k < 10; k++)
        {
            Contacts.Enter(plow, s.Piece());
            s.Step(5); // a piece every 0.1 s keeps it going
            Assert.True(s.Gpm.quadSnow.ActiveSelf);
        }
        // The last contact is already 0.1 s old here, so the checks fall about 0.4 s and 0.6 s
        // after it. The spray's hold time has to lie between the two.
        s.StepUntil(s.Now + 0.3);
        Assert.True(s.Gpm.quadSnow.ActiveSelf);
        s.StepUntil(s.Now + 0.2);
        Assert.False(s.Gpm.quadSnow.ActiveSelf);
    }
}
