/*
 * Checks the coins paid after a race, from the bare formula up to the balance in a running game.
 * The first tests call the pay, formatting and clamping functions directly. The later ones load a
 * quick race in a FrontEndWorld, write the results and tap count into it by hand instead of
 * running it, and then attach Rewards. Play type, results and taps must be in place before the
 * attach, because the pay is worked out from them in the ticks that follow.
 */
using Velmora.Engine;

namespace Velmora.Game.Tests.frontend;

public sealed class RewardsTests
{
    /// <summary>
    /// The rows fit (0.5 + difficulty) x taps x 3 x (9 - place), rounded, then x 0.9 and rounded
    /// again: 1 x 100 x 3 x 8 = 2400 pays 2160, and eighth place makes 300 and pays 270.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 100, 1, false, 2160)]
    [InlineData(0.5f, 100, 8, false, 270)]
    [InlineData(0f, 100, 1, false, 1080)]
    [InlineData(0.5f, 100, 1, true, 2160 * 15)]
    [InlineData(0.75f, 2, 8, false, 7)] // a = 7.5 goes to 8, then 7.2 to 7
    [InlineData(0.75f, 6, 8, false, 20)] // a = 22.5 goes to the even 22 (not 23), then 19.8 to 20
    [InlineData(1.3f, 0, 1, false, 0)]
    public void A_result_pays_by_difficulty_taps_and_place_and_fifteen_times_in_a_final(float difficulty, int taps, int place, bool final, int paid)
    {
        Assert.Equal(paid, Rewards.Payout(difficulty, taps, place, final));
    }

    private static AthleteData Spent(int upgradesLeft) => new() { gender = Gender.Men, attributes = new Attributes { Upgrades = upgradesLeft } };

    /// <summary>
    /// With automatic on, the stored 0.5 is ignored and the result is the share of athletes with no
    /// points left: of 0, 0, 5 and 200 two count, so 2 / 4 = 0.5. How many points remain makes no
    /// difference.
    /// </summary>
    [Theory]
    [InlineData(false, Discipline._100m, new[] { 1 }, 0.5f)]
    [InlineData(true, Discipline._100m, new[] { 1 }, 0f)]
    [InlineData(true, Discipline._100m, new[] { 0 }, 1f)]
    [InlineData(true, Discipline._4x100m, new[] { 0, 0, 5, 200 }, 0.5f)]
    public void Automatic_difficulty_counts_an_athlete_only_once_all_its_points_are_spent(bool automatic, Discipline d, int[] left, float expected)
    {
        var selection = left.Select(Spent).ToList<AthleteData?>();
        Assert.Equal(expected, Rewards.PayDifficulty(0.5f, automatic, new _Event(Gender.Men, d), selection));
    }

    [Theory]
    [InlineData(0, "")]
    [InlineData(7, "7")]
    [InlineData(1234567, "1,234,567")]
    [InlineData(2_000_000, "2,000,000")]
    public void The_balance_shows_in_groups_of_three_and_nothing_for_zero(int balance, string shown)
    {
        Assert.Equal(shown, CoinsManager.Format(balance));
    }

    [Theory]
    [InlineData(99_999_999L, 2_000_000)]
    [InlineData(-5L, 0)]
    [InlineData(1_999_000L + 5000, 2_000_000)]
    [InlineData(123L, 123)]
    public void The_balance_stays_between_zero_and_the_ceiling(long value, int stored)
    {
        Assert.Equal(stored, PlayerData.ClampCurrency(value));
        // Currency is an int, so the long is first narrowed to int range; a bare cast could wrap a
        // huge value into a plausible one. Reading _currency shows what the setter really stored.
        var profile = new PlayerData { Currency = (int)Math.Clamp(value, int.MinValue, int.MaxValue) };
        Assert.Equal(stored, profile._currency);
    }

