/*
 * Runs the adverts inside a simulated front end: full-screen adverts, rewarded videos and the
 * banner of the race screen. Time passes only through the ticks of FrontEndWorld, so a test starts
 * an advert, ticks a set number of frames and then looks at the overlay, the log or the coins. An
 * advert has to be requested before it can show, which is why several tests tick once before their
 * first call. What is on show is read from the showing field, which is null once an advert has
 * closed.
 */
namespace Velmora.Game.Tests.frontend;

public sealed class AdsTests
{
    /// <summary>
    /// Ticks that make up one simulated second; the waits below are multiples of it.
    /// </summary>
    private const int Second = 60;

    [Fact]
    public void A_full_screen_advert_says_it_is_a_stand_in_and_closes_only_after_five_seconds()
    {
        using var w = new FrontEndWorld();
        var ads = w.Ads;
        ads.InterstitialAd();
        w.Tick();
        Assert.True(ads.overlay.VisibleInHierarchy);
        Assert.Contains("Stand-in advertisement", ads.overlayText.Text);
        Assert.False(ads.closeButton.VisibleInHierarchy);
        // Calls Close directly because the button is still hidden; the advert must refuse to close
        // by this way too.
        ads.Close();
        Assert.NotNull(ads.showing);
        w.Tick(5 * Second + 2);
        w.Tap(ads.closeButton);
        Assert.False(ads.overlay.VisibleInHierarchy);
        Assert.Null(ads.showing);
        Assert.Contains("Print Called Interstitial Ad", w.LogLines);
    }

    [Fact]
    public void An_advert_shown_directly_asks_for_no_new_one_and_the_next_call_requests_and_waits()
    {
        using var w = new FrontEndWorld();
        var ads = w.Ads;
        w.Tick();
        var first = ads.interstitial;
        int requested = w.LogLines.Count(l => l == "Requested Interstitial");
        ads.InterstitialAd();
        Assert.Same(first, ads.showing);
        Assert.Equal(requested, w.LogLines.Count(l => l == "Requested Interstitial"));
        w.Tick(6 * Second);
        ads.Close();

        ads.InterstitialAd();
        // The first advert is used up, so this call only sends a request; the new one appears
        // within three ticks without a further call.
        Assert.Null(ads.showing);
        Assert.Equal(requested + 1, w.LogLines.Count(l => l == "Requested Interstitial"));
        w.Tick(3);
        Assert.NotNull(ads.showing);
        Assert.Equal(2, ads.interstitialsShown);
    }

    [Fact]
    public void A_rewarded_video_pays_only_when_it_ran_to_the_end_and_a_second_request_meanwhile_is_ignored()
    {
        using var w = new FrontEndWorld();
        var ads = w.Ads;
        int paid = 0, other = 0;
        w.Tick();
        ads.RewardedVideoAd(() => paid++);
        ads.RewardedVideoAd(() => other++);
        Assert.True(ads.pressed);
        w.Tick(14 * Second);
        Assert.Equal(0, paid);
        // 840 + 62 = 902 ticks, just past the 900 of a fifteen-second video.
        w.Tick(Second + 2);
        Assert.Equal((1, 0), (paid, other));
        Assert.False(ads.pressed);
        Assert.Equal("Close", ads.closeButton.Text);
        // Closing after the reward must not pay a second time.
        w.Tap(ads.closeButton);
        Assert.Equal(1, paid);
        Assert.Equal(1, ads.rewardedShown);
    }

    [Fact]
    public void A_rewarded_video_closed_early_pays_nothing_and_does_not_block_the_next_one()
    {
        using var w = new FrontEndWorld();
        var ads = w.Ads;
        int paid = 0;
        w.Tick();
        ads.RewardedVideoAd(() => paid++);
        w.Tick(5 * Second);
        w.Tap(ads.closeButton);
        Assert.Null(ads.showing);
        // Longer than a whole video, so a reward timer left running after the early close would
        // show up here.
        w.Tick(20 * Second);
        Assert.Equal(0, paid);
        Assert.False(ads.pressed);

        // Adds 10 instead of 1, so the total also tells which of the two actions ran.
        ads.RewardedVideoAd(() => paid += 10);
        w.Tick(16 * Second);
        Assert.Equal(10, paid);
    }

    [Fact]
    public void A_rewarded_video_without_an_action_grants_nothing_and_clears_the_request()
    {
        using var w = new FrontEndWorld();
        var ads = w.Ads;
        int coins = w.Data.playerData.Currency;
        ads.RewardedVideoAd(null);
        w.Tick(16 * Second);
        Assert.False(ads.pressed);
        Assert.Equal(coins, w.Data.playerData.Currency);
    }

    [Fact]
    public void The_menus_free_coins_video_pays_fifty_five_thousand_and_every_coin_label_follows()
    {
        using var w = new FrontEndWorld();
        w.Data.playerData.Currency = 1000;
        w.Data.Save();
        Assert.Equal("1,000", w.Menu.coinsText.Text);
        w.Tap(w.Menu.freeCoinsButton);
        w.Tick(16 * Second);
        Assert.Equal(56_000, w.Data.playerData.Currency);
        Assert.Equal("56,000", w.Menu.coinsText.Text);
        Assert.Equal("56,000", w.Shop.coinsText.Text);
        Assert.Equal("56,000", w.Team.coinsText.Text);
    }

    [Fact]
    public void The_race_screen_has_a_labelled_banner_strip_that_goes_with_the_race()
    {
        using var w = new FrontEndWorld();
        w.AddAthlete("Max", Gender.Men);
        w.Tap(w.Menu.quickRaceButton);
        w.TickUntilLoaded();
        var banner = w.Ads.banner;
        Assert.NotNull(banner);
        // The banner is created with the race screen but stays hidden until LoadBanner is called.
        Assert.False(banner.Visible);
        w.Ads.LoadBanner();
        Assert.True(banner.VisibleInHierarchy);
        Assert.Contains("Stand-in banner", banner.Find<Engine.UI.UiText>("bannerText")!.Text);
        PlayerUI.Instance!.Quit();
        w.TickUntilLoaded();
        Assert.Null(w.Ads.banner);
        Assert.Equal(1, w.Ads.interstitialsShown);
    }
}
