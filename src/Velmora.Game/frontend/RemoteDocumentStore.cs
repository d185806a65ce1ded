using System.Text.Json;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Reads the JSON documents of the remote document store: the server address, the news carousel
/// and named web links. The store's base address is the stored setting
/// <see cref="BaseAddressKey"/> (or the environment variable <see cref="BaseAddressVariable"/>);
/// without one every request fails and the caller shows its own message.
/// </summary>
public static class RemoteDocumentStore
{
    public const string BaseAddressKey = "DocumentStoreBaseAddress";
    public const string BaseAddressVariable = "VELMORA_DOCUMENT_STORE";
    public const string ServerConfigDocument = "ServerConfig.json";
    public const string CarouselDocument = "CarouselData.json";

    private static readonly JsonSerializerOptions s_json = new() { IncludeFields = true, PropertyNameCaseInsensitive = true };

    /// <summary>A base address for this run only (the desktop's --store), over the stored setting.</summary>
    public static string? RunAddress { get; set; }

    /// <summary>The address of a store document or picture named relative to the store (absolute addresses stay).</summary>
    public static string Resolve(string address)
    {
        address ??= "";
        if (Uri.TryCreate(address, UriKind.Absolute, out var absolute) && (absolute.Scheme == Uri.UriSchemeHttp || absolute.Scheme == Uri.UriSchemeHttps))
        {
            return absolute.AbsoluteUri;
        }
        return AddressOf(address) ?? address;
    }

    /// <summary>The base address in force, ending in "/", or "" when none is set.</summary>
    public static string BaseAddress
    {
        get
        {
            var engine = GameEngine.Current;
            string value = RunAddress ?? engine?.Storage.Settings.GetString(BaseAddressKey, "") ?? "";
            if (string.IsNullOrWhiteSpace(value))
            {
                value = Environment.GetEnvironmentVariable(BaseAddressVariable) ?? "";
            }
            value = value.Trim();
            if (value.Length > 0 && !value.EndsWith('/'))
            {
                value += "/";
            }
            return value;
        }
    }

    /// <summary>Stores the base address (it should end in "/"; one is added when missing).</summary>
    public static void SetBaseAddress(string address) =>
        GameEngine.Require.Storage.Settings.SetString(BaseAddressKey, address);

    /// <summary>The address of a document; null for a name that is not a plain document name.</summary>
    public static string? AddressOf(string documentName)
    {
        string baseAddress = BaseAddress;
        if (baseAddress.Length == 0 || !IsPlainName(documentName))
        {
            return null;
        }
        return baseAddress + Uri.EscapeDataString(documentName);
    }

    /// <summary>Fetches and parses a document; <paramref name="done"/> gets null on any failure, on the engine thread.</summary>
    public static void Get<T>(string documentName, Action<T?> done) where T : class
    {
        ArgumentNullException.ThrowIfNull(done);
        var engine = GameEngine.Require;
        var address = AddressOf(documentName);
        if (address == null)
        {
            Log.Error($"Document store: no address for '{documentName}' (base address '{BaseAddress}')");
            engine.Run(Later(() => done(null)));
            return;
        }
        engine.Http.Get(address, result =>
        {
            if (!result.Ok)
            {
                Log.Error($"Document store: {documentName}: {result.Error}");
                done(null);
                return;
            }
            T? value = null;
            try
            {
                value = JsonSerializer.Deserialize<T>(result.Body, s_json);
            }
            catch (JsonException ex)
            {
                Log.Error(ex, "Document store: " + documentName + " does not parse");
            }
            done(value);
        });
    }

    public static void GetServerConfig(Action<ServerConfig?> done) => Get(ServerConfigDocument, done);

    /// <summary>A link document: the link name followed by ".json".</summary>
    public static void GetLink(string linkName, Action<LinkConfig?> done) => Get(linkName + ".json", done);

    /// <summary>Only letters, digits, '-', '_' and '.', and no "..": a name can never leave the store's folder.</summary>
    private static bool IsPlainName(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 200 || name.Contains("..", StringComparison.Ordinal))
        {
            return false;
        }
        foreach (char c in name)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.'))
            {
                return false;
            }
        }
        return true;
    }

    private static IEnumerator<Wait?> Later(Action action)
    {
        yield return null;
        action();
    }
}
