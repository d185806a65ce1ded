/*
 * Walks through the settings screen and the store with key presses or pad buttons alone, running
 * each scenario once per device where both apply. Use is the common step: it moves the focus to a
 * control, with TabTo or PadTo, and then presses it, while Back leaves a screen. Both movers stop
 * after a fixed number of presses and assert that the target has the focus, so an unreachable
 * control fails the test. Results are read from the stored settings and the player data as well as
 * from the screen.
 */
using System.Numerics;
using Velmora.Engine.Input;
using Velmora.Engine.UI;

namespace Velmora.Game.Tests.frontend;

/// <summary>The store and the settings screen used with the keyboard alone and with the gamepad alone (no pointer at all).</summary>
public sealed class KeyboardAndPadTests
{
    private static Widget? Focused(FrontEndWorld w) => UiEventSystem.Of(w.Engine).Focused;

    private static void Key(FrontEndWorld w, Key k)
    {
        w.Engine.Input.Keyboard.PressAndRelease(k);
        w.Tick();
    }

    /// <summary>
    /// The button is held for one frame and released for another, so that pressing the same button
    /// again counts as a new press.
    /// </summary>
    private static void Pad(FrontEndWorld w, GamepadButton b)
    {
        w.Engine.Input.Gamepad.SetButton(b, true);
        w.Tick();
        w.Engine.Input.Gamepad.SetButton(b, false);
        w.Tick();
    }

    /// <summary>Tab until the control has the focus (as a keyboard player would), bounded.</summary>
    private static void TabTo(FrontEndWorld w, Widget target)
    {
        for (int i = 0; i < 80 && !ReferenceEquals(Focused(w), target); i++)
        {
            Key(w, Velmora.Engine.Input.Key.Tab);
        }
        Assert.Same(target, Focused(w));
    }

    /// <summary>The pad's cross toward the control until it has the focus, bounded.</summary>
    private static void PadTo(FrontEndWorld w, Widget target)
    {
        // Records each move and where it led, to be printed if the target is never reached.
        var path = new List<string>();
        for (int i = 0; i < 40 && !ReferenceEquals(Focused(w), target); i++)
        {
            var from = Focused(w);
            // The pad has no starting point until something is focused. This press uses up one of
            // the 40 rounds.
            if (from == null)
            {
                Pad(w, GamepadButton.DpadDown); // wakes the focus
                continue;
            }
            // Y grows downward on screen, so a positive difference means down. For a target 30 to
            // the right and 100 above, up is pressed first because the vertical distance is
            // larger.
            var d = target.ScreenRect.Center - from.ScreenRect.Center;
            var vertical = d.Y > 0 ? GamepadButton.DpadDown : GamepadButton.DpadUp;
            var horizontal = d.X > 0 ? GamepadButton.DpadRight : GamepadButton.DpadLeft;
            bool mostlyVertical = MathF.Abs(d.Y) >= MathF.Abs(d.X);
            Pad(w, mostlyVertical ? vertical : horizontal);
            path.Add((mostlyVertical ? vertical : horizontal) + "->" + Focused(w)?.Name);
            // The focus did not move, so nothing was reachable that way; the other axis is tried
            // to get around the gap. Without this the same press would repeat until the rounds ran
            // out.
            if (ReferenceEquals(Focused(w), from))
            {
                Pad(w, mostlyVertical ? horizontal : vertical);
            }
        }
        Assert.True(ReferenceEquals(target, Focused(w)), string.Join(" ", path) + " focus on " + Focused(w) + " at " + Focused(w)?.ScreenRect + ", not " + target + " at " + target.ScreenRect);
    }

    private static void Use(FrontEndWorld w, Widget target, bool pad)
    {
        if (pad)
        {
            PadTo(w, target);
            // The lower face button presses the focused control, as Enter does for the keyboard.
            Pad(w, GamepadButton.FaceDown);
        }
        else
        {
            TabTo(w, target);
            Key(w, Velmora.Engine.Input.Key.Enter);
        }
    }

