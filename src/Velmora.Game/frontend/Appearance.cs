using Velmora.Engine;
using Velmora.Engine.Animation;
using Velmora.Engine.Rendering;
using Velmora.Engine.Storage;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// Dresses one athlete figure: the body, face and colours of the stored look
/// (<see cref="AppearanceData.Body_JSON"/>), the team kit's colours and named gear, the team-gear
/// packs, and the athlete's own items (sleeves, gloves, headband, glasses and worn clothes). The
/// menus and the race dress their figures the same way.
/// </summary>
public sealed class Appearance : Component
{
    /// <summary>The log line's opening when a stored look cannot be read.</summary>
    public const string DeserializeError = "Athelete Deserialize Error - ";

    public HumanFigure? figure;

    public Animator? animator;

    /// <summary>The model must not wear the team kit; it wears the two fixed colours instead.</summary>
    public bool ignoreTeamGear;

    public Color32 toppper = new(236, 238, 242);

    public Color32 boppper = new(40, 44, 56);

    /// <summary>The letters printed on the kit.</summary>
    public string abbreviationText = "";

    /// <summary>Skips the worn clothes of the athlete's own inventory (tournament races).</summary>
    public bool tournamentRace;

    public AthleteData? athleteData { get; private set; }

    public GearData? gearData { get; private set; }

    /// <summary>Finds the figure and its animator (once).</summary>
    public void Initialize()
    {
        figure ??= GetComponent<HumanFigure>() ?? GameObject.GetComponentInChildren<HumanFigure>(true);
        animator ??= figure?.Animator ?? GetComponent<Animator>();
    }

    /// <summary>Dresses the figure for <paramref name="data"/> with the team kit <paramref name="kit"/>; an error is logged and drawing stops there.</summary>
    public void loadFullAppearance(AthleteData data, GearData? kit)
    {
        ArgumentNullException.ThrowIfNull(data);
        try
        {
            Initialize();
            var f = figure;
            if (f == null)
            {
                Log.Error("Appearance of " + data.FullName + ": no figure to dress");
                return;
            }
            f.ClearAccessories();
            f.Sleeves = false;
            f.LongBottoms = false;
            f.Top = toppper;
            f.Bottom = boppper;
            athleteData = data;
            gearData = kit;

            var setup = ReadSetup(data);
            f.Build = 1f;
            if (setup != null)
            {
                ApplySetup(f, animator, setup, data.gender);
            }
            if (data.gender is Gender.Men or Gender.Women)
            {
                // The menus show the same builds as the race.
                AthleteBuilder.GenderBuild(f, data.gender);
            }
            if (ignoreTeamGear)
            {
                f.Top = toppper;
                f.Bottom = boppper;
            }
            else
            {
                LoadGear(kit);
            }
            LoadMyGear(data);
            f.ChestText = abbreviationText ?? "";
        }
        catch (Exception ex)
        {
            Log.Error(ex, "Appearance of " + data.FullName);
        }
    }

    /// <summary>Draws again with what was drawn last (the screen was shown again).</summary>
    public void Redraw()
    {
        if (athleteData != null)
        {
            loadFullAppearance(athleteData, gearData);
        }
    }

    /// <summary>Puts the team kit on: its two colours by palette name (the first colour when none matches), its named gear and its packs.</summary>
    public void LoadGear(GearData? kit)
    {
        Initialize();
        if (kit == null)
        {
            Log.Info("Null Gear");
            return;
        }
        var f = figure;
        if (f == null)
        {
            return;
        }
        var catalogue = Catalogue;
        f.Top = PaletteColour(catalogue, kit.Top?.Colour);
        f.Bottom = PaletteColour(catalogue, kit.Bottom?.Colour);
        WearKitGear(f, kit, athleteData?.gender ?? Gender.Mixed, catalogue);
    }

