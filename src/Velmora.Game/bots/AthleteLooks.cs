using Velmora.Engine;
using Velmora.Engine.Storage;

namespace Velmora.Game;

/// <summary>
/// Random looks for computer athletes: a few accessories (or, for the stored pool's redraw, any
/// gear) in palette colours, body shapes, a skin tone, a hairstyle and a height, written into the
/// athlete's stored set-up. Each gender has its own working model; like a model in a scene, it
/// keeps what a draw does not change (a hairstyle that is not redrawn stays as it was).
/// One generator per running engine (<see cref="Current"/>).
/// </summary>
public sealed class AthleteLooks
{
    /// <summary>The five skin tones, 0..255 per channel and alpha 1.</summary>
    public readonly IReadOnlyList<(byte r, byte g, byte b, float a)> skinTones =
    [
        (141, 85, 36, 1f),
        (198, 134, 66, 1f),
        (224, 172, 105, 1f),
        (241, 194, 125, 1f),
        (255, 219, 172, 1f),
    ];

    private readonly CharacterSetup _maleModel = new();
    private readonly CharacterSetup _femaleModel = new();
    private AllItems? _catalogue;

    /// <summary>The generator of the running engine.</summary>
    public static AthleteLooks Current
    {
        get
        {
            var engine = GameEngine.Require;
            var looks = engine.Single<AthleteLooks>();
            if (looks == null)
            {
                looks = new AthleteLooks();
                engine.SetSingle(looks);
            }
            return looks;
        }
    }

    /// <summary>The item catalogue in force, or the game's starting catalogue when none is loaded.</summary>
    public AllItems Catalogue => AllItems.Instance ?? (_catalogue ??= AllItems.CreateStartingCatalogue());

    /// <summary>Gives an athlete a random look; with <paramref name="accessoriesOnly"/> false any gear may be drawn.</summary>
    public void SetAppearance(AthleteData athlete, bool accessoriesOnly)
    {
        ArgumentNullException.ThrowIfNull(athlete);
        var random = GameEngine.Require.Random;
        var model = athlete.gender == Gender.Men ? _maleModel : _femaleModel;
        var catalogue = Catalogue;
        var materials = catalogue.generalMaterials;

        int c = random.Range(0, 8);
        int materialIndex = random.Range(0, materials.Count);

        var candidates = new List<int>();
        for (int i = 0; i < catalogue.items.Count; i++)
        {
            if (catalogue.items[i] is not AthleteGear gear || gear.itemType != ItemType.AthleteGear)
            {
                continue;
            }
            if (gear.gender != Gender.Mixed && gear.gender != athlete.gender)
            {
                continue;
            }
            if (accessoriesOnly && !gear.isAccessory)
            {
                continue;
            }
            candidates.Add(i);
        }

        // Nine looks in fifteen carry nothing, three carry one item, the rest two to four.
        int r = random.Range(-10, 5);
        int n = r is -2 or -1 ? 1 : r;
        athlete.Inventory ??= new List<InventoryItem>();
        for (int k = 0; k < n && candidates.Count > 0; k++)
        {
            int itemIndex = candidates[random.Range(0, candidates.Count)];
            var gear = (AthleteGear)catalogue.items[itemIndex];
            bool rightSide = random.Range(0, 2) == 0;
            if (c > 5)
            {
                materialIndex = random.Range(0, materials.Count);
            }
            bool held = athlete.Inventory.Exists(i => i.itemIndex == itemIndex && (!gear.BothSides || i.RightSide == rightSide));
            if (held)
            {
                continue;
            }
            athlete.Inventory.Add(new InventoryItem
            {
                itemIndex = itemIndex,
                RightSide = rightSide,
                colourName = materialIndex < materials.Count ? materials[materialIndex].name : "",
                colourIndex = materialIndex & 0xFF,
                itemType = gear.itemType,
            });
        }

        model.Fat = random.Range(0f, 1f) * 30f;
        model.Muscles = random.Range(0f, 1f) * 100f;
        var skin = skinTones[random.Range(0, skinTones.Count)];
        model.SkinColor = new CharacterSetup.SetupColor(skin.r / 255f, skin.g / 255f, skin.b / 255f, skin.a);
        model.Thin = random.Range(0f, 1f) * 100f;
        model.Slimness = random.Range(0f, 1f) * 100f;
        int h = athlete.gender == Gender.Men ? random.Range(-5, 10) : random.Range(-5, 15);
        if (h >= 0)
        {
            model.Hair = h;
        }
        model.Height = random.Range(-0.05f, 0.1f);

        athlete.appearanceData ??= new AppearanceData();
        athlete.appearanceData.Body_JSON = SaveJson.Serialize(model);
    }
}
