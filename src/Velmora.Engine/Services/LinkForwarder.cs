using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Velmora.Engine.Services;

/// <summary>
/// Hands a link from a second start of the game to the one already running on the same data folder:
/// the running game listens on a loopback port and writes the port and a random key to a file in its
/// data folder; a second start reads them, sends the key and the link, and ends. Only a process that
/// can read the player's data folder knows the key, so other programs cannot push links in.
/// </summary>
public sealed class LinkForwarder : IDisposable
{
    public const string FileName = "running-game.json";
    public const int MaxLinkBytes = 4096;

    private readonly TcpListener _listener;
    private readonly string _file;
    private readonly string _key;
    private readonly Action<string> _onLink;
    private readonly CancellationTokenSource _stop = new();

    private LinkForwarder(string folder, Action<string> onLink)
    {
        _onLink = onLink;
        _file = Path.Combine(folder, FileName);
        _key = Convert.ToHexString(RandomNumberGenerator.GetBytes(32));
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        Directory.CreateDirectory(folder);
        File.WriteAllText(_file, JsonSerializer.Serialize(new Entry { Port = Port, Key = _key }));
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    /// <summary>Starts listening for links handed on by later starts; <paramref name="onLink"/> runs on a background thread.</summary>
    public static LinkForwarder Listen(string folder, Action<string> onLink)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(onLink);
        return new LinkForwarder(folder, onLink);
    }

    /// <summary>Sends the link to the game running on <paramref name="folder"/>; false when none answers.</summary>
    public static bool TryForward(string folder, string link, TimeSpan? timeout = null)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(link);
        var wait = timeout ?? TimeSpan.FromSeconds(2);
        Entry? entry;
        try
        {
            entry = JsonSerializer.Deserialize<Entry>(File.ReadAllText(Path.Combine(folder, FileName)));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            return false;
        }
        if (entry == null || entry.Port is <= 0 or > 65535 || string.IsNullOrEmpty(entry.Key))
        {
            return false;
        }
        try
        {
            using var tcp = new TcpClient();
            using var cancel = new CancellationTokenSource(wait);
            tcp.ConnectAsync(IPAddress.Loopback, entry.Port, cancel.Token).AsTask().GetAwaiter().GetResult();
            var stream = tcp.GetStream();
            stream.ReadTimeout = (int)wait.TotalMilliseconds;
            var message = Encoding.UTF8.GetBytes(entry.Key + "\n" + link.Replace('\n', ' ').Replace('\r', ' ') + "\n");
            stream.Write(message);
            var reply = new byte[3];
            int read = stream.Read(reply);
            return read >= 2 && reply[0] == (byte)'o' && reply[1] == (byte)'k';
        }
        catch (Exception ex) when (ex is SocketException or IOException or OperationCanceledException)
        {
            return false;
        }
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
                timeout.CancelAfter(TimeSpan.FromSeconds(2));
                var stream = client.GetStream();
                var buffer = new byte[MaxLinkBytes + 128];
                int total = 0;
                while (total < buffer.Length)
                {
                    int read = await stream.ReadAsync(buffer.AsMemory(total), timeout.Token).ConfigureAwait(false);
                    if (read == 0)
                    {
                        break;
                    }
                    total += read;
                    if (buffer.AsSpan(0, total).Count((byte)'\n') >= 2)
                    {
                        break;
                    }
                }
                var lines = Encoding.UTF8.GetString(buffer, 0, total).Split('\n');
                if (lines.Length < 2 || !CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(lines[0]), Encoding.UTF8.GetBytes(_key)))
                {
                    LogSink.Write("", LogLevel.Error, "A link from another program was refused: it did not carry the running game's key");
                    return;
                }
                await stream.WriteAsync("ok\n"u8.ToArray(), timeout.Token).ConfigureAwait(false);
                _onLink(lines[1].Trim());
            }
            catch (Exception ex) when (ex is IOException or OperationCanceledException or SocketException)
            {
                // A start that went away mid-message: nothing to hand on.
            }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        try
        {
            if (File.Exists(_file) && File.ReadAllText(_file).Contains(_key, StringComparison.Ordinal))
            {
                File.Delete(_file);
            }
        }
        catch (IOException)
        {
        }
        _stop.Dispose();
    }

    private sealed class Entry
    {
        public int Port { get; set; }

        public string Key { get; set; } = "";
    }
}