    /// <summary>
    /// The win earns 1080, so 1,999,000 would reach 2,000,080 and is stopped at 2,000,000.
    /// </summary>
    [Theory]
    [InlineData(PlayType.Offline, 1_999_000, 2_000_000, true)]
    [InlineData(PlayType.LAN, 5000, 5000, false)]
    public void A_finished_race_pays_the_player_once_within_the_ceiling_and_a_LAN_race_pays_nothing(PlayType playType, int before, int after, bool offerShown)
    {
        using var w = new FrontEndWorld();
        w.AddAthlete("Max", Gender.Men);
        w.Data.playerData.Currency = before;
        w.Data.Save();
        w.Manager.Event = new _Event(Gender.Men, Discipline._100m);
        w.Tap(w.Menu.quickRaceButton);
        w.TickUntilLoaded();
        var root = ROOT.Instance!;
        root.playType = playType;
        root.marshal!.results.Add(new Result { isPlayer = true, Position = 1, Name = "Max Test" });
        root.marshal.results.Add(new Result { isPlayer = false, Position = 2, Name = "Bot" });
        var mine = root.allTeams.Single(t => t.isPlayer);
        mine.inputProcessor.TapCount = 100;
        var rewards = Rewards.Attach(root);
        w.Tick(3);
        // A second attach hands back the existing component, so the extra ticks cannot pay the
        // race again.
        Assert.Same(rewards, Rewards.Attach(root));
        w.Tick(3);
        Assert.Equal(after, w.Data.playerData.Currency);
        Assert.Equal(offerShown, rewards.adOfferPanel.Visible);
        if (playType == PlayType.LAN)
        {
            Assert.Equal("", rewards.coinLabel.Text);
            return;
        }
        // Automatic difficulty with points left: difficulty 0, so 0.5 x 100 x 3 x 8 = 1200, paid 1080.
        Assert.Equal((0f, 1080, 5400), (rewards.difficulty, rewards.earnedCurrency, rewards.currencyOfferFromAdd));
        Assert.Equal("+1080 coins", rewards.coinLabel.Text);
    }

    [Fact]
    public void The_video_offer_pays_five_times_the_race_once_and_only_after_the_whole_video()
    {
        using var w = new FrontEndWorld();
        var max = w.AddAthlete("Max", Gender.Men);
        // The stored flag is inverted: 1 switches automatic difficulty off, so the 0.5 below sets
        // the pay. Left on, an athlete with unspent points would count as 0 and earn 1080.
        w.Engine.Storage.Settings.SetInt(StoredSettings.AutoDifficulty, 1);
        w.Engine.Storage.Settings.SetFloat(StoredSettings.Difficulty, 0.5f);
        w.Manager.Event = new _Event(Gender.Men, Discipline._100m);
        w.Tap(w.Menu.quickRaceButton);
        w.TickUntilLoaded();
        var root = ROOT.Instance!;
        root.marshal!.results.Add(new Result { isPlayer = true, Position = 1, Name = max.FullName });
        root.allTeams.Single(t => t.isPlayer).inputProcessor.TapCount = 100;
        int start = w.Data.playerData.Currency;
        var rewards = Rewards.Attach(root);
        w.Tick(2);
        Assert.Equal(start + 2160, w.Data.playerData.Currency);
        Assert.Equal("Watch a video for +10800", rewards.offerLabel.Text);

        w.Tap(rewards.adOfferButton);
        Assert.NotNull(w.Ads.showing);
        // 840 ticks leave the video unfinished and pay nothing; the next 120 take it past its end.
        w.Tick(60 * 14);
        Assert.Equal(start + 2160, w.Data.playerData.Currency);
        w.Tick(60 * 2);
        Assert.Equal(start + 2160 + 10800, w.Data.playerData.Currency);
        Assert.False(rewards.adOfferPanel.Visible);
        rewards.OnAddWatched();
        Assert.Equal(start + 2160 + 10800, w.Data.playerData.Currency);
        Assert.Equal("+12960 coins", rewards.coinLabel.Text);
    }
}
