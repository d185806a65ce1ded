using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// The race's rewards panel: on its first frame (after the player's results are in) it pays each of
/// the player's results by difficulty, effort (taps) and place, fifteen times over in a tournament
/// final, and offers five times the payout for a rewarded video. One panel per race; it pays once,
/// and the video once more.
/// </summary>
public sealed class Rewards : Component
{
    public const int CanvasSortOrder = 110;
    public const int FinalMultiplier = 15;
    public const int AdMultiplier = 5;

    private bool _paid;
    private bool _offerTaken;

    public int PlayCount;
    public int earnedCurrency;
    public int currencyOfferFromAdd;
    public float difficulty;

    [Needs]
    public ROOT? root;

    /// <summary>The player's input processor (its tap count); found on the player's team when not set.</summary>
    public InputProcessor? processor;

    public Canvas canvas { get; private set; } = null!;

    public UiImage panel { get; private set; } = null!;

    public UiText coinLabel { get; private set; } = null!;

    public UiText offerLabel { get; private set; } = null!;

    /// <summary>The advertisement offer: a rewarded video for <see cref="currencyOfferFromAdd"/> more coins.</summary>
    public UiImage adOfferPanel { get; private set; } = null!;

    public UiButton adOfferButton { get; private set; } = null!;

    /// <summary>Adds the panel to a race (once); it pays on its first frame.</summary>
    public static Rewards Attach(ROOT root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var existing = root.GetComponentInChildren<Rewards>(true);
        if (existing != null)
        {
            return existing;
        }
        var go = new GameObject("Rewards", root.Engine);
        go.Transform.SetParent(root.Transform, false);
        var rewards = go.AddComponent<Rewards>();
        rewards.root ??= root;
        return rewards;
    }

    /// <summary>
    /// One result's pay: (difficulty + 0.5) x taps x 3 x (9 - place) in 32-bit floats, rounded
    /// half to even, times 0.9 rounded the same way, and fifteen times that in a tournament final.
    /// </summary>
    public static int Payout(float difficulty, int taps, int position, bool tournamentFinal)
    {
        float a = (difficulty + 0.5f) * taps * 3f * Math.Max(0, 9 - position);
        int earned = (int)Math.Round(a, MidpointRounding.ToEven);
        float b = earned * 0.9f;
        earned = (int)Math.Round(b, MidpointRounding.ToEven);
        if (tournamentFinal)
        {
            earned *= FinalMultiplier;
        }
        return earned;
    }

    /// <summary>
    /// The difficulty the pay uses: the stored value, or with automatic difficulty the athletes'
    /// share of spent upgrade points (whole-number: an athlete counts once all 200 are spent), a
    /// quarter per leg in a relay.
    /// </summary>
    public static float PayDifficulty(float storedValue, bool automatic, _Event ev, IReadOnlyList<AthleteData?> selection)
    {
        if (!automatic)
        {
            return storedValue;
        }
        static int Spent(AthleteData? a) => a == null ? 0 : (funcs.MaxAttributes - a.attributes.Upgrades) / funcs.MaxAttributes;
        if (ev.type == _EventType.Relay)
        {
            return selection.Sum(Spent) * 0.25f;
        }
        return selection.Count > 0 ? Spent(selection[0]) : 0f;
    }

    protected override void Awake() => BuildPanel();

    protected override void Start()
    {
        if (_paid || root == null)
        {
            return;
        }
        _paid = true;
        var store = Engine.Storage.Settings;
        PlayCount = store.GetInt(StoredSettings.PlayCount);
        bool lan = root.playType == PlayType.LAN;
        adOfferPanel.Visible = !lan;
        store.SetInt(StoredSettings.PlayCount, PlayCount);

        var gm = GameManager.Instance;
        difficulty = PayDifficulty(
            store.GetFloat(StoredSettings.Difficulty),
            store.GetInt(StoredSettings.AutoDifficulty) == 0,
            root.Event_,
            gm?.loadout.loadout ?? (IReadOnlyList<AthleteData?>)root.allTeams.Where(t => t.isPlayer).SelectMany(t => t.loadout.loadout).ToList());

        processor ??= root.GetComponentsInChildren<AthleteTeam>(true).FirstOrDefault(t => t.isPlayer)?.GetComponent<InputProcessor>();
        foreach (var result in (root.marshal?.results ?? new List<Result>()).ToList())
        {
            if (result.isPlayer)
            {
                RewardsFunction(result);
            }
        }
        if (lan)
        {
            coinLabel.Text = "";
        }
        if (root.playType != PlayType.Offline)
        {
            panel.Visible = false;
        }
    }

