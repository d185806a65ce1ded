namespace Velmora.Engine.Services;

/// <summary>The outcome of one GET: the status and body on success, a reason otherwise.</summary>
public sealed class HttpResult
{
    public bool Ok { get; init; }

    /// <summary>HTTP status code; 0 when no answer came (network error, timeout, refused address).</summary>
    public int Status { get; init; }

    public byte[] Body { get; init; } = Array.Empty<byte>();

    public string? Error { get; init; }

    public string Text => System.Text.Encoding.UTF8.GetString(Body);
}
