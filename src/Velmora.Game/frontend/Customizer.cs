/*
 * Turns the player's choices into a new athlete while a figure on the page keeps step with them.
 * BuildPage creates the widgets and the figure, so it has to run before Begin, which resets the
 * state for one gender. The setters for the look then write into the shared setup object and end
 * in Apply, which serialises setup to JSON and loads it on the figure. The index properties mirror
 * parts of setup, so the two must change together. Save serialises the same setup into an athlete
 * record, takes the coins and calls onSaved, while Update only eases the view between body and
 * head.
 */
using System.Globalization;
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Storage;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// The athlete customiser: a new athlete's names and look (skin, hair and its colour, beard, build,
/// height, head), shown on the figure as it changes, in the team kit; saving makes the athlete and
/// charges the creation price.
/// </summary>
public sealed class Customizer : GameScreen
{
    public const int DefaultPrice = 10_000;

    /// <summary>
    /// The limit NavigateHair hands to Navigation.Wrap; the look stores the style as a plain
    /// number, so this count has to agree with the hair styles the figure can show.
    /// </summary>
    public const int HairStyles = 15;

    public const int BeardStyles = 10;

    /// <summary>The skin tones offered, darkest first.</summary>
    public static readonly IReadOnlyList<Color32> SkinTones =
    [
        new(96, 58, 34), new(141, 85, 36), new(171, 110, 60), new(198, 134, 66),
        new(224, 172, 105), new(241, 194, 125), new(255, 219, 172), new(255, 232, 206),
    ];

    /// <summary>The hair colours offered.</summary>
    public static readonly IReadOnlyList<(string name, Color32 colour)> HairColours =
    [
        ("Black", new(20, 16, 14)), ("Dark brown", new(44, 30, 22)), ("Brown", new(92, 60, 36)), ("Auburn", new(130, 50, 30)),
        ("Red", new(178, 70, 30)), ("Blonde", new(222, 186, 110)), ("Platinum", new(236, 226, 200)), ("Grey", new(150, 150, 150)),
        ("Blue", new(40, 90, 220)), ("Green", new(40, 200, 80)),
    ];

    /// <summary>The face shapes with a slider of their own.</summary>
    public static readonly IReadOnlyList<string> FaceShapes = ["HeadSize", "Jaw_Width", "Nose_Size", "Eye_Size", "Mouth_Width", "Chin_Form"];

    /// <summary>
    /// The angle that slider value 0 stands for; Rotate subtracts its turn from it, and Begin sets
    /// it to 0.
    /// </summary>
    private float _startTurn;
    /// <summary>
    /// The throwaway athlete last shown on the figure. Apply replaces it on each change, and Save
    /// builds its own record instead of using this one.
    /// </summary>
    private AthleteData _preview = new();

    /// <summary>The creation price (free while the game manager is in testing mode).</summary>
    public int price = DefaultPrice;

    /// <summary>
    /// Only Men or Women after Begin, which turns any value other than Women into Men.
    /// </summary>
    public Gender gender { get; private set; } = Gender.Men;

    /// <summary>The look being made.</summary>
    public CharacterSetup setup { get; private set; } = new();

    /// <summary>
    /// Starts at 1, not 0, and Begin resets it to the same value; change both together.
    /// </summary>
    public int hairIndex { get; private set; } = 1;

    public int beardIndex { get; private set; }

    public int hairColourIndex { get; private set; }

    /// <summary>
    /// Index into SkinTones; the starting 4 is the tone (224, 172, 105). Begin repeats this
    /// default.
    /// </summary>
    public int skinToneIndex { get; private set; } = 4;

    /// <summary>0: the whole body; 1: the head.</summary>
    public int currentSection { get; private set; }

    public Appearance appearance { get; private set; } = null!;

    public UiModelView modelView { get; private set; } = null!;

    public UiInputField firstNameField { get; private set; } = null!;

    public UiInputField lastNameField { get; private set; } = null!;

