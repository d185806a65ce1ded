namespace Velmora.Engine.Animation;

/// <summary>What a layer is playing: the state's name, its normalised time and length.</summary>
public readonly struct AnimatorStateInfo
{
    public AnimatorStateInfo(string name, string layerName, float normalizedTime, float length, float speed, bool loop, string tag)
    {
        _name = name;
        _layerName = layerName;
        this.NormalizedTime = normalizedTime;
        this.Length = length;
        this.Speed = speed;
        this.Loop = loop;
        _tag = tag;
    }

    private readonly string? _name;
    private readonly string? _layerName;
    private readonly string? _tag;

    /// <summary>The state's short name; empty when the layer has no state.</summary>
    public string Name => _name ?? "";

    public string LayerName => _layerName ?? "";

    /// <summary>Passes played: 0.5 is half-way through the first pass, 2.25 a quarter into the third.</summary>
    public float NormalizedTime { get; }

    public float Length { get; }

    public float Speed { get; }

    public bool Loop { get; }

    public string Tag => _tag ?? "";

    /// <summary>True for the short name or the full "Layer.State" path.</summary>
    public bool IsName(string stateName) =>
        stateName == Name || (stateName.Length == LayerName.Length + 1 + Name.Length
            && stateName.StartsWith(LayerName, StringComparison.Ordinal)
            && stateName[LayerName.Length] == '.'
            && stateName.EndsWith(Name, StringComparison.Ordinal));

    public bool IsTag(string t) => t == Tag;
}
