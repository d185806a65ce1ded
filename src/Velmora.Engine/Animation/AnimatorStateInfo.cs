namespace Velmora.Engine.Animation;

/// <summary>What a layer is playing: the state's name, its normalised time and length.</summary>
public readonly struct AnimatorStateInfo
{
    public AnimatorStateInfo(string name, string layerName, float normalizedTime, float length, float speed, bool loop, string tag)
    {
        _name = name;
        _layerName = layerName;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.speed = speed;
        this.loop = loop;
        _tag = tag;
    }

    private readonly string? _name;
    private readonly string? _layerName;
    private readonly string? _tag;

    /// <summary>The state's short name; empty when the layer has no state.</summary>
    public string name => _name ?? "";

    public string layerName => _layerName ?? "";

    /// <summary>Passes played: 0.5 is half-way through the first pass, 2.25 a quarter into the third.</summary>
    public float normalizedTime { get; }

    public float length { get; }

    public float speed { get; }

    public bool loop { get; }

    public string tag => _tag ?? "";

    /// <summary>True for the short name or the full "Layer.State" path.</summary>
    public bool IsName(string stateName) =>
        stateName == name || (stateName.Length == layerName.Length + 1 + name.Length
            && stateName.StartsWith(layerName, StringComparison.Ordinal)
            && stateName[layerName.Length] == '.'
            && stateName.EndsWith(name, StringComparison.Ordinal));

    public bool IsTag(string t) => t == tag;
}