    public UiText hairLabel { get; private set; } = null!;

    public UiText facialLabel { get; private set; } = null!;

    public UiText hairColourLabel { get; private set; } = null!;

    public UiButton previousHairButton { get; private set; } = null!;

    public UiButton nextHairButton { get; private set; } = null!;

    public UiButton previousHairColourButton { get; private set; } = null!;

    public UiButton nextHairColourButton { get; private set; } = null!;

    public UiButton previousFacialButton { get; private set; } = null!;

    public UiButton nextFacialButton { get; private set; } = null!;

    /// <summary>
    /// One button per entry of SkinTones in the same order, so a button's position here is the
    /// index it passes to SetSkinTone.
    /// </summary>
    public List<UiButton> skinToneButtons { get; } = new();

    public UiSlider fatSlider { get; private set; } = null!;

    public UiSlider musclesSlider { get; private set; } = null!;

    public UiSlider thinSlider { get; private set; } = null!;

    public UiSlider heightSlider { get; private set; } = null!;

    public UiSlider rotateSlider { get; private set; } = null!;

    public List<FaceShapeSelecter> faceSliders { get; } = new();

    public UiButton randomizeFaceButton { get; private set; } = null!;

    public UiButton bodyViewButton { get; private set; } = null!;

    public UiButton faceViewButton { get; private set; } = null!;

    public UiText priceText { get; private set; } = null!;

    public UiButton saveButton { get; private set; } = null!;

    public UiButton cancelButton { get; private set; } = null!;

    public UiText titleText { get; private set; } = null!;

    /// <summary>After a save: back to the team screen (which shows the list again).</summary>
    public Action? onSaved;

    public Action? onCancel;

    /// <summary>
    /// Set as the disabled reason of both beard buttons; Begin turns them off for women, whose
    /// beardIndex then stays at the 0 it was reset to.
    /// </summary>
    public const string FacialHairReason = "Facial hair is for men only";

