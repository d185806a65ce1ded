using System.Globalization;
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// What a championship pays, as the player will really be paid it: the champions take the winner's
/// prize of the tournament's level (it grows with the level, the same sum the registration page
/// shows as the first prize); no other place is paid in coins; the medals, and a trophy for the
/// title, go into the player's record for the tournament at that level. Once the championship is
/// over the view also says where the player's team finished and what it was paid.
/// </summary>
public sealed class TournamentPrizesView : Component
{
    public const string NoCoins = "No coins";

    public const string IntoRecord = "Added to your record";

    private readonly Action _back;

    /// <param name="parent">Where the view goes.</param>
    /// <param name="back">Leaves the view (its Back button, Esc or the pad's B).</param>
    public TournamentPrizesView(Widget parent, Action back)
    {
        ArgumentNullException.ThrowIfNull(parent);
        _back = back;
        var t = parent.Theme;
        page = parent.AddPanel("prizesView").Place(Anchor.Center, Vector2.Zero, new Vector2(860, 600));
        page.CancelAction = back;
        title = page.AddText("", t.HeadingSize, name: "title").StretchTop(20, 56, 30, 30);
        title.Bold = true;
        var table = page.AddVertical("prizes", 6);
        table.StretchTop(96, 7 * 44, 60, 60);
        firstPlace = Row(table, t, "1st place");
        secondPlace = Row(table, t, "2nd place");
        thirdPlace = Row(table, t, "3rd place");
        runnerup = Row(table, t, "Runner-up");
        goldPrize = Row(table, t, "Gold medal");
        silverPrize = Row(table, t, "Silver medal");
        bronzePrize = Row(table, t, "Bronze medal (3rd to 7th)");
        note = page.AddText("", t.BodySize * 0.8f, TextAlign.Left, t.TextDim, "note").StretchTop(420, 90, 60, 60);
        note.Wrap = true;
        page.AddButton("Back", back, ButtonStyle.Secondary, "prizesBack").StretchBottom(24, 60, 320, 320);
        page.Visible = false;
    }

    public UiImage page { get; }

    public UiText title { get; }

    public UiText firstPlace { get; }

    public UiText secondPlace { get; }

    public UiText thirdPlace { get; }

    public UiText runnerup { get; }

    public UiText goldPrize { get; }

    public UiText silverPrize { get; }

    public UiText bronzePrize { get; }

    public UiText note { get; }

    public bool isShown => page.VisibleInHierarchy;

    /// <summary>The rows as shown: what is won, and what it brings.</summary>
    public List<(string what, string prize)> rows { get; } = new();

    /// <summary>The coins the champions of this tournament are paid at its level now.</summary>
    public static int FirstPrize(Tournament tournament)
    {
        ArgumentNullException.ThrowIfNull(tournament);
        return Tournament.WinnerPrize(tournament.data.difficulty);
    }

    /// <summary>Shows the prizes of the tournament at its level now (the registration page's level, or the running championship's).</summary>
    public void Display(Tournament tournament)
    {
        ArgumentNullException.ThrowIfNull(tournament);
        var data = tournament.data;
        var level = DifficultyHelper.GetDifficultyValue(data.difficulty);
        title.Text = data.tournamentName.ToString().Replace('_', ' ') + " prizes, level " + level;
        int prize = FirstPrize(tournament);
        string coins = prize.ToString("#,#", CultureInfo.InvariantCulture) + " coins";
        firstPlace.Text = coins;
        secondPlace.Text = NoCoins;
        thirdPlace.Text = NoCoins;
        runnerup.Text = NoCoins;
        goldPrize.Text = IntoRecord;
        silverPrize.Text = IntoRecord;
        bronzePrize.Text = IntoRecord;
        rows.Clear();
        foreach (var label in new[] { firstPlace, secondPlace, thirdPlace, runnerup, goldPrize, silverPrize, bronzePrize })
        {
            rows.Add((((UiText)label.Parent!.Children[0]).Text, label.Text));
        }
        string text = "Only the champions are paid: " + coins + " at level " + level + ". Your team's medals, and a trophy for the title, are kept in your record of this tournament at this level.";
        var me = data.tournamentTeams.Find(x => x.isPlayer);
        if (data.ended && me != null)
        {
            text = me.position == 1
                ? "Your team won the championship: " + PaidText(tournament) + ", and a trophy for your record."
                : "Your team finished " + Ordinal(me.position) + ": no coins this time. Its medals are in your record.";
        }
        note.Text = text;
        page.Visible = true;
        page.BringToFront();
    }

    public void Hide() => page.Visible = false;

    /// <summary>
    /// What the end of the championship really added to the balance, as a phrase: "306,000 coins
    /// paid", or with a full balance the part that fitted under its ceiling.
    /// </summary>
    public static string PaidText(Tournament tournament)
    {
        ArgumentNullException.ThrowIfNull(tournament);
        int paid = tournament.CoinsPaid();
        string text = Coins(paid) + " coins paid";
        if (paid < FirstPrize(tournament))
        {
            text += " (your balance is at its limit of " + Coins(PlayerData.MaxCurrency) + " coins)";
        }
        return text;
    }

    /// <summary>A sum of coins as shown: "#,#", and "0" for none.</summary>
    public static string Coins(int n) => n == 0 ? "0" : n.ToString("#,#", CultureInfo.InvariantCulture);

    public void Back() => _back();

    public static string Ordinal(int n) => n.ToString(CultureInfo.InvariantCulture) + (n % 100 is 11 or 12 or 13 ? "th" : (n % 10) switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" });

    private static UiText Row(Widget table, UiTheme t, string what)
    {
        var row = table.AddHorizontal("row" + table.Children.Count.ToString(CultureInfo.InvariantCulture), 12).Height(38);
        row.AddText(what, t.BodySize, TextAlign.Left, name: "what").Width(420);
        return row.AddText("", t.BodySize, TextAlign.Right, t.Accent, "prize").Width(300);
    }
}
