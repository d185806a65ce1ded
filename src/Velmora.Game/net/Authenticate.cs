using System.Security.Cryptography;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// What the rest of the game asks about sign-in. No platform sign-in service is on this machine:
/// the stand-in authenticators sign nobody in, so the player connects as a guest. A guest keeps a
/// stable identity: a device ID generated once and kept in the stored settings of the profile, sent
/// as the guest's sign-in code.
/// </summary>
public sealed class Authenticate : Component
{
    public const string DeviceIdKey = "GuestDeviceId";
    public const string GuestCodePrefix = "guest:";

    public static Authenticate? Instance
    {
        get => GameEngine.Current?.Single<Authenticate>();
        set => GameEngine.Require.SetSingle(value);
    }

    public AuthMethod authMethod = AuthMethod.Guest;
    public string _authCode = "";

    public Authenticator GooglePlayGamesAuthenticator = new();
    public Authenticator GameCenterAuthenticator = new();
    public Authenticator FacebookAuthenticator = new();

    /// <summary>Declared for listeners; no sign-in service here raises it.</summary>
    public event Action<bool>? SignedIn_Event;

    internal bool HasSignInListeners => SignedIn_Event != null;

    /// <summary>The code the next connection sends; a guest's is its device ID.</summary>
    public string AuthCode
    {
        get
        {
            if (authMethod == AuthMethod.Guest)
            {
                return GuestCodePrefix + DeviceId(Engine.Storage.Settings);
            }
            string code = _authCode;
            GetNewCode(c => _authCode = c);
            return code;
        }
    }

    /// <summary>The device's guest ID: made once (128 random bits) and kept in the settings.</summary>
    public static string DeviceId(Velmora.Engine.Storage.SettingsStore settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        string id = settings.GetString(DeviceIdKey, "");
        if (id.Length == 0)
        {
            id = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
            settings.SetString(DeviceIdKey, id);
        }
        return id;
    }

    protected override void Awake()
    {
        if (!Singletons.Claim(this))
        {
            return;
        }
        Log.Info("Sign-in: no platform sign-in service here; playing as a guest");
        if (Engine.Storage.Settings.GetInt(StoredSettings.DontSignMeIn, 0) == 0)
        {
            SignInWithGooglePlayGames();
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
        SignedIn_Event = null;
    }

    public void SignIn(Action<bool, string>? callback) => GooglePlayGamesAuthenticator.SignIn(callback);

    public void SignInWithGooglePlayGames() => GooglePlayGamesAuthenticator.SignIn((ok, code) =>
    {
        if (ok)
        {
            _authCode = code;
            authMethod = AuthMethod.GooglePlayGames;
        }
    });

    public void SignInWithGameCenter() => GameCenterAuthenticator.SignIn((ok, code) =>
    {
        if (ok)
        {
            _authCode = code;
            authMethod = AuthMethod.GameCenter;
        }
    });

    public void SignInWithFacebook()
    {
    }

    public void SignOut()
    {
    }

    public void Skip()
    {
    }

    public void GetNewCode(Action<string> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        callback(GooglePlayGamesAuthenticator.GetNewCode());
    }
}
