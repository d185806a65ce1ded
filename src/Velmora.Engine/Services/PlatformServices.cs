namespace Velmora.Engine.Services;

/// <summary>
/// Small services of the machine the game runs on, supplied by the host: opening a web address in
/// the browser, the clipboard, and the host's notices that the application lost or regained the
/// focus or was paused or resumed. Without a host they log what they would have done.
/// </summary>
public sealed class PlatformServices
{
    /// <summary>Whether the application has the input focus, as the host last reported (true until told otherwise).</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>Whether the system has paused the application (minimised, sent to the background), as the host last reported.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>The application lost (false) or regained (true) the focus.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>The application was paused (true) or resumed (false) by the system.</summary>
    public event Action<bool>? PauseChanged;

    /// <summary>Host side: the window gained or lost the focus. Only a change is passed on.</summary>
    public void ReportFocus(bool focused)
    {
        if (focused == HasFocus)
        {
            return;
        }
        HasFocus = focused;
        Raise(FocusChanged, focused, "focus change");
    }

    /// <summary>Host side: the system paused or resumed the application. Only a change is passed on.</summary>
    public void ReportPause(bool paused)
    {
        if (paused == IsPaused)
        {
            return;
        }
        IsPaused = paused;
        Raise(PauseChanged, paused, "application pause");
    }

    /// <summary>Every listener hears the notice, even when one before it fails.</summary>
    private static void Raise(Action<bool>? listeners, bool value, string what)
    {
        if (listeners == null)
        {
            return;
        }
        foreach (var listener in listeners.GetInvocationList())
        {
            try
            {
                ((Action<bool>)listener)(value);
            }
            catch (Exception ex)
            {
                Log.Error(ex, what);
            }
        }
    }

    /// <summary>Opens a web address; set by the desktop host.</summary>
    public Action<Uri>? OpenBrowser;

    /// <summary>A link that opens the game (from its command line or handed on by a second start); raised on the engine's thread.</summary>
    public event Action<string>? DeepLinkActivated;

    /// <summary>Hands a link to the game's deep-link handlers (call it on the engine's thread, e.g. through <c>Post</c>).</summary>
    public void ReportDeepLink(string link) => DeepLinkActivated?.Invoke(link ?? string.Empty);

    /// <summary>Whether the game asked to close (the start screen's Quit); the host ends its loop after the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to close the game after this frame.</summary>
    public void Quit()
    {
        QuitRequested = true;
        Log.Info("quit: the player closed the game");
    }

    /// <summary>Puts text on the system clipboard; set by the desktop host.</summary>
    public Action<string>? SetClipboard;

    /// <summary>Puts text on the system clipboard; false when the host has none.</summary>
    public bool CopyToClipboard(string text)
    {
        if (SetClipboard == null)
        {
            Log.Info("No clipboard on this host");
            return false;
        }
        try
        {
            SetClipboard(text ?? string.Empty);
            return true;
        }
        catch (Exception ex)
        {
            Log.Error(ex, "clipboard");
            return false;
        }
    }

    /// <summary>Reads the text on the system clipboard; set by the desktop host.</summary>
    public Func<string?>? ClipboardReader;

    /// <summary>The text on the system clipboard; "" when the host has none or it holds no text.</summary>
    public string ClipboardText()
    {
        if (ClipboardReader == null)
        {
            return string.Empty;
        }
        try
        {
            return ClipboardReader() ?? string.Empty;
        }
        catch (Exception ex)
        {
            Log.Error(ex, "clipboard");
            return string.Empty;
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
        if (OpenBrowser == null)
        {
            Log.Info("Would open " + uri.AbsoluteUri + " (no browser on this host)");
            return false;
        }
        try
        {
            OpenBrowser(uri);
            return true;
        }
        catch (Exception ex)
        {
            Log.Error(ex, "opening " + uri.AbsoluteUri);
            return false;
        }
    }
}