    /// <summary>Pays one result of the player (nothing in a LAN race).</summary>
    public void RewardsFunction(Result result)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (root == null || root.playType == PlayType.LAN)
        {
            return;
        }
        bool final = root.isTournament && root.roundTpye == RoundType.Final;
        earnedCurrency = Payout(difficulty, processor?.TapCount ?? 0, result.Position, final);
        currencyOfferFromAdd = earnedCurrency * AdMultiplier;
        coinLabel.Text = "+" + earnedCurrency.ToString(System.Globalization.CultureInfo.InvariantCulture) + " coins";
        offerLabel.Text = "Watch a video for +" + currencyOfferFromAdd.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var data = DataManager.Instance;
        if (data == null)
        {
            Log.Error("No profile keeper: the race's coins are not paid");
            return;
        }
        data.playerData._currency = PlayerData.ClampCurrency((long)data.playerData._currency + earnedCurrency);
        data.Save();
    }

    /// <summary>The offer button: a rewarded video; watched to the end it pays the offer.</summary>
    public void AdOffer()
    {
        var ads = Ads.Instance;
        if (ads == null)
        {
            Log.Error("No advertising service: the video offer is not shown");
            return;
        }
        ads.RewardedVideoAd(OnAddWatched);
    }

    /// <summary>The video of the offer ran to the end: the offer is paid once and the offer hidden.</summary>
    public void OnAddWatched()
    {
        if (_offerTaken)
        {
            return;
        }
        _offerTaken = true;
        earnedCurrency += currencyOfferFromAdd;
        coinLabel.Text = "+" + earnedCurrency.ToString(System.Globalization.CultureInfo.InvariantCulture) + " coins";
        var data = DataManager.Instance;
        if (data != null)
        {
            data.playerData._currency = PlayerData.ClampCurrency((long)data.playerData._currency + currencyOfferFromAdd);
            data.Save();
        }
        adOfferPanel.Visible = false;
    }

    private void BuildPanel()
    {
        canvas = GameObject.AddComponent<Canvas>();
        canvas.SortOrder = CanvasSortOrder;
        var t = canvas.Theme;
        // A strip under the race's results table, so neither covers the other.
        panel = canvas.Root.AddPanel("rewards", t.PanelLight).Place(Anchor.Bottom, new Vector2(0, -4), new Vector2(980, 54));
        panel.AddText("Coins earned", t.SmallSize, TextAlign.Left, t.TextDim, "rewardsTitle").Place(Anchor.Left, new Vector2(20, 0), new Vector2(140, 48));
        coinLabel = panel.AddText("", t.HeadingSize, TextAlign.Left, t.Accent, "coins").Place(Anchor.Left, new Vector2(160, 0), new Vector2(260, 48));
        coinLabel.Bold = true;
        adOfferPanel = panel.AddImage("adOffer", Color32.Clear);
        adOfferPanel.Place(Anchor.Right, new Vector2(-10, 0), new Vector2(540, 50));
        adOfferPanel.RaycastTarget = false;
        offerLabel = adOfferPanel.AddText("", t.SmallSize, TextAlign.Right, name: "offer").Place(Anchor.Left, Vector2.Zero, new Vector2(320, 46));
        adOfferButton = adOfferPanel.AddButton("Watch video", AdOffer, ButtonStyle.Success, "watchVideo").Place(Anchor.Right, Vector2.Zero, new Vector2(200, 46));
    }
}