    /// <summary>
    /// The team kit's named gear (top, bottom, overall, keeping the kit's colours) and then its
    /// team-gear packs (the first garment of the pack for the athlete's gender, in its own colour).
    /// A pack that is not in the catalogue is logged and skipped.
    /// </summary>
    public static void WearKitGear(HumanFigure f, GearData kit, Gender gender, AllItems catalogue)
    {
        ArgumentNullException.ThrowIfNull(f);
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(catalogue);
        var named = new List<AthleteGear>();
        foreach (var name in new[] { kit.Top?.Name, kit.Bottom?.Name, kit.Overall?.Name })
        {
            if (string.IsNullOrEmpty(name))
            {
                continue;
            }
            var gear = catalogue.AllAthleteGears.Find(g => g.GearName == name) ?? catalogue.items.OfType<AthleteGear>().FirstOrDefault(g => g.GearName == name);
            if (gear != null)
            {
                named.Add(gear);
            }
        }
        WearClothes(f, named, gender, keepColours: true);

        var packs = new List<AthleteGear>();
        foreach (var owned in kit.Inventory ?? new List<InventoryItem>())
        {
            if (owned == null || owned.itemType != ItemType.TeamGear)
            {
                continue;
            }
            if (owned.itemIndex < 0 || owned.itemIndex >= catalogue.teamGears.Count)
            {
                Log.Error("Team kit: pack " + owned.itemIndex + " is not in the catalogue; skipped");
                continue;
            }
            var pack = catalogue.teamGears[owned.itemIndex];
            var list = gender == Gender.Women ? pack.femaleGear : pack.maleGear;
            var first = list.FirstOrDefault() ?? pack.maleGear.FirstOrDefault() ?? pack.femaleGear.FirstOrDefault();
            if (first != null)
            {
                packs.Add(first);
            }
        }
        WearClothes(f, packs, gender, keepColours: false);
    }

    /// <summary>The athlete's own items: the first sleeve, leg sleeve, gloves, headband and glasses, then its worn clothes.</summary>
    public void LoadMyGear(AthleteData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var f = figure;
        if (f == null)
        {
            return;
        }
        WearItems(f, data, Catalogue, clothes: !tournamentRace);
    }

    private static AllItems Catalogue => AllItems.Instance ?? AllItems.CreateStartingCatalogue();

    /// <summary>
    /// The athlete's stored look, or null when it has none or it cannot be read; a look that cannot
    /// be read is logged as <see cref="DeserializeError"/> followed by the reason.
    /// </summary>
    public static CharacterSetup? ReadSetup(AthleteData? data)
    {
        var json = data?.appearanceData?.Body_JSON;
        if (string.IsNullOrWhiteSpace(json))
        {
            return null;
        }
        try
        {
            return SaveJson.Deserialize<CharacterSetup>(json);
        }
        catch (Exception ex) when (ex is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException or ArgumentException or FormatException)
        {
            Log.Error(DeserializeError + ex.Message);
            return null;
        }
    }

    /// <summary>Skin, hair, eyes, haircut, beard, head size, build and height of a look on a figure.</summary>
    public static void ApplySetup(HumanFigure f, Animator? animator, CharacterSetup look, Gender gender)
    {
        ArgumentNullException.ThrowIfNull(f);
        ArgumentNullException.ThrowIfNull(look);
        f.Skin = FromSetup(look.SkinColor, f.Skin);
        f.Hair = FromSetup(look.HairColor, f.Hair);
        f.Eyes = FromSetup(look.EyeColor, f.Eyes);
        f.HairStyle = Navigation.Wrap(look.Hair, HumanFigure.HairStyles);
        f.BeardStyle = gender == Gender.Women ? 0 : Navigation.Wrap(look.Beard, HumanFigure.BeardStyles);
        f.HeadScale = 1f + Math.Clamp(look.HeadSize, -100f, 100f) / 100f * 0.15f;
        f.Face = FaceOf(look);
        f.Build = (0.9f + Math.Clamp(look.Muscles, 0f, 100f) / 100f * 0.25f + Math.Clamp(look.Fat, 0f, 30f) / 100f * 0.3f) * (1f - SlimBuild * Slim(look, gender));
        f.Bust = gender == Gender.Women ? Math.Clamp(look.BreastSize, 0f, 100f) / 100f : 0f;
        if (animator != null)
        {
            animator.BodyHeight = Math.Clamp(1.80f + look.Height, 1.5f, 2.1f);
        }
    }

