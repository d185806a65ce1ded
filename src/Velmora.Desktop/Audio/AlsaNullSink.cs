namespace Velmora.Desktop.Audio;

/// <summary>
/// Whether ALSA's default output is the "null" plugin (as on a build machine without sound
/// hardware). Such a sink accepts samples at once and never waits, so a device opened on it keeps
/// its mixing thread busy for nothing: nothing can be heard there anyway.
/// </summary>
internal static class AlsaNullSink
{
    public static bool IsDefault()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }
        var home = Environment.GetEnvironmentVariable("HOME");
        var files = new List<string>();
        if (!string.IsNullOrEmpty(home))
        {
            files.Add(Path.Combine(home, ".asoundrc"));
            files.Add(Path.Combine(home, ".config", "alsa", "asoundrc"));
        }
        files.Add("/etc/asound.conf");
        foreach (var file in files)
        {
            string text;
            try
            {
                if (!File.Exists(file))
                {
                    continue;
                }
                text = File.ReadAllText(file);
            }
            catch (IOException)
            {
                continue;
            }
            catch (UnauthorizedAccessException)
            {
                continue;
            }
            if (DefaultIsNull(text) is bool isNull)
            {
                return isNull;
            }
        }
        return false;
    }

    /// <summary>
    /// Reads the definition of the default pcm in one configuration text: true when it is the null
    /// plugin, false when it is something else, none when the text does not define it.
    /// </summary>
    public static bool? DefaultIsNull(string config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var lines = config.Split('\n').Select(l => { int hash = l.IndexOf('#', StringComparison.Ordinal); return hash >= 0 ? l[..hash] : l; });
        var text = string.Join(" ", lines);
        foreach (var key in new[] { "pcm.!default", "pcm.default" })
        {
            int at = text.IndexOf(key, StringComparison.Ordinal);
            if (at < 0)
            {
                continue;
            }
            int open = text.IndexOf('{', at);
            int close = open < 0 ? -1 : text.IndexOf('}', open);
            if (open < 0 || close < 0)
            {
                return false;
            }
            var body = text[(open + 1)..close].Split((char[])[' ', '\t', '\r'], StringSplitOptions.RemoveEmptyEntries);
            for (int i = 0; i + 1 < body.Length; i++)
            {
                if (body[i] == "type")
                {
                    return body[i + 1] == "null";
                }
            }
            return false;
        }
        return null;
    }
}
