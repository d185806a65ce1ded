/*
 * Runs one reusable slot of the athlete list. AthletePages calls Display, DisplayCreateTile or
 * HidePanel to set what the slot holds, and Draw then brings the widgets into line with that state
 * and with the shared line-up in GameManager. A tap on the card goes to Select, which branches on
 * the current mode, while the leg buttons go to RelaySelect. The expensive part, dressing the
 * figure, is kept out of Draw because that runs every frame.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>One slot of the paged athlete list: an athlete card, or the tile that makes a new athlete.</summary>
public sealed class AthletePanel
{
    /// <summary>Leg button colour of a free leg.</summary>
    public static readonly Color32 FreeColour = new(227, 0, 23);

    /// <summary>Leg button colour of a leg this athlete runs.</summary>
    public static readonly Color32 TakenColour = new(0, 195, 13);

    private readonly AthletePages _pages;

    public AthletePanel(AthletePages pages, Widget parent, int slot)
    {
        _pages = pages;
        var t = parent.Theme;
        card = parent.AddButton("", Select, ButtonStyle.Secondary, "AthletePanel" + slot).Width(320);
        card.Label.Visible = false;
        maleAppearance = MenuFigure.Create(pages.GameObject, "AthletePanel" + slot + " male", Gender.Men);
        femaleAppearance = MenuFigure.Create(pages.GameObject, "AthletePanel" + slot + " female", Gender.Women);
        maleModel = MenuFigure.View(card, "male", maleAppearance);
        maleModel.Place(Anchor.Top, new Vector2(0, 12), new Vector2(180, 180));
        femaleModel = MenuFigure.View(card, "female", femaleAppearance);
        femaleModel.Place(Anchor.Top, new Vector2(0, 12), new Vector2(180, 180));
        nameLabel = card.AddText("", t.BodySize, color: t.Text, name: "name").StretchTop(196, 36, 10, 10);
        nameLabel.Bold = true;
        infoLabel = card.AddText("", t.SmallSize, color: t.TextDim, name: "info").StretchTop(234, 28, 10, 10);
        plusIcon = card.AddContainer("plus");
        plusIcon.Stretch();
        plusIcon.AddText("+", 120, color: t.Text).StretchTop(40, 150);
        plusIcon.AddText("New athlete", t.BodySize, color: t.Text).StretchTop(200, 40);
        var legs = card.AddHorizontal("legs", 8);
        legs.StretchBottom(16, 52, 16, 16);
        for (int i = 0; i < 4; i++)
        {
            // Each closure needs its own copy. The for loop shares one i between its closures, so
            // using i + 1 inside the lambda would make every button send 5 once the loop has
            // ended.
            int leg = i + 1;
            var b = legs.AddButton(leg.ToString(System.Globalization.CultureInfo.InvariantCulture), () => RelaySelect(leg), name: "leg" + leg).Width(64);
            SetLegColour(b, FreeColour);
            legButtons.Add(b);
        }
    }

    public UiButton card { get; }

    /// <summary>The athlete's figure, for a man and for a woman (one shown, by gender).</summary>
    public UiModelView maleModel { get; }

    public UiModelView femaleModel { get; }

    public Appearance maleAppearance { get; }

    public Appearance femaleAppearance { get; }

    public UiText nameLabel { get; }

    public UiText infoLabel { get; }

    public Widget plusIcon { get; }

    public List<UiButton> legButtons { get; } = new();

    public AthleteData? athleteData { get; private set; }

    public bool PlaySelect { get; private set; }

    public bool isCreateNewAthletePanel { get; private set; }

    public bool inLobby { get; set; }

    public Action<AthleteData?>? SelectAction { get; set; }

    public bool OverrideSelectActions { get; set; }

    /// <summary>
    /// AthletePages.Update draws only the slots for which this is true.
    /// </summary>
    public bool visible => card.Visible;

    /// <summary>Fills the slot with an athlete.</summary>
    public void Display(AthleteData data, bool playSelect)
    {
        athleteData = data;
        PlaySelect = playSelect;
        isCreateNewAthletePanel = false;
        card.Visible = true;
        // Loads the look once per Display, before Draw shows the figure; a later change of gear
        // appears only after the list is redrawn.
        Dress();
        Draw();
    }

    /// <summary>The figure of the athlete's gender in its look and the team kit (a look that cannot be read is logged, the figure drawn as it stands).</summary>
    private void Dress()
    {
        var a = athleteData;
        if (a == null)
        {
            return;
        }
        var appearance = a.gender == Gender.Women ? femaleAppearance : maleAppearance;
        appearance.loadFullAppearance(a, DataManager.Instance?.playerData.teamGear);
    }

    /// <summary>Makes the slot the create tile.</summary>
    public void DisplayCreateTile()
    {
        // Dropping the athlete makes RelaySelect return early and keeps Select from opening the
        // athlete this slot held before.
        athleteData = null;
        PlaySelect = false;
        isCreateNewAthletePanel = true;
        card.Visible = true;
        Draw();
    }

    /// <summary>
    /// The athlete is kept, but a hidden slot is neither drawn nor tappable until Display or
    /// DisplayCreateTile fills it again.
    /// </summary>
    public void HidePanel()
    {
        card.Visible = false;
        foreach (var b in legButtons)
        {
            SetLegColour(b, FreeColour);
        }
    }

    /// <summary>Brings the card up to date (every frame while shown: the line-up may change).</summary>
    public void Draw()
    {
        var a = athleteData;
        // The create tile and an empty slot both hide the athlete's widgets and the leg buttons;
        // only the create tile shows the plus.
        if (isCreateNewAthletePanel || a == null)
        {
            nameLabel.Visible = false;
            infoLabel.Visible = false;
            maleModel.Visible = false;
            femaleModel.Visible = false;
            plusIcon.Visible = isCreateNewAthletePanel;
            foreach (var b in legButtons)
            {
                b.Visible = false;
            }
            return;
        }
        plusIcon.Visible = false;
        nameLabel.Visible = true;
        nameLabel.Text = a.FullName;
        infoLabel.Visible = true;
        var at = a.attributes;
        // A level below 1 is shown as 1 without changing the athlete; AthleteDisplay.LoadAthlete
        // makes the lasting change. Missing attributes leave the line blank.
        infoLabel.Text = at == null ? "" : "Level " + Math.Max(1, at.Level) + "   SPD " + at.Speed + "  STA " + at.Stamina;
        maleModel.Visible = a.gender == Gender.Men;
        femaleModel.Visible = a.gender == Gender.Women;

        var gm = GameManager.Instance;
        bool relay = gm != null && gm.Event.type == _EventType.Relay;
        for (int i = 0; i < legButtons.Count; i++)
        {
            var b = legButtons[i];
            b.Visible = PlaySelect && relay;
            // Index i stands for leg i + 1, so a runner at index 2 turns button "3" to
            // TakenColour. The count check covers a line-up with fewer slots than buttons, and
            // athletes are compared by reference, so two with the same name are not confused.
            bool taken = gm != null && i < gm.loadout.loadout.Count && ReferenceEquals(gm.loadout.loadout[i], a);
            SetLegColour(b, taken ? TakenColour : FreeColour);
        }
    }

    /// <summary>The slot was tapped.</summary>
    public void Select()
    {
        // The override comes before all other modes, and its action receives null when the create
        // tile is tapped.
        if (OverrideSelectActions)
        {
            SelectAction?.Invoke(athleteData);
            return;
        }
        var gm = GameManager.Instance;
        if (PlaySelect)
        {
            // In a relay a tap on the card does nothing, because the runner has to be placed
            // through a numbered leg button.
            if (athleteData == null || gm == null || gm.Event.type == _EventType.Relay)
            {
                return;
            }
            if (inLobby)
            {
                // The line-up is reset first so that the pick in slot 0 is the only one, and it is
                // stored before lobbySelected is told. ResetLoadOut has to leave at least one slot
                // for the index to be valid.
                gm.ResetLoadOut();
                gm.loadout.loadout[0] = athleteData;
                _pages.lobbySelected?.Invoke(athleteData);
                return;
            }
            // Outside the lobby a pick starts the race at once, so the stopMultiplayer callback,
            // if one is set, is run before the load.
            StartScreen.Instance?.stopMultiplayer?.Invoke();
            gm.LoadPlay(athleteData);
            return;
        }
        if (isCreateNewAthletePanel)
        {
            TeamManager.Instance?.CreateNewAthleteOptions();
            return;
        }
        // The detail screen is filled before it is shown, and the list is hidden last. With no
        // athleteDisplay set, the tap does nothing and the list stays.
        if (athleteData != null && _pages.athleteDisplay != null)
        {
            _pages.athleteDisplay.LoadAthlete(athleteData);
            _pages.athleteDisplay.Show();
            _pages.Hide();
        }
    }

    /// <summary>Puts this athlete on relay leg <paramref name="leg"/>.</summary>
    public void RelaySelect(int leg)
    {
        if (athleteData == null)
        {
            return;
        }
        // Legs are passed counting from 1. Draw follows at once so that the button colours show
        // what SelectLeg did to the line-up without waiting for the next frame.
        GameManager.Instance?.SelectLeg(leg, athleteData);
        Draw();
    }

    private static void SetLegColour(UiButton b, Color32 c)
    {
        // The hover and pressed colours are derived from the same base, so a leg still reads as
        // free or taken while the pointer is on it.
        b.NormalColor = c;
        b.HoverColor = c.Shade(0.15f);
        b.PressedColor = c.Shade(-0.25f);
    }
}