    protected override void BuildPage(Widget root)
    {
        // Esc and the pad's B cancel the new athlete, as the cancel button does, and like it not while
        // the tutorial holds the way back.
        root.CancelAction = () =>
        {
            if (!TutorialManager.WayBackHeld(Engine))
            {
                onCancel?.Invoke();
            }
        };
        var t = root.Theme;
        root.AddImage("background", t.Background).RaycastTarget = true; // covers the team screen under it
        titleText = root.AddText("New athlete", t.TitleSize, TextAlign.Left, name: "title").Place(Anchor.TopLeft, new Vector2(40, 16), new Vector2(600, 64));
        titleText.Bold = true;
        appearance = MenuFigure.Create(GameObject, "Customizer model", Gender.Men);
        modelView = MenuFigure.View(root, "model", appearance, t.PanelLight);
        modelView.Place(Anchor.TopLeft, new Vector2(40, 90), new Vector2(400, 520));
        rotateSlider = root.AddSlider("rotate", 0f, 1f, 0f).Place(Anchor.TopLeft, new Vector2(60, 624), new Vector2(360, 24));
        rotateSlider.OnValueChanged += Rotate;
        var views = root.AddHorizontal("views", 10);
        views.Place(Anchor.TopLeft, new Vector2(40, 660), new Vector2(400, 48));
        // Navigate takes an offset, not a section, so each button passes its target minus the
        // current section. From the face, Body passes -1 and lands on 0; pressed again it passes 0
        // and the section stays put.
        bodyViewButton = views.AddButton("Body", () => Navigate(-currentSection), ButtonStyle.Secondary, "bodyView").Width(195);
        faceViewButton = views.AddButton("Face", () => Navigate(1 - currentSection), ButtonStyle.Secondary, "faceView").Width(195);

        var panel = root.AddPanel("options").Place(Anchor.TopLeft, new Vector2(470, 90), new Vector2(770, 540));
        var names = panel.AddHorizontal("names", 12);
        names.Place(Anchor.TopLeft, new Vector2(24, 20), new Vector2(722, t.FieldHeight));
        firstNameField = names.AddInputField("firstName", "First name", TeamManager.NameLength, InputContentType.Name).Width(355);
        lastNameField = names.AddInputField("lastName", "Last name", TeamManager.NameLength, InputContentType.Name).Width(355);

        // Rows are 52 apart and 48 high, starting at 92 from the panel's top. Row 7, the last,
        // sits at 92 + 7 * 52 = 456 and ends at 504, inside the panel's 540.
        Widget Row(string title, int row)
        {
            var r = panel.AddContainer("row" + row.ToString(CultureInfo.InvariantCulture)).Place(Anchor.TopLeft, new Vector2(24, 92 + row * 52), new Vector2(722, 48));
            r.AddText(title, t.BodySize, TextAlign.Left, t.TextDim, "rowTitle").Place(Anchor.Left, Vector2.Zero, new Vector2(170, 44));
            return r;
        }

        var skin = Row("Skin", 0);
        for (int i = 0; i < SkinTones.Count; i++)
        {
            // The copy gives each button its own index. A lambda over i itself would see the
            // loop's final value, 8, and SetSkinTone would clamp that to 7, so each button would
            // pick the lightest tone.
            int index = i;
            var b = skin.AddButton("", () => SetSkinTone(index), ButtonStyle.Secondary, "skin" + i.ToString(CultureInfo.InvariantCulture));
            b.Place(Anchor.Left, new Vector2(180 + i * 52, 0), new Vector2(44, 44));
            b.NormalColor = SkinTones[i];
            b.HoverColor = SkinTones[i].Shade(0.15f);
            b.PressedColor = SkinTones[i].Shade(-0.15f);
            skinToneButtons.Add(b);
        }

        (UiButton prev, UiText label, UiButton next) Stepper(Widget row, string name, Action<int> step)
        {
            // Both arrows share one callback and differ only in the sign they pass, so the
            // wrapping at either end is left to the Navigate methods.
            var prev = row.AddButton("<", () => step(-1), ButtonStyle.Secondary, "previous" + name).Place(Anchor.Left, new Vector2(180, 0), new Vector2(56, 44));
            var label = row.AddText("", t.BodySize, name: name).Place(Anchor.Left, new Vector2(242, 0), new Vector2(190, 44));
            var next = row.AddButton(">", () => step(1), ButtonStyle.Secondary, "next" + name).Place(Anchor.Left, new Vector2(438, 0), new Vector2(56, 44));
            return (prev, label, next);
        }

        (previousHairButton, hairLabel, nextHairButton) = Stepper(Row("Hair", 1), "Hair", NavigateHair);
        (previousHairColourButton, hairColourLabel, nextHairColourButton) = Stepper(Row("Hair colour", 2), "HairColour", NavigateHairColour);
        (previousFacialButton, facialLabel, nextFacialButton) = Stepper(Row("Beard", 3), "Facial", NavigateFacial);

        UiSlider Slider(int row, string title, float min, float max, Action<float> set)
        {
            // The slider gets its starting value 0 before the handler is attached, so creating it
            // does not run the setter while later widgets are still missing.
            var s = Row(title, row).AddSlider(title, min, max, 0f).Place(Anchor.Left, new Vector2(180, 0), new Vector2(314, 24));
            s.OnValueChanged += set;
            return s;
        }

        fatSlider = Slider(4, "Fat", 0f, 1f, SetFat);
        musclesSlider = Slider(5, "Muscles", 0f, 1f, SetMuscles);
        // One slider serves both genders but feeds different fields of the look. The gender is
        // read when the slider moves, not when the page is built, because Begin can change it
        // afterwards.
        thinSlider = Slider(6, "Slim", 0f, 1f, v =>
        {
            if (gender == Gender.Women)
            {
                SetSlimness(v);
            }
            else
            {
                SetThin(v);
            }
        });
        // These limits repeat the clamp in SetHeight; widening only one of them has no effect on
        // the stored height.
        heightSlider = Slider(7, "Height", -0.1f, 0.1f, SetHeight);

        // Starts at 248, level with row 3 (92 + 3 * 52), in the space right of the steppers and
        // sliders, which end at 24 + 494 = 518. The skin row is wider, reaching 24 + 588 = 612,
        // but lies above this block.
        var face = panel.AddContainer("face").Place(Anchor.TopLeft, new Vector2(520, 248), new Vector2(226, 280));
        face.AddText("Face", t.BodySize, TextAlign.Left, t.TextDim, "faceTitle").StretchTop(0, 30);
        for (int i = 0; i < FaceShapes.Count; i++)
        {
            var selecter = new FaceShapeSelecter(this, face, FaceShapes[i], i);
            faceSliders.Add(selecter);
        }
        randomizeFaceButton = face.AddButton("Random face", RandomizeFace, ButtonStyle.Secondary, "randomFace").StretchBottom(0, 44);

        priceText = root.AddText("", t.HeadingSize, TextAlign.Left, t.Accent, "price").Place(Anchor.TopLeft, new Vector2(470, 646), new Vector2(330, 56));
        cancelButton = root.AddButton("Cancel", () => onCancel?.Invoke(), ButtonStyle.Secondary, "cancel").Place(Anchor.TopLeft, new Vector2(810, 646), new Vector2(200, 60));
        saveButton = root.AddButton("Create", Save, ButtonStyle.Success, "save").Place(Anchor.TopLeft, new Vector2(1030, 646), new Vector2(210, 60));
        root.Visible = false;
    }

