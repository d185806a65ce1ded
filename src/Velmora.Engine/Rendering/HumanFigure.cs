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

    /// <summary>The animator that poses the figure (found on the object when not set).</summary>
    public Animator? Animator { get; set; }

    protected override void Awake() => Animator ??= GetComponent<Animator>();

    protected override void OnEnable() => RenderRegistry.Of(Engine).Add(this);

    protected override void OnDisable() => RenderRegistry.Of(Engine).Remove(this);

    protected override void OnDestroy() => RenderRegistry.Of(Engine).Remove(this);
}
