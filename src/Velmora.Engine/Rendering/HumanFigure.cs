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
    public Color32 skin { get; set; } = new(198, 134, 96);

    public Color32 hair { get; set; } = new(40, 28, 20);

    public Color32 top { get; set; } = new(200, 30, 40);

    public Color32 bottom { get; set; } = new(20, 20, 60);

    public Color32 shoes { get; set; } = Color32.White;

    /// <summary>A sleeved top colours the upper arms; a sleeveless one leaves them bare.</summary>
    public bool sleeves { get; set; }

    /// <summary>Long bottoms colour the shins too.</summary>
    public bool longBottoms { get; set; }

    /// <summary>Number on the bib, 0 for none.</summary>
    public int bibNumber { get; set; }

    /// <summary>Relative limb thickness (1 = average build).</summary>
    public float build { get; set; } = 1f;

    /// <summary>The animator that poses the figure (found on the object when not set).</summary>
    public Animator? animator { get; set; }

    protected override void Awake() => animator ??= GetComponent<Animator>();

    protected override void OnEnable() => RenderRegistry.Of(engine).Add(this);

    protected override void OnDisable() => RenderRegistry.Of(engine).Remove(this);

    protected override void OnDestroy() => RenderRegistry.Of(engine).Remove(this);
}
