namespace Velmora.Engine.Services;

/// <summary>The outcome of one GET: the status and body on success, a reason otherwise.</summary>
public sealed class HttpResult
{
    public bool ok { get; init; }

    /// <summary>HTTP status code; 0 when no answer came (network error, timeout, refused address).</summary>
    public int status { get; init; }

    public byte[] body { get; init; } = Array.Empty<byte>();

    public string? error { get; init; }

    public string text => System.Text.Encoding.UTF8.GetString(body);
}