    /// <summary>Starts a new athlete of <paramref name="newGender"/>: default look, empty names, the whole body in view.</summary>
    public void Begin(Gender newGender)
    {
        gender = newGender is Gender.Women ? Gender.Women : Gender.Men;
        // A fresh object rather than a reset one, so values from the previous athlete, including
        // fields without a control here, cannot carry over.
        setup = new CharacterSetup();
        hairIndex = 1;
        beardIndex = 0;
        hairColourIndex = 0;
        skinToneIndex = 4;
        currentSection = 0;
        modelView.Focus = 0;
        firstNameField.Text = "";
        lastNameField.Text = "";
        // The sliders are moved without notifying because their handlers would write into setup
        // and rebuild the figure once per slider; the single Apply at the end shows the whole
        // reset.
        rotateSlider.SetValueWithoutNotify(0f);
        fatSlider.SetValueWithoutNotify(0f);
        musclesSlider.SetValueWithoutNotify(0f);
        thinSlider.SetValueWithoutNotify(0f);
        heightSlider.SetValueWithoutNotify(0f);
        foreach (var f in faceSliders)
        {
            f.slider.SetValueWithoutNotify(0f);
        }
        titleText.Text = gender == Gender.Women ? "New athlete (woman)" : "New athlete (man)";
        previousFacialButton.Interactable = gender == Gender.Men;
        nextFacialButton.Interactable = gender == Gender.Men;
        previousFacialButton.DisabledReason = FacialHairReason;
        nextFacialButton.DisabledReason = FacialHairReason;
        // The indexes are copied into the new setup by hand, since its own defaults need not match
        // them; otherwise the labels and the figure could disagree.
        setup.Hair = hairIndex;
        setup.Beard = beardIndex;
        setup.SkinColor = ToSetup(SkinTones[skinToneIndex]);
        setup.HairColor = ToSetup(HairColours[hairColourIndex].colour);
        _startTurn = 0f;
        MenuFigure.Turn(appearance, _startTurn);
        // Needs the figure's animator to exist already. This base height is separate from
        // setup.Height, which the height slider changes.
        appearance.animator!.BodyHeight = gender == Gender.Women ? AthleteBuilder.DefaultWomenHeight : 1.80f;
        ShowPrice();
        Apply();
    }

    /// <summary>
    /// Works the price out again on each showing, as the testing switch or the price field may have
    /// changed since Begin.
    /// </summary>
    protected override void OnShown() => ShowPrice();