    /// <summary>How much thinner the fully slim build is than the same build without it.</summary>
    public const float SlimBuild = 0.2f;

    /// <summary>The slim shape of a look, 0..1: women's is <see cref="CharacterSetup.Slimness"/>, everyone else's <see cref="CharacterSetup.Thin"/>.</summary>
    public static float Slim(CharacterSetup look, Gender gender)
    {
        ArgumentNullException.ThrowIfNull(look);
        return Math.Clamp(gender == Gender.Women ? look.Slimness : look.Thin, 0f, 100f) / 100f;
    }

    /// <summary>The face shapes of a look (stored from −100 to 100, 0 the average face) as the figure draws them.</summary>
    public static FaceShape FaceOf(CharacterSetup look)
    {
        ArgumentNullException.ThrowIfNull(look);
        static float S(float stored) => stored / 100f;
        return new FaceShape
        {
            JawWidth = S(look.Jaw_Width),
            ChinSize = S(look.Chin_Form + look.Chin_Width) * 0.5f,
            CheekSize = S(look.Cheek_Size),
            NoseSize = S(look.Nose_Size),
            NoseLength = S(look.Nose_Length),
            EyeSize = S(look.Eye_Size),
            EyeHeight = S(look.Eye_Height),
            BrowHeight = S(look.Brow_Height),
            BrowThickness = S(look.Brow_Thickness),
            MouthWidth = S(look.Mouth_Width),
            Smile = S(look.Smile - look.Sadness),
            EarSize = S(look.Ear_Size),
            NeckWidth = S(look.Neck_Width),
        }.Clamped();
    }

    /// <summary>The own accessories of an athlete on a figure and, with <paramref name="clothes"/>, its worn clothes; an unknown item is logged and skipped.</summary>
    public static void WearItems(HumanFigure f, AthleteData data, AllItems catalogue, bool clothes)
    {
        ArgumentNullException.ThrowIfNull(f);
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(catalogue);
        bool arm = false;
        bool leg = false;
        bool gloves = false;
        bool band = false;
        bool glasses = false;
        var worn = new List<AthleteGear>();
        var wornColours = new List<Color32?>();
        foreach (var owned in data.Inventory ?? new List<InventoryItem>())
        {
            if (owned == null)
            {
                continue;
            }
            if (catalogue.EntryOf(owned) is not AthleteGear gear)
            {
                Log.Error("Athlete " + data.FullName + ": item " + owned.itemIndex + " is not in the catalogue; skipped");
                continue;
            }
            var colour = ItemColour(catalogue, gear, owned);
            switch (gear.gearType)
            {
                case GearType.ArmSleeve when !arm:
                    arm = true;
                    if (owned.RightSide)
                    {
                        f.ArmSleeveRight = colour;
                    }
                    else
                    {
                        f.ArmSleeveLeft = colour;
                    }
                    break;
                case GearType.LegSleeve when !leg:
                    leg = true;
                    if (owned.RightSide)
                    {
                        f.LegSleeveRight = colour;
                    }
                    else
                    {
                        f.LegSleeveLeft = colour;
                    }
                    break;
                case GearType.Gloves when !gloves:
                    gloves = true;
                    f.GloveLeft = colour;
                    f.GloveRight = colour;
                    break;
                case GearType.HeadBand when !band:
                    band = true;
                    f.HeadBand = colour;
                    break;
                case GearType.Eyewear when !glasses:
                    glasses = true;
                    f.EyeWear = colour;
                    break;
                case GearType.Top or GearType.Bottom or GearType.Overall or GearType.FullBody:
                    worn.Add(gear);
                    wornColours.Add(colour);
                    break;
            }
        }
        if (clothes)
        {
            WearClothes(f, worn, data.gender, keepColours: false, wornColours);
        }
    }

