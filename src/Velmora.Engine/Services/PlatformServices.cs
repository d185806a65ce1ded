namespace Velmora.Engine.Services;

/// <summary>
/// Small services of the machine the game runs on, supplied by the host: opening a web address in
/// the browser, the clipboard. Without a host they log what they would have done.
/// </summary>
public sealed class PlatformServices
{
    /// <summary>Opens a web address; set by the desktop host.</summary>
    public Action<Uri>? openBrowser;

    /// <summary>Puts text on the system clipboard; set by the desktop host.</summary>
    public Action<string>? setClipboard;

    /// <summary>Puts text on the system clipboard; false when the host has none.</summary>
    public bool CopyToClipboard(string text)
    {
        if (setClipboard == null)
        {
            Log.Info("No clipboard on this host");
            return false;
        }
        try
        {
            setClipboard(text ?? string.Empty);
            return true;
        }
        catch (Exception ex)
        {
            Log.Error(ex, "clipboard");
            return false;
        }
    }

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