    private static void Back(FrontEndWorld w, bool pad)
    {
        if (pad)
        {
            Pad(w, GamepadButton.FaceRight);
        }
        else
        {
            Key(w, Velmora.Engine.Input.Key.Escape);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_settings_screen_is_used_and_left_without_a_pointer(bool pad)
    {
        using var w = new FrontEndWorld();
        var store = w.Engine.Storage.Settings;
        Use(w, w.Menu.settingsButton, pad);
        var s = w.Menu.settingsScreen!;
        Assert.True(s.isShown);
        // Read before the press, so the check below is for one step up from the stored level,
        // whatever that is.
        int level = store.GetInt(StoredSettings.Difficulty);

        Use(w, s.harderButton, pad);
        Assert.Equal(level + 1, w.Engine.Storage.Settings.GetInt(StoredSettings.Difficulty));
        Use(w, s.randomLanesToggle, pad);
        Assert.Equal(1, store.GetInt(StoredSettings.RandomeLanes));
        Use(w, s.autoDifficultyToggle, pad);
        Assert.Equal(1, store.GetInt(StoredSettings.AutoDifficulty)); // switched off
        // Kept as the starting point: one press to the left must lower the volume by 0.05. The
        // comparison below uses three decimals because of float rounding.
        float sound = s.soundSlider.Value;
        if (pad)
        {
            PadTo(w, s.soundSlider);
            Pad(w, GamepadButton.DpadLeft);
        }
        else
        {
            TabTo(w, s.soundSlider);
            Key(w, Velmora.Engine.Input.Key.Left);
        }
        Assert.Equal(sound - 0.05f, store.GetFloat(StoredSettings.SoundEffects), 3);
        Assert.Same(s.soundSlider, Focused(w)); // the slider kept the focus

        Back(w, pad);
        Assert.False(s.isShown);
        Assert.True(w.Menu.mainPage.VisibleInHierarchy);
    }

    [Fact]
    public void The_lane_is_typed_after_tabbing_to_its_field()
    {
        using var w = new FrontEndWorld();
        Use(w, w.Menu.settingsButton, pad: false);
        var s = w.Menu.settingsScreen!;
        TabTo(w, s.laneField);
        // Empties the field of up to three characters first, since the typed digit would otherwise
        // join the lane number already there.
        for (int i = 0; i < 3; i++)
        {
            Key(w, Velmora.Engine.Input.Key.Backspace);
        }
        w.Type("6");
        Key(w, Velmora.Engine.Input.Key.Enter);
        Assert.Equal(6, w.Engine.Storage.Settings.GetInt(StoredSettings.Lane));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_item_is_bought_in_the_store_and_the_store_left_without_a_pointer(bool pad)
    {
        using var w = new FrontEndWorld();
        w.Data.playerData.Currency = 2000;
        Use(w, w.Menu.storeButton, pad);
        var shop = w.Shop;
        // The tile is looked up by its item's name, and its group and page are then opened from
        // what it says, so the test does not depend on where the item stands in the store.
        var (tile, button) = shop.tiles.Single(x => x.tile.item.ItemName == "HeadBand");
        Use(w, shop.groupButtons[tile.group], pad);
        // Turns pages until the tile's button shows, at most as many times as the group has pages.
        for (int i = 0; i < shop.PageCount(tile.group) && !button.VisibleInHierarchy; i++)
        {
            Use(w, shop.nextButton, pad);
        }
        Use(w, button, pad);
        var buy = shop.buyScreen;
        Assert.True(buy.isShown);
        // Raises the quantity from one to two. The purchase then takes 800 of the 2000, leaving
        // 1200, and puts two entries in the inventory.
        Use(w, buy.moreButton, pad);
        Use(w, buy.buyButton, pad);
        Assert.Equal(1200, w.Data.playerData.Currency);
        Assert.Equal(2, w.Data.playerData.Inventory.Count);

        // The message box takes the keys over from the store: its OK, then back twice to the menu.
        Assert.True(w.Box.NoticePanel.Visible);
        Use(w, w.Box.OkButton, pad);
        Assert.False(w.Box.NoticePanel.Visible);
        Back(w, pad);
        Assert.False(buy.isShown);
        Assert.True(shop.shelves.VisibleInHierarchy);
        Back(w, pad);
        Assert.True(w.Menu.mainPage.VisibleInHierarchy);
    }
}
