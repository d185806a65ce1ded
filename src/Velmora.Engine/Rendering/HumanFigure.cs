using Velmora.Engine.Animation;
using Velmora.Engine.UI;

namespace Velmora.Engine.Rendering;

/// <summary>
/// Draws the humanoid of an <see cref="Animation.Animator"/> on the same object as a figure of
/// limbs, torso and head, in the colours here. Hidden parts (a long top covers the upper arms) are
/// drawn in the covering colour.
/// </summary>
public sealed class HumanFigure : Component
{
    public Color32 Skin { get; set; } = new(198, 134, 96);

    public Color32 Hair { get; set; } = new(40, 28, 20);

    public Color32 Top { get; set; } = new(200, 30, 40);

    public Color32 Bottom { get; set; } = new(20, 20, 60);

    public Color32 Shoes { get; set; } = Color32.White;

    /// <summary>A sleeved top colours the upper arms; a sleeveless one leaves them bare.</summary>
    public bool Sleeves { get; set; }

    /// <summary>Long bottoms colour the shins too.</summary>
    public bool LongBottoms { get; set; }

    /// <summary>Number on the bib, 0 for none.</summary>
    public int BibNumber { get; set; }

    /// <summary>Relative limb thickness (1 = average build).</summary>
    public float Build { get; set; } = 1f;

    /// <summary>Relative width of the shoulders and chest (1 = average).</summary>
    public float Shoulders { get; set; } = 1f;

    /// <summary>Relative width of the hips (1 = average).</summary>
    public float Hips { get; set; } = 1f;

    /// <summary>Fullness of the bust in front of the chest: 0 flat, 1 the fullest the kit draws.</summary>
    public float Bust { get; set; }

    /// <summary>How much of the figure covers what is behind it: 1 solid, less for a see-through figure (a ghost runner).</summary>
    public float Opacity { get; set; } = 1f;

    /// <summary>Drawn in the 3D world; off for a figure shown only in a screen's model view.</summary>
    public bool DrawnInWorld { get; set; } = true;

    /// <summary>Hair style: 0 shaved, 1 to <see cref="HairStyles"/> − 1 the kit's cuts.</summary>
    public int HairStyle { get; set; } = 1;

    /// <summary>Beard style: 0 none, 1 to <see cref="BeardStyles"/> − 1.</summary>
    public int BeardStyle { get; set; }

    public Color32 Eyes { get; set; } = new(70, 45, 25);

    /// <summary>Head size relative to the average (1).</summary>
    public float HeadScale { get; set; } = 1f;

    /// <summary>
    /// The shape of the face, one value per feature: 0 is the average face, 1 the largest (widest,
    /// longest, highest) the kit draws and −1 the smallest. Values outside −1..1 are drawn at the limit.
    /// </summary>
    public FaceShape Face { get; set; }

    /// <summary>Accessories worn, each in its colour; null when not worn.</summary>
    public Color32? ArmSleeveLeft { get; set; }

    public Color32? ArmSleeveRight { get; set; }

    public Color32? LegSleeveLeft { get; set; }

    public Color32? LegSleeveRight { get; set; }

    public Color32? GloveLeft { get; set; }

    public Color32? GloveRight { get; set; }

    public Color32? HeadBand { get; set; }

    public Color32? EyeWear { get; set; }

    /// <summary>Letters printed on the chest (a team's abbreviation); empty for none.</summary>
    public string ChestText { get; set; } = "";

    /// <summary>Hair styles the kit has (0 shaved included).</summary>
    public const int HairStyles = 15;

    /// <summary>Beard styles the kit has (0 none included).</summary>
    public const int BeardStyles = 10;

    /// <summary>Takes every accessory off.</summary>
    public void ClearAccessories()
    {
        ArmSleeveLeft = null;
        ArmSleeveRight = null;
        LegSleeveLeft = null;
        LegSleeveRight = null;
        GloveLeft = null;
        GloveRight = null;
        HeadBand = null;
        EyeWear = null;
    }

    /// <summary>The animator that poses the figure (found on the object when not set).</summary>
    public Animator? Animator { get; set; }

    protected override void Awake() => Animator ??= GetComponent<Animator>();

    protected override void OnEnable() => RenderRegistry.Of(Engine).Add(this);

    protected override void OnDisable() => RenderRegistry.Of(Engine).Remove(this);

    protected override void OnDestroy() => RenderRegistry.Of(Engine).Remove(this);
}