    protected override void Update()
    {
        if (page == null || !isShown)
        {
            return;
        }
        float target = currentSection == 1 ? 1f : 0f;
        // Covers a share of the remaining distance each frame, so the view slows as it arrives. At
        // 60 frames a second the share is about 0.117, taking the focus from 0 to 0.117 and then
        // to about 0.22. The cap at 1 makes any frame longer than 1/7 second land on the target
        // instead of passing it.
        float step = Math.Min(1f, Engine.Time.DeltaTime * 7f);
        modelView.Focus += (target - modelView.Focus) * step;
    }

    /// <summary>
    /// The slider's 0..1 spans one full turn, so 0.25 gives the starting angle minus 90.
    /// </summary>
    public void Rotate(float value) => MenuFigure.Turn(appearance, _startTurn - value * 360f);

    /// <summary>Moves the camera between the whole body (section 0) and the head (section 1).</summary>
    public void Navigate(int direction)
    {
        // Nothing limits the sum, so a caller must pass an offset that leaves it at 0 or 1. Only
        // the section and the button styles change here; Update moves the view over the following
        // frames.
        currentSection += direction;
        var t = page.Theme;
        bodyViewButton.ApplyStyle(t, currentSection == 1 ? ButtonStyle.Secondary : ButtonStyle.Primary);
        faceViewButton.ApplyStyle(t, currentSection == 1 ? ButtonStyle.Primary : ButtonStyle.Secondary);
    }

    /// <summary>
    /// Fat is scaled to 0..30, unlike the other build values, which go to 0..100: a slider at 0.5
    /// stores 15 here but 50 for muscles.
    /// </summary>
    public void SetFat(float v)
    {
        setup.Fat = v * 30f;
        Apply();
    }

    public void SetMuscles(float v)
    {
        setup.Muscles = v * 100f;
        Apply();
    }

    public void SetThin(float v)
    {
        setup.Thin = v * 100f;
        Apply();
    }

    /// <summary>
    /// The women's counterpart of SetThin, reached from the same "Slim" slider.
    /// </summary>
    public void SetSlimness(float v)
    {
        setup.Slimness = v * 100f;
        Apply();
    }

    public void SetBreastSize(float v)
    {
        setup.BreastSize = v * 100f;
        Apply();
    }

    /// <summary>
    /// Stored unscaled, unlike the build values. The clamp also holds for callers other than the
    /// slider: 0.25 becomes 0.1.
    /// </summary>
    public void SetHeight(float v)
    {
        setup.Height = Math.Clamp(v, -0.1f, 0.1f);
        Apply();
    }

    /// <summary>One face shape of the look, by its name (the slider's 0..1 gives 0..100).</summary>
    public void SetFaceShape(float v, string type)
    {
        // Finds the field by reflection, so the name must match a public float field of
        // CharacterSetup exactly, case included. Renaming such a field still compiles, but its
        // slider then only logs an error.
        var field = typeof(CharacterSetup).GetField(type);
        if (field == null || field.FieldType != typeof(float))
        {
            Log.Error("no face shape '" + type + "'");
            return;
        }
        field.SetValue(setup, v * 100f);
        Apply();
    }

    public void SetSkinTone(int index)
    {
        // Out-of-range input picks the nearest end: -1 gives 0 and 8 gives 7.
        skinToneIndex = Math.Clamp(index, 0, SkinTones.Count - 1);
        setup.SkinColor = ToSetup(SkinTones[skinToneIndex]);
        Apply();
    }

    public void NavigateHair(int direction)
    {
        // The index, then setup, then Apply: the label is drawn from the index and the figure from
        // setup, so both must be current before Apply runs.
        hairIndex = Navigation.Wrap(hairIndex + direction, HairStyles);
        setup.Hair = hairIndex;
        Apply();
    }

