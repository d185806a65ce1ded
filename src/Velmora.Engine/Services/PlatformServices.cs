namespace Velmora.Engine.Services;

/// <summary>
/// Small services of the machine the game runs on, supplied by the host: opening a web address in
/// the browser. Without a host they log what they would have done.
/// </summary>
public sealed class PlatformServices
{
    /// <summary>Opens a web address; set by the desktop host.</summary>
    public Action<Uri>? openBrowser;

    /// <summary>
    /// Opens an http or https address in the player's browser. Anything else (files, other
    /// programs' schemes) is refused: addresses can come from downloaded documents.
    /// </summary>
    public bool OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Error("Refused to open an address that is not http or https: " + url);
            return false;
        }
        if (openBrowser == null)
        {
            Log.Info("Would open " + uri.AbsoluteUri + " (no browser on this host)");
            return false;
        }
        try
        {
            openBrowser(uri);
            return true;
        }
        catch (Exception ex)
        {
            Log.Error(ex, "opening " + uri.AbsoluteUri);
            return false;
        }
    }
}