    /// <summary>
    /// Clothes on a figure: the first top, the first bottom and the first overall of the list that fit
    /// the gender. A long-sleeved top or a suit colours the upper arms; tights or a suit the shins.
    /// Unless <paramref name="keepColours"/>, a garment also brings its colour.
    /// </summary>
    public static void WearClothes(HumanFigure f, IReadOnlyList<AthleteGear> gear, Gender gender, bool keepColours, IReadOnlyList<Color32?>? colours = null)
    {
        ArgumentNullException.ThrowIfNull(f);
        ArgumentNullException.ThrowIfNull(gear);
        bool top = false;
        bool bottom = false;
        bool overall = false;
        for (int i = 0; i < gear.Count; i++)
        {
            var g = gear[i];
            if (g == null || !Fits(g, gender))
            {
                continue;
            }
            var colour = colours != null && i < colours.Count ? colours[i] : FirstMaterial(g);
            string presets = string.Join(" ", g.clothPresets ?? new List<string>());
            switch (g.gearType)
            {
                case GearType.Top when !top:
                    top = true;
                    f.Sleeves = presets.Contains("Long Sleeve", StringComparison.OrdinalIgnoreCase);
                    if (!keepColours && colour is { } tc)
                    {
                        f.Top = tc;
                    }
                    break;
                case GearType.Bottom when !bottom:
                    bottom = true;
                    f.LongBottoms = presets.Contains("Tights", StringComparison.OrdinalIgnoreCase);
                    if (!keepColours && colour is { } bc)
                    {
                        f.Bottom = bc;
                    }
                    break;
                case GearType.Overall or GearType.FullBody when !overall:
                    overall = true;
                    f.Sleeves = presets.Contains("Sleeve", StringComparison.OrdinalIgnoreCase) || g.gearType == GearType.FullBody;
                    f.LongBottoms = presets.Contains("Legs", StringComparison.OrdinalIgnoreCase) || g.gearType == GearType.FullBody;
                    if (!keepColours && colour is { } oc)
                    {
                        f.Top = oc;
                        f.Bottom = oc;
                    }
                    break;
            }
        }
    }

    /// <summary>The palette colour of that name, or the palette's first colour when no name matches.</summary>
    public static Color32 PaletteColour(AllItems catalogue, string? name)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        var palette = catalogue.generalMaterials;
        if (palette.Count == 0)
        {
            return Color32.White;
        }
        var m = palette.Find(p => p.name == name) ?? palette[0];
        return ItemDisplay.ToColor(m);
    }

    private static bool Fits(AthleteGear g, Gender gender) =>
        g.gender is Gender.Mixed or Gender.none || gender is Gender.Mixed or Gender.none || g.gender == gender;

    /// <summary>An accessory's colour: the palette entry it was bought in for general items, else its own first material.</summary>
    private static Color32? ItemColour(AllItems catalogue, AthleteGear gear, InventoryItem owned)
    {
        if (gear.itemCategory == ItemCategory.General || gear.colourOptions)
        {
            var m = catalogue.PaletteColour(owned.colourIndex);
            if (m != null)
            {
                return ItemDisplay.ToColor(m);
            }
        }
        return FirstMaterial(gear);
    }

    private static Color32? FirstMaterial(Item g) => g.Materials is { Count: > 0 } ms && ms[0] != null ? ItemDisplay.ToColor(ms[0]) : null;

    private static Color32 FromSetup(CharacterSetup.SetupColor? c, Color32 fallback) =>
        c == null ? fallback : new Color32(ToByte(c.r), ToByte(c.g), ToByte(c.b), 255);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