    public void NavigateFacial(int direction)
    {
        beardIndex = Navigation.Wrap(beardIndex + direction, BeardStyles);
        setup.Beard = beardIndex;
        Apply();
    }

    public void NavigateHairColour(int direction)
    {
        hairColourIndex = Navigation.Wrap(hairColourIndex + direction, HairColours.Count);
        setup.HairColor = ToSetup(HairColours[hairColourIndex].colour);
        Apply();
    }

    /// <summary>Every face slider to a random value (the slider keeps it within its range).</summary>
    public void RandomizeFace()
    {
        foreach (var f in faceSliders)
        {
            f.randomize();
        }
    }

    /// <summary>Makes the athlete, charging the price; too few coins is a message and nothing is made.</summary>
    public void Save()
    {
        try
        {
            var data = DataManager.Instance;
            if (data == null)
            {
                ScreenMessage.Instance?.ShowMessage("The profile is not loaded");
                return;
            }
            string last = funcs.RemoveCharacter(lastNameField.Text, ' ');
            // The same testing rule as in ShowPrice; keep the two alike so that the price shown is
            // the price charged.
            int cost = GameManager.Instance?.testing == true ? 0 : price;
            int balance = data.playerData.Currency;
            // A balance equal to the cost is enough: 10000 coins buy a 10000 athlete and leave 0.
            // This return comes before anything is created or charged.
            if (balance < cost)
            {
                ScreenMessage.Instance?.ShowMessage("Not enough coins, you need " + (cost - balance).ToString(CultureInfo.InvariantCulture) + "more to purchase.");
                return;
            }
            // The look is stored as JSON text, so later changes to setup do not reach this
            // athlete.
            var athlete = new AthleteData
            {
                FirstName = firstNameField.Text ?? "",
                LastName = last,
                gender = gender,
                appearanceData = new AppearanceData { Body_JSON = SaveJson.Serialize(setup) },
            };
            data.playerData.Currency = balance - cost;
            data.AddNewAthlete(athlete);
            // Comes last, so the screen is left only once the athlete has been added; the early
            // returns skip it and leave the typed names and the look in place.
            onSaved?.Invoke();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            // The listed exception types end up as a message to the player; any other type passes
            // on to the caller.
            ScreenMessage.Instance?.ShowMessage(ex.Message);
        }
    }

    private void ShowPrice()
    {
        int cost = GameManager.Instance?.testing == true ? 0 : price;
        // Tests the worked-out cost, so a price field of 0 reads "Free" as well, not just testing
        // mode.
        priceText.Text = cost == 0 ? "Free" : "Price: " + CoinsManager.Format(cost);
    }

    /// <summary>Shows the look on the figure, in the team kit, and the labels.</summary>
    private void Apply()
    {
        hairLabel.Text = "Hair " + hairIndex.ToString(CultureInfo.InvariantCulture);
        facialLabel.Text = "Facial " + beardIndex.ToString(CultureInfo.InvariantCulture);
        hairColourLabel.Text = HairColours[hairColourIndex].name;
        // The figure is fed the same kind of JSON that Save stores, so the preview shows the look
        // in the form the saved athlete will carry.
        _preview = new AthleteData
        {
            FirstName = firstNameField.Text ?? "",
            gender = gender,
            appearanceData = new AppearanceData { Body_JSON = SaveJson.Serialize(setup) },
        };
        appearance.abbreviationText = Engine.Storage.Settings.GetString(StoredSettings.Abbreviation);
        // With no DataManager the kit passed is null, and the call is still made so the look
        // itself updates.
        appearance.loadFullAppearance(_preview, DataManager.Instance?.playerData.teamGear);
    }

    /// <summary>
    /// Turns 0..255 channels into 0..1 and sets alpha to 1, whatever the source's alpha: (255, 219,
    /// 172) becomes about (1, 0.859, 0.675, 1). Dividing by 255f keeps the fraction that integer
    /// division would drop.
    /// </summary>
    private static CharacterSetup.SetupColor ToSetup(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, 1f);
}
