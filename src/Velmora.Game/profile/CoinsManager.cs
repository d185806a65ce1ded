using System.Globalization;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// A coin label in the menus: shows the balance when created and again after every save of the
/// profile, so every screen's balance is current; it offers a rewarded video for coins.
/// </summary>
public sealed class CoinsManager : Component
{
    /// <summary>What one watched rewarded video of the menus pays.</summary>
    public const int RewardedVideoCoins = 55_000;

    private DataManager? _subscribedTo;

    /// <summary>The label showing the balance.</summary>
    public UiText? label;

    /// <summary>Binds a label and shows the balance at once.</summary>
    public static CoinsManager Bind(GameObject owner, UiText label)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var coins = owner.AddComponent<CoinsManager>();
        coins.label = label;
        coins.ShowBalance();
        return coins;
    }

    /// <summary>The balance as the game shows it: groups of three digits with commas; 0 shows as nothing.</summary>
    public static string Format(int balance) => balance.ToString("#,#", CultureInfo.InvariantCulture);

    protected override void Awake() => Subscribe();

    protected override void Start()
    {
        Subscribe();
        ShowBalance();
    }

    protected override void OnDestroy()
    {
        if (_subscribedTo != null)
        {
            _subscribedTo.OnSavedData -= ShowBalance;
            _subscribedTo = null;
        }
    }

    public void ShowBalance()
    {
        var data = DataManager.Instance;
        if (label != null && data != null)
        {
            label.Text = Format(data.playerData.Currency);
        }
    }

    /// <summary>A rewarded video; watched to the end it pays <see cref="RewardedVideoCoins"/> (within the ceiling) and saves.</summary>
    public void ShowRewardedAd()
    {
        var ads = Ads.Instance;
        if (ads == null)
        {
            Log.Error("No advertising service: the rewarded video is not shown");
            return;
        }
        ads.RewardedVideoAd(() =>
        {
            var data = DataManager.Instance;
            if (data == null)
            {
                return;
            }
            data.playerData.Currency = data.playerData.Currency + RewardedVideoCoins;
            data.Save();
        });
    }

    private void Subscribe()
    {
        var data = DataManager.Instance;
        if (data == null || ReferenceEquals(data, _subscribedTo))
        {
            return;
        }
        if (_subscribedTo != null)
        {
            _subscribedTo.OnSavedData -= ShowBalance;
        }
        data.OnSavedData += ShowBalance;
        _subscribedTo = data;
    }
}
